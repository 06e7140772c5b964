#!/usr/bin/env bash
# Retakes the README's screenshots in docs/ from the desktop program at 540x963, with real clicks.
# Needs xvfb-run (when there is no display), xdotool and ImageMagick's import. Each picture is the last
# frame of a run that is ended like a closed window (--screenshot); the states are reached by clicking
# and watching the window's pixels. The welcome-back card needs a minute away, so that run is started
# first and finished last. Usage: bash tools/screenshots.sh [OUTPUT_FOLDER] (default docs/).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(cd "${1:-$root/docs}" && pwd)

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$out"
fi

for tool in xdotool import convert; do
    command -v "$tool" >/dev/null || { echo "error: $tool is not installed" >&2; exit 1; }
done

dotnet build "$root/src/TugOfWar.Desktop" -c Release -v quiet -nologo
program="$root/src/TugOfWar.Desktop/bin/Release/net10.0/TugOfWar.Desktop.dll"
work=$(mktemp -d)
trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT
width=540
height=963

# start NAME DATA [ARGS...]: runs the game in a window; sets pid and window.
start() {
    local name=$1 data=$2
    shift 2
    dotnet "$program" --size "${width}x${height}" --frames 1000000 --data-dir "$data" --screenshot "$work/$name.png" "$@" 2>"$work/$name.log" &
    pid=$!
    window=$(xdotool search --sync --onlyvisible --pid "$pid" --name "Tug of War" | head -n 1)
    until grep -q "Window open" "$work/$name.log"; do sleep 0.1; done
    # The first frames build the screen and photograph the opponents.
    sleep 2
}

# finish NAME [discard]: ends the run as closing the window does and keeps its last frame.
finish() {
    kill -TERM "$pid"
    wait "$pid"
    if grep "^error:" "$work/$1.log"; then
        echo "error: the $1 run logged an error" >&2
        exit 1
    fi

    if [ "${2:-}" != discard ]; then
        cp "$work/$1.png" "$out/$1.png"
        echo "$out/$1.png"
    fi
}

# pixel X Y: the window's colour there as "R G B".
pixel() {
    import -window "$window" -crop "1x1+$1+$2" -depth 8 txt:- 2>/dev/null | sed -n '2s/.*(\([0-9]*\),\([0-9]*\),\([0-9]*\).*/\1 \2 \3/p'
}

# is_white X Y: the window is (nearly) white there.
is_white() {
    local r g b
    read -r r g b < <(pixel "$1" "$2")
    [ "${r:-0}" -gt 235 ] && [ "${g:-0}" -gt 235 ] && [ "${b:-0}" -gt 235 ]
}

# A card is up when the middle of the screen, left of the player, has turned white.
card_up() { is_white 110 460; }

# The stamina gauge's face flushes red while the player is tired.
tired() {
    local x y r g b
    for x in 95 175; do
        for y in 665 720; do
            read -r r g b < <(pixel "$x" "$y")
            if [ "${r:-0}" -gt 200 ] && [ $((${r:-0} - ${g:-0})) -gt 60 ] && [ $((${r:-0} - ${b:-0})) -gt 60 ]; then
                return 0
            fi
        done
    done

    return 1
}

# wait_for CONDITION SECONDS: polls until the condition holds.
wait_for() {
    local tries=$(($2 * 10))
    until $1; do
        tries=$((tries - 1))
        if [ "$tries" -le 0 ]; then
            echo "error: no $1 within $2 s" >&2
            exit 1
        fi
        sleep 0.1
    done
}

# clicks COUNT DELAY_MS: clicks the play field in the background; sets clicker.
clicks() {
    xdotool mousemove --window "$window" $((width / 2)) $((height * 2 / 5))
    xdotool click --repeat "$1" --delay "$2" 1 &
    clicker=$!
}

stop_clicks() {
    kill "$clicker" 2>/dev/null || true
    wait "$clicker" 2>/dev/null || true
}

# A first run for the welcome-back card: play a moment and leave; the card needs more than a minute away.
start offline-earnings "$work/away"
clicks 5 200
sleep 2
finish offline-earnings discard
away_since=$SECONDS

start first-screen "$work/first"
sleep 1
finish first-screen

start mid-pull "$work/pull"
clicks 60 100
sleep 1.6
finish mid-pull
stop_clicks

start exhausted "$work/tired"
clicks 200 70
wait_for tired 20
stop_clicks
sleep 0.5
finish exhausted

start level-complete "$work/complete"
clicks 600 100
wait_for card_up 90
stop_clicks
# The card pops in over a third of a second, and the coins count up.
sleep 1.2
finish level-complete

start versus "$work/versus"
clicks 600 100
wait_for card_up 90
stop_clicks
# The versus card follows the level-complete card 3.5 s after the fall.
sleep 4.2
finish versus

# The two-player match's result card covers the sky left of the middle.
result_up() { is_white 110 300; }

# The fresh-start card: its yellow title ribbon over the level bar, and its green START FRESH where the
# field's grass is (the button's green has far less red than the grass's).
fresh_start_up() {
    local r g b
    read -r r g b < <(pixel 400 92)
    [ "${r:-0}" -gt 230 ] && [ "${g:-0}" -gt 170 ] && [ "${b:-255}" -lt 110 ] || return 1
    read -r r g b < <(pixel 270 759)
    [ "${g:-0}" -gt 170 ] && [ "${r:-255}" -lt 85 ] && [ "${b:-0}" -gt 90 ]
}

# press X Y: one click held a moment, as a finger or a mouse button is.
press() {
    xdotool mousemove --window "$window" "$1" "$2" mousedown 1
    sleep 0.05
    xdotool mouseup 1
    sleep 0.6
}

# keys KEY COUNT DELAY_MS: presses a key again and again in the background; sets clicker.
keys() {
    xdotool key --window "$window" --repeat "$2" --delay "$3" "$1" &
    clicker=$!
}

start two-players "$work/two"
xdotool key --window "$window" F2
# The round call, then both players pull; the left one harder, so it tires first.
sleep 2.5
keys space 30 60
xdotool key --window "$window" --repeat 10 --delay 150 Return
stop_clicks
sleep 0.3
finish two-players

start two-players-result "$work/two-result"
xdotool key --window "$window" F2
sleep 2.5
keys space 2000 90
wait_for result_up 90
stop_clicks
sleep 0.8
finish two-players-result

# A designer's run (--cheats): a strong player beats the first fifteen opponents, and the fresh start is offered.
start fresh-start-card "$work/fresh" --cheats
xdotool key --window "$window" a
sleep 0.5
xdotool mousemove --window "$window" 270 880 click --repeat 100 --delay 80 1
xdotool mousemove --window "$window" 95 880 click --repeat 30 --delay 80 1
clicks 100000 100
wait_for fresh_start_up 300
stop_clicks
sleep 1
finish fresh-start-card

# The same progress: its statistics, and its save code read back.
start statistics "$work/fresh"
press 493 48
press 270 591
sleep 0.5
finish statistics

start save-code "$work/fresh"
press 493 48
press 270 668
press 270 198
press 270 284
sleep 0.5
finish save-code

# The settings at the largest text size.
start settings-150 "$work/large"
press 493 48
press 270 514
press 396 473
press 60 121
sleep 0.5
finish settings-150

while [ $((SECONDS - away_since)) -lt 65 ]; do sleep 1; done
start offline-earnings "$work/away"
sleep 1
finish offline-earnings
