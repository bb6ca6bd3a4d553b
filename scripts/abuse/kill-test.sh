#!/usr/bin/env bash
# Crash safety of the player's state: builds the game, then kills it with SIGKILL at random moments while it
# plays and saves (1000 times unless KILLS says otherwise), restarting it each time, and checks what every
# restart finds. Report: WORK/kills.csv (one line a kill) and WORK/summary.json.
#   scripts/abuse/kill-test.sh [WORK]        KILLS=1000 SEED=20261224 CONFIG=Release
set -euo pipefail
cd "$(dirname "$0")/../.."
work=${1:-$(mktemp -d /tmp/slotbingo-kill.XXXXXX)}
config=${CONFIG:-Release}
mkdir -p "$work"
if [ -n "$(ls -A "$work")" ]; then echo "kill-test: $work is not empty" >&2; exit 2; fi
command -v xvfb-run >/dev/null || { echo "kill-test: needs xvfb-run (apt-get install xvfb)" >&2; exit 2; }

# A build of its own, so that building the tree meanwhile never changes the program under test.
dotnet build src/SlotBingo -c "$config" -o "$work/bin" -v q -nologo >/dev/null
game=$work/bin/SlotBingo

echo "kill-test: $work, ${KILLS:-1000} kills"
# One display for every run; the first run paints the art and fills its cache, so later runs play at once.
xvfb-run -a -s "-screen 0 1920x1080x24" bash -c '
  XDG_CACHE_HOME="$2/xdg-cache" "$1" play --screen game --no-audio --profile "$2/warm-up" --frames 60 >/dev/null 2>&1 || true
  rm -rf "$2/warm-up"
  exec python3 "$3" --game "$1" --work "$2" --kills "$4" --seed "$5"
' _ "$game" "$work" "$PWD/scripts/abuse/kill_test.py" "${KILLS:-1000}" "${SEED:-20261224}"
