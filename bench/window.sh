#!/usr/bin/env bash
# The real window side by side with a bare SDL3+OpenGL clear-and-swap and, when it is at hand, the peer (the
# match screen drawn with a stock C# game library, ../shared/perf-peer or $PERF_PEER), as ratios measured in
# one run, rounds interleaved (the machine may be busy; only the ratios mean anything, and their range
# across rounds says how noisy the run was).
# Usage: bench/window.sh [--rounds N] [--frames N] [--sizes WxH,...] [--quality LEVEL] [--startup-runs N]
#                        [--idle SECONDS] [--peer DIR]
#   frames:  the mean frame time and the processor time a frame, each program held at 60 frames a second
#            as the game holds itself, for each size: the bare window; the engine's empty scene drawn whole
#            every frame; the game as it plays (only what changes is drawn) and drawn whole every frame;
#            the game at low quality; the peer
#   start-up and memory: the whole process for one frame (wall time), and the peak memory over 300 frames
#            at the first size, of the game and of the linux release build once tools/release.sh made it
#   idle:    with --idle, the processor time of that many seconds of an untouched window, focused and
#            unfocused, against the bare window held at 60 frames a second
# Runs under xvfb-run with Mesa's software rasteriser unless DISPLAY is set and BENCH_HARDWARE=1.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
rounds=5
frames=600
sizes=540x963
startup_runs=5
idle=0
quality=()
peer_dir="${PERF_PEER:-$root/../shared/perf-peer}"
args=("$@")
while (($# > 0)); do
    case "$1" in
        --rounds) rounds="$2"; shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --size | --sizes) sizes="$2"; shift 2 ;;
        --quality) quality=(--quality "$2"); shift 2 ;;
        --startup-runs) startup_runs="$2"; shift 2 ;;
        --idle) idle="$2"; shift 2 ;;
        --peer) peer_dir="$2"; shift 2 ;;
        *) echo "error: unknown argument '$1'" >&2; exit 2 ;;
    esac
done

if [[ -z "${BENCH_INNER:-}" ]]; then
    dotnet build "$root/bench/BareWindow" -c Release --nologo -v q >/dev/null
    dotnet build "$root/src/TugOfWar.Desktop" -c Release --nologo -v q >/dev/null
    if [[ -f "$peer_dir/Peer.csproj" ]]; then
        # The peer builds in a copy of its folder, which may be read-only.
        mkdir -p "${TMPDIR:-/tmp}/perf-peer-build"
        cp -r "$peer_dir/Peer.csproj" "$peer_dir/Program.cs" "$peer_dir/assets" "${TMPDIR:-/tmp}/perf-peer-build/"
        dotnet build "${TMPDIR:-/tmp}/perf-peer-build" -c Release --nologo -v q >/dev/null
    fi

    if [[ ! ( -n "${DISPLAY:-}" && "${BENCH_HARDWARE:-}" == 1 ) ]]; then
        export LIBGL_ALWAYS_SOFTWARE=1 GALLIUM_DRIVER=llvmpipe BENCH_INNER=1
        exec xvfb-run -a -s "-screen 0 2000x2000x24" bash "$0" "${args[@]}"
    fi
fi

bare="$root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll"
game="$root/src/TugOfWar.Desktop/bin/Release/net10.0/TugOfWar.Desktop.dll"
peer="${TMPDIR:-/tmp}/perf-peer-build/bin/Release/net10.0/Peer"
[[ -x "$peer" ]] || peer=""
# The linux release build, when tools/release.sh has made it: what a player starts.
release="$root/artifacts/publish/linux-x64/TugOfWar.Desktop"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
renderer="$(glxinfo -B 2>/dev/null | sed -n 's/.*OpenGL renderer string: //p' || true)"

# One program's "mean frame-ms processor-ms"; each game run gets a new data folder (a first start).
measure() {
    local name="$1" size="$2"
    shift 2
    local data="$work/data-$RANDOM$RANDOM"
    local out
    case "$name" in
        bare) out="$(dotnet "$bare" --size "$size" --frames "$frames" --no-vsync --fps 60 --stats 2>/dev/null)" ;;
        peer) out="$("$peer" --size "$size" --frames "$frames" --fps 60 --stats 2>/dev/null)" ;;
        *) out="$(dotnet "$game" --data-dir "$data" --size "$size" --frames "$frames" --no-vsync --stats "$@" 2>/dev/null)" ;;
    esac

    rm -rf "$data"
    local mean processor
    mean="$(sed -n 's/.*mean \([0-9.]*\) ms.*/\1/p' <<<"$out" | head -1)"
    processor="$(sed -n 's/.*processor \([0-9.]*\) ms a frame.*/\1/p' <<<"$out" | head -1)"
    echo "${mean:-NA} ${processor:-NA}"
}

echo "Frames: $frames a run without vsync, every program held at 60 frames a second as the game holds itself"
echo "(like for like: a frame starting after a wait costs more than one in a tight loop), $rounds rounds interleaved"
echo "${renderer:+($renderer)}; medians, and the median (lowest-highest) of each round's ratio"
IFS=',' read -r -a size_list <<<"$sizes"
for size in "${size_list[@]}"; do
    programs=(bare empty game game-whole game-low)
    [[ -n "$peer" ]] && programs+=(peer)
    : >"$work/raw"
    for ((r = 1; r <= rounds; r++)); do
        for p in "${programs[@]}"; do
            case "$p" in
                empty) m="$(measure "$p" "$size" --scene empty --whole-frames "${quality[@]}")" ;;
                game) m="$(measure "$p" "$size" "${quality[@]}")" ;;
                game-whole) m="$(measure "$p" "$size" --whole-frames "${quality[@]}")" ;;
                game-low) m="$(measure "$p" "$size" --quality low)" ;;
                *) m="$(measure "$p" "$size")" ;;
            esac
            echo "$r $p $m" >>"$work/raw"
        done
    done

    echo
    echo "### $size"
    echo
    python3 - "$work/raw" <<'PY'
import collections, statistics as st, sys
frame = collections.defaultdict(dict)
cpu = collections.defaultdict(dict)
for line in open(sys.argv[1]):
    r, name, f, c = line.split()
    if f != "NA":
        frame[name][r] = float(f)
    if c != "NA":
        cpu[name][r] = float(c)
labels = {
    "bare": "bare clear-and-swap",
    "empty": "engine, empty scene, every frame whole",
    "game": "game as it plays",
    "game-whole": "game, every frame whole",
    "game-low": "game at low quality",
    "peer": "peer (stock library)",
}
targets = {"empty": "1.30 x bare", "game": "3.00 x bare, 1.00 x peer"}
def ratio(name, base):
    rs = [frame[name][r] / frame[base][r] for r in frame[name] if r in frame.get(base, {})]
    return f"{st.median(rs):.2f} ({min(rs):.2f}-{max(rs):.2f})" if rs else ""
print("| Program | Frame (ms) | x bare | x peer | Processor a frame (ms) | Target |")
print("| --- | ---: | ---: | ---: | ---: | --- |")
for name, label in labels.items():
    if not frame.get(name):
        continue
    processor = f"{st.median(cpu[name].values()):.3f}" if cpu.get(name) else ""
    print(f"| {label} | {st.median(frame[name].values()):.3f} | {ratio(name, 'bare')} | {ratio(name, 'peer') if 'peer' in frame else ''} | {processor} | {targets.get(name, '')} |")
PY
done

# Start-up (one frame, wall time) and peak memory (300 frames), medians of interleaved runs.
first_size="${size_list[0]}"
one_run() {
    local name="$1" count="$2"
    local data="$work/start-$RANDOM$RANDOM"
    local log="$work/time.log"
    case "$name" in
        bare) /usr/bin/time -v dotnet "$bare" --size "$first_size" --frames "$count" >/dev/null 2>"$log" || true ;;
        peer) /usr/bin/time -v "$peer" --size "$first_size" --frames "$count" >/dev/null 2>"$log" || true ;;
        release) /usr/bin/time -v "$release" --data-dir "$data" --size "$first_size" --frames "$count" "${quality[@]}" >/dev/null 2>"$log" || true ;;
        *) /usr/bin/time -v dotnet "$game" --data-dir "$data" --size "$first_size" --frames "$count" "${quality[@]}" >/dev/null 2>"$log" || true ;;
    esac

    rm -rf "$data"
    local wall kb
    wall="$(sed -n 's/.*Elapsed (wall clock) time.*: //p' "$log" | awk -F: '{ s = 0; for (i = 1; i <= NF; i++) s = s * 60 + $i; print s }')"
    kb="$(sed -n 's/.*Maximum resident set size (kbytes): //p' "$log")"
    echo "$wall $kb"
}

starters=(bare game)
[[ -x "$release" ]] && starters+=(release)
[[ -n "$peer" ]] && starters+=(peer)
: >"$work/start"
for ((r = 1; r <= startup_runs; r++)); do
    for s in "${starters[@]}"; do
        echo "start $s $(one_run "$s" 1)" >>"$work/start"
        echo "memory $s $(one_run "$s" 300)" >>"$work/start"
    done
done

echo
echo "Start-up: the whole process for one frame, at $first_size; peak memory over 300 frames; $startup_runs runs interleaved, medians"
echo
python3 - "$work/start" <<'PY'
import collections, statistics as st, sys
wall = collections.defaultdict(list)
memory = collections.defaultdict(list)
for line in open(sys.argv[1]):
    kind, name, w, kb = line.split()
    if kind == "start":
        wall[name].append(float(w))
    else:
        memory[name].append(int(kb) / 1024)
labels = {"bare": "bare window", "game": "game", "release": "game, linux release build", "peer": "peer"}
b = st.median(wall["bare"])
print("| Program | Start-up (s) | x bare | Peak memory (MB) | Target |")
print("| --- | ---: | ---: | ---: | --- |")
for name, label in labels.items():
    if name in wall:
        target = "140 MB" if name == "release" else ""
        print(f"| {label} | {st.median(wall[name]):.2f} | {st.median(wall[name]) / b:.2f} | {st.median(memory[name]):.0f} ({min(memory[name]):.0f}-{max(memory[name]):.0f}) | {target} |")
if "release" not in wall:
    print()
    print("(bash tools/release.sh linux-x64 first to add the release build)")
PY

if ((idle > 0)); then
    # Processor seconds of the whole process over the idle time, start-up included, as /usr/bin/time counts them.
    idle_run() {
        local name="$1"
        local data="$work/idle-$RANDOM$RANDOM"
        local log="$work/idle.log"
        case "$name" in
            bare) /usr/bin/time -v dotnet "$bare" --size "$first_size" --frames $((idle * 60)) --fps 60 >/dev/null 2>"$log" || true ;;
            # 60 frames a second for the first 10 seconds untouched, then 30 (the rest rate), and 10 after a minute.
            focused) /usr/bin/time -v dotnet "$game" --data-dir "$data" --size "$first_size" --frames $((idle <= 10 ? idle * 60 : idle <= 60 ? 600 + (idle - 10) * 30 : 2100 + (idle - 60) * 10)) >/dev/null 2>"$log" || true ;;
            unfocused)
                # The keyboard focus goes to the root window once the game's window is up.
                (/usr/bin/time -v dotnet "$game" --data-dir "$data" --size "$first_size" --frames $((idle * 10)) >/dev/null 2>"$log" || true) &
                local pid=$!
                xdotool search --sync --onlyvisible --name "Tug of War" >/dev/null 2>&1 || true
                xdotool windowfocus "$(xwininfo -root | sed -n 's/.*Window id: \(0x[0-9a-f]*\).*/\1/p')" 2>/dev/null || true
                wait "$pid"
                ;;
        esac

        rm -rf "$data"
        local user sys wall
        user="$(sed -n 's/.*User time (seconds): //p' "$log")"
        sys="$(sed -n 's/.*System time (seconds): //p' "$log")"
        wall="$(sed -n 's/.*Elapsed (wall clock) time.*: //p' "$log" | awk -F: '{ s = 0; for (i = 1; i <= NF; i++) s = s * 60 + $i; print s }')"
        awk -v u="$user" -v s="$sys" -v w="$wall" 'BEGIN { printf "%.2f %.1f\n", u + s, w }'
    }

    : >"$work/idle"
    for name in bare focused unfocused; do
        echo "$name $(idle_run "$name")" >>"$work/idle"
    done

    echo
    echo "Idle: $idle s untouched at $first_size (the game's match: its characters keep pulling, so only their box is drawn);"
    echo "processor seconds of the whole process, start-up included"
    echo
    awk 'BEGIN { print "| Program | Processor (s) | Wall (s) | Share of one processor | x bare |"; print "| --- | ---: | ---: | ---: | ---: |" }
        { cpu[$1] = $2; wall[$1] = $3 }
        END {
            label["bare"] = "bare window at 60 frames a second"; label["focused"] = "game, focused (30 frames a second after 10 s, 10 after 60 s)"; label["unfocused"] = "game, unfocused (10 frames a second)"
            n = split("bare focused unfocused", order, " ")
            for (i = 1; i <= n; i++) { k = order[i]; printf "| %s | %.2f | %.1f | %.1f%% | %.2f |\n", label[k], cpu[k], wall[k], 100 * cpu[k] / wall[k], cpu[k] / cpu["bare"] }
        }' "$work/idle"
fi
