#!/usr/bin/env bash
# Records what a player hears for several minutes across all three of the match's pieces, through SDL's
# disk audio driver (32-bit float stereo at 44 100 Hz), then prints sox's figures for it and draws its
# spectrogram beside it. The player is bought strength and stamina with the designers' coins (--cheats, A),
# beats an opponent with taps, then stands idle a while before the next, so each piece loops a few times.
# Usage: bench/music-capture.sh [--program PATH] [--out FILE.raw] [--opponents N] [--idle SECONDS]
# The program defaults to the linux release build (tools/release.sh linux-x64); it needs xdotool, ImageMagick
# and sox, and runs under xvfb-run unless DISPLAY is set.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
program="$root/artifacts/publish/linux-x64/TugOfWar.Desktop"
out="$PWD/mix.raw"
opponents=15
idle=25
while (($# > 0)); do
    case "$1" in
        --program) program="$2"; shift 2 ;;
        --out) out="$2"; shift 2 ;;
        --opponents) opponents="$2"; shift 2 ;;
        --idle) idle="$2"; shift 2 ;;
        *) echo "error: unknown argument '$1'" >&2; exit 2 ;;
    esac
done

for tool in xdotool import sox; do
    command -v "$tool" >/dev/null || { echo "error: $tool is needed" >&2; exit 1; }
done
[[ -x "$program" ]] || { echo "error: no program at $program (bash tools/release.sh linux-x64 first)" >&2; exit 1; }

if [[ -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --program "$program" --out "$out" --opponents "$opponents" --idle "$idle"
fi

work=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT
SDL_AUDIO_DRIVER=disk SDL_AUDIO_DISK_OUTPUT_FILE="$out" \
    "$program" --size 540x963 --frames 100000000 --data-dir "$work/data" --cheats --no-message-box 2>"$work/log" &
pid=$!
started=$SECONDS
window=$(xdotool search --sync --onlyvisible --pid "$pid" --name "Tug of War" | head -n 1)
until grep -q "Window open" "$work/log"; do sleep 0.1; done
sleep 2

# A card is up when the middle of the screen, left of the player, has turned white.
card_up() {
    local r g b
    read -r r g b < <(import -window "$window" -crop "1x1+110+460" -depth 8 txt:- 2>/dev/null | sed -n '2s/.*(\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3/p')
    [ "${r:-0}" -gt 235 ] && [ "${g:-0}" -gt 235 ] && [ "${b:-0}" -gt 235 ]
}

click_at() {
    xdotool mousemove --window "$window" "$1" "$2" click --repeat "$3" --delay 150 1
}

xdotool key --window "$window" a
sleep 0.5
# Strength enough that every opponent of the list falls in a few seconds of clicks (at 29 levels the bot
# stalled at opponent 10 and never reached the last piece).
click_at 270 880 100
click_at 95 880 29

for ((n = 1; n <= opponents; n++)); do
    xdotool mousemove --window "$window" 270 385
    xdotool click --repeat 100000 --delay 100 1 &
    clicker=$!
    until card_up; do sleep 0.2; done
    kill "$clicker"
    wait "$clicker" 2>/dev/null || true
    echo "opponent $n beaten at $((SECONDS - started)) s"
    # The level-complete card, then (3.5 s after the fall) the versus card; the next opponent stands there
    # once both are gone.
    sleep 6
    for ((tries = 0; tries < 150; tries++)); do
        card_up || break
        sleep 0.1
    done
    sleep "$idle"
done

kill -TERM "$pid"
wait "$pid" || true
seconds=$(($(stat -c %s "$out") / 8 / 44100))
echo "$out: $seconds s"
sox -t raw -r 44100 -e float -b 32 -c 2 "$out" -n stat 2>&1 | sed -n '2,9p;15,16p'
sox -t raw -r 44100 -e float -b 32 -c 2 "$out" -n remix 1,2 spectrogram -x 1600 -y 513 -z 100 -t "$(basename "$out")" -o "${out%.raw}-spectrogram.png"
echo "${out%.raw}-spectrogram.png"
