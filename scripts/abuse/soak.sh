#!/usr/bin/env bash
# Soak: the game window left playing by keyboard under Xvfb (30 minutes unless MINUTES says otherwise):
# hands, bonuses, rewarded offers and their videos, interstitials. Resident memory is sampled every 30 s.
# Passes when the memory after the first minute grows by less than 5 %, the log holds no warning or error,
# and the events file stays within its bound. Report: WORK/rss.csv, WORK/summary.txt, screenshots.
#   scripts/abuse/soak.sh [WORK]        MINUTES=30 CONFIG=Release SEED=36
set -euo pipefail
cd "$(dirname "$0")/../.."
work=${1:-$(mktemp -d /tmp/slotbingo-soak.XXXXXX)}
config=${CONFIG:-Release}
minutes=${MINUTES:-30}
mkdir -p "$work"
if [ -n "$(ls -A "$work")" ]; then echo "soak: $work is not empty" >&2; exit 2; fi
for tool in xvfb-run xdotool python3; do
  command -v $tool >/dev/null || { echo "soak: needs $tool" >&2; exit 2; }
done
# A build of its own, so that building the tree meanwhile never changes the program under test.
dotnet build src/SlotBingo -c "$config" -o "$work/bin" -v q -nologo >/dev/null
game=$work/bin/SlotBingo
echo "soak: $work, $minutes minutes"
# bash reads a script as it runs it: a copy keeps a change to the tree meanwhile out of this run.
cp scripts/abuse/soak-inner.sh scripts/abuse/profile.py "$work/bin/"
exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$work/bin/soak-inner.sh" "$game" "$work" "$minutes" "${SEED:-36}"
