#!/usr/bin/env bash
# Frame times and start-up of the real window against a bare SDL3+OpenGL clear-and-swap, as ratios measured
# side by side in one run (the machine may be busy; only the ratios mean anything).
# Usage: bench/window.sh [--rounds N] [--frames N] [--size WxH] [--quality LEVEL] [--startup-runs N]
# Runs under xvfb-run with Mesa's software rasteriser unless DISPLAY is set and BENCH_HARDWARE=1.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
rounds=3
frames=600
size=540x963
startup_runs=5
quality=()
while (($# > 0)); do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --size) size="$2"; shift 2 ;;
        --quality) quality=(--quality "$2"); shift 2 ;;
        --startup-runs) startup_runs="$2"; shift 2 ;;
        *) echo "error: unknown argument '$1'" >&2; exit 2 ;;
    esac
done

if [[ -z "${BENCH_INNER:-}" && ! ( -n "${DISPLAY:-}" && "${BENCH_HARDWARE:-}" == 1 ) ]]; then
    dotnet build "$root/bench/BareWindow" -c Release --nologo -v q >/dev/null
    dotnet build "$root/src/TugOfWar.Desktop" -c Release --nologo -v q >/dev/null
    export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe BENCH_INNER=1
    exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --rounds "$rounds" --frames "$frames" --size "$size" --startup-runs "$startup_runs" "${quality[@]}"
fi

if [[ -z "${BENCH_INNER:-}" ]]; then
    dotnet build "$root/bench/BareWindow" -c Release --nologo -v q >/dev/null
    dotnet build "$root/src/TugOfWar.Desktop" -c Release --nologo -v q >/dev/null
fi

bare="$root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll"
game="$root/src/TugOfWar.Desktop/bin/Release/net10.0/TugOfWar.Desktop.dll"
# The linux release build, when tools/release.sh has made it: what a player starts.
release="$root/artifacts/publish/linux-x64/TugOfWar.Desktop"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One program's mean frame time in milliseconds; each game run gets a new data folder (a first start).
mean_of() {
    local name="$1"
    shift
    local data="$work/data-$name-$RANDOM"
    local out
    if [[ "$name" == bare ]]; then
        out="$(dotnet "$bare" --size "$size" --frames "$frames" --no-vsync --stats 2>/dev/null)"
    else
        out="$(dotnet "$game" --data-dir "$data" --size "$size" --frames "$frames" --no-vsync --stats "$@" 2>/dev/null)"
    fi

    rm -rf "$data"
    sed -n 's/.*mean \([0-9.]*\) ms.*/\1/p' <<<"$out"
}

median() {
    sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'
}

: >"$work/bare" >"$work/empty" >"$work/game"
for ((r = 1; r <= rounds; r++)); do
    mean_of bare >>"$work/bare"
    mean_of empty --scene empty "${quality[@]}" >>"$work/empty"
    mean_of game "${quality[@]}" >>"$work/game"
done

b="$(median <"$work/bare")"
e="$(median <"$work/empty")"
g="$(median <"$work/game")"
renderer="$(glxinfo -B 2>/dev/null | sed -n 's/.*OpenGL renderer string: //p' || true)"
echo "Frames: $frames at $size without vsync, $rounds rounds interleaved, medians of the mean frame time${renderer:+ ($renderer)}"
echo
echo "| Program | Frame (ms) | Ratio to bare | Target |"
echo "| --- | ---: | ---: | ---: |"
awk -v b="$b" -v e="$e" -v g="$g" 'BEGIN {
    printf "| bare clear-and-swap | %.3f | 1.00 | |\n", b
    printf "| engine, empty scene | %.3f | %.2f | 1.30 |\n", e, e / b
    printf "| game | %.3f | %.2f | 2.00 |\n", g, g / b
}'

# Start-up: the whole process for one frame, wall time and peak resident memory, medians of interleaved runs.
one_start() {
    local name="$1"
    local data="$work/start-$RANDOM"
    local log="$work/time.log"
    if [[ "$name" == bare ]]; then
        /usr/bin/time -v dotnet "$bare" --size "$size" --frames 1 >/dev/null 2>"$log" || true
    elif [[ "$name" == release ]]; then
        /usr/bin/time -v "$release" --data-dir "$data" --size "$size" --frames 1 "${quality[@]}" >/dev/null 2>"$log" || true
    else
        /usr/bin/time -v dotnet "$game" --data-dir "$data" --size "$size" --frames 1 "${quality[@]}" >/dev/null 2>"$log" || true
    fi

    rm -rf "$data"
    local wall kb
    wall="$(sed -n 's/.*Elapsed (wall clock) time.*: //p' "$log" | awk -F: '{ s = 0; for (i = 1; i <= NF; i++) s = s * 60 + $i; print s }')"
    kb="$(sed -n 's/.*Maximum resident set size (kbytes): //p' "$log")"
    echo "$wall $kb"
}

: >"$work/start-bare" >"$work/start-game" >"$work/start-release"
for ((r = 1; r <= startup_runs; r++)); do
    one_start bare >>"$work/start-bare"
    one_start game >>"$work/start-game"
    if [[ -x "$release" ]]; then
        one_start release >>"$work/start-release"
    fi
done

sb="$(cut -d' ' -f1 <"$work/start-bare" | median)"
sg="$(cut -d' ' -f1 <"$work/start-game" | median)"
mb="$(cut -d' ' -f2 <"$work/start-bare" | median)"
mg="$(cut -d' ' -f2 <"$work/start-game" | median)"
echo
echo "Start-up: --frames 1, whole process, $startup_runs runs interleaved, medians"
echo
echo "| Program | Wall (s) | Ratio to bare | Peak memory (MB) |"
echo "| --- | ---: | ---: | ---: |"
awk -v sb="$sb" -v sg="$sg" -v mb="$mb" -v mg="$mg" 'BEGIN {
    printf "| bare window | %.2f | 1.00 | %.0f |\n", sb, mb / 1024
    printf "| game | %.2f | %.2f | %.0f |\n", sg, sg / sb, mg / 1024
}'
if [[ -s "$work/start-release" ]]; then
    sr="$(cut -d' ' -f1 <"$work/start-release" | median)"
    mr="$(cut -d' ' -f2 <"$work/start-release" | median)"
    awk -v sb="$sb" -v sr="$sr" -v mr="$mr" 'BEGIN { printf "| game, linux release build | %.2f | %.2f | %.0f |\n", sr, sr / sb, mr / 1024 }'
else
    echo
    echo "(bash tools/release.sh linux-x64 first to add the release build's start-up)"
fi
