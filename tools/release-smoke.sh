#!/usr/bin/env bash
# Plays the linux release archive as a player would, under a virtual screen: 300 frames, clicks that
# beat the first opponent, a quit, and a restart that finds the coins. Every run must exit 0 and log no
# error line. Needs Xvfb (xvfb-run) and xdotool.
# Usage: tools/release-smoke.sh [ARCHIVE]   (default: the linux-x64 archive in artifacts/)
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi

archive=${1:-$(ls artifacts/TugOfWar-*-linux-x64.tar.gz | head -n 1)}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -xzf "$archive" -C "$work"
program=$(echo "$work"/TugOfWar-*-linux-x64/tugofwar)
data="$work/data"
width=540
height=963
export SDL_AUDIO_DRIVER=dummy

fail() {
    echo "release-smoke: $*" >&2
    exit 1
}

# Fails on a non-zero exit or an error line in the game's own log (standard error also carries what system
# libraries print, such as libwayland's "error: XDG_RUNTIME_DIR ..." on some machines).
check_log() {
    local name=$1 code=$2 log=$3
    if [ "$code" -ne 0 ]; then
        cat "$log" >&2
        fail "$name exited $code"
    fi
    if grep -q ' Error: ' "$data/biscuit_log.txt"; then
        grep ' Error: ' "$data/biscuit_log.txt" >&2
        fail "$name logged an error"
    fi
    echo "release-smoke: $name: exit 0, no error"
}

# The bucket tables in the saved data, one a line: each entry's envelope holds base64 of gzip of the table.
saved_tables() {
    tail -n +2 "$data/preferences.dat" \
        | grep -o '\\u0022data\\u0022:\\u0022[^\\]*\(\\u002B[^\\]*\|\\u002F[^\\]*\|\\u003D[^\\]*\)*' \
        | sed -e 's/^\\u0022data\\u0022:\\u0022//' -e 's/\\u002B/+/g' -e 's/\\u002F/\//g' -e 's/\\u003D/=/g' \
        | while read -r packed; do printf '%s' "$packed" | base64 -d | gzip -dc; echo; done
}

# One saved number (a key of the bank or the progress), 0 when absent.
saved() {
    saved_tables | grep -o "\"$1\":\"\?[0-9]*" | grep -o '[0-9]*$' || echo 0
}

"$program" --version
code=0
# Asked to hold a frame, as the tests' hook of debug builds is: a download reads no such switch.
TUGOFWAR_TEST_STALL_FRAME=1:1 "$program" --frames 300 --size "${width}x${height}" --data-dir "$data" --screenshot "$work/300.png" 2> "$work/run1.log" || code=$?
check_log "300 frames" "$code" "$work/run1.log"
! grep -q 'Test hook' "$data/biscuit_log.txt" || fail "the release build read the frame stall, a test hook"
[ -s "$work/300.png" ] || fail "no screenshot after 300 frames"

# A player: taps on the play field, ten a second for half a minute (the first opponent falls after about
# twenty seconds of it, the player tiring on the way), then quits.
"$program" --size "${width}x${height}" --data-dir "$data" --no-message-box 2> "$work/run2.log" &
pid=$!
window=$(timeout 30 xdotool search --sync --onlyvisible --pid "$pid" --name "Tug of War" | head -n 1) || fail "no window"
for _ in $(seq 100); do
    grep -q '^info: Window open' "$work/run2.log" && break
    sleep 0.1
done
sleep 1.5
xdotool mousemove --window "$window" $((width / 2)) $((height * 2 / 5))
xdotool click --repeat 300 --delay 100 1
sleep 0.5
kill -TERM "$pid"
code=0
wait "$pid" || code=$?
check_log "clicks and quit" "$code" "$work/run2.log"
coins=$(saved simple_bank_money)
level=$(saved progress_manager_level)
[ "$level" -ge 1 ] || fail "the first opponent was not beaten ($coins coins saved)"
[ "$coins" -gt 0 ] || fail "no coins saved after the clicks"
echo "release-smoke: first opponent beaten, $coins coins saved"

code=0
"$program" --frames 60 --size "${width}x${height}" --data-dir "$data" 2> "$work/run3.log" || code=$?
check_log "restart" "$code" "$work/run3.log"
after=$(saved simple_bank_money)
[ "$after" -ge "$coins" ] || fail "the restart lost coins: $coins before, $after after"
[ "$(saved progress_manager_level)" -ge "$level" ] || fail "the restart lost the beaten opponent"
echo "release-smoke: the restart found the coins ($after) and the opponent reached"

# A library planted under SDL's names on LD_LIBRARY_PATH and in the working folder (an empty entry) is never
# loaded: the program loads its own by its full path. The planted one would end the process with 97.
if command -v clang > /dev/null; then
    mkdir "$work/planted"
    printf '#include <unistd.h>\n__attribute__((constructor)) static void planted(void) { _exit(97); }\n' > "$work/planted/planted.c"
    for name in libSDL3.so SDL3.so; do clang -shared -fPIC -o "$work/planted/$name" "$work/planted/planted.c"; done
    code=0
    (cd "$work/planted" && LD_LIBRARY_PATH="$work/planted::" "$program" --frames 30 --size "${width}x${height}" --data-dir "$data" 2> "$work/planted.log") || code=$?
    check_log "a planted SDL library" "$code" "$work/planted.log"
else
    echo "release-smoke: no clang, so no library planted beside the program's"
fi
