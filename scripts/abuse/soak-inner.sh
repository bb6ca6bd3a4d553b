#!/usr/bin/env bash
# The soak itself, on the display soak.sh gives it: GAME WORK MINUTES SEED.
set -uo pipefail
game=$1 work=$2 minutes=$3 seed=$4
here=$(dirname "$0")
profile=$work/profile
mkdir -p "$profile" "$work/shots"

# A first start paints the art and caches it, as a player's first start does; the soak measures the starts
# after it. Only the cache is kept.
XDG_CACHE_HOME=$work/xdg-cache "$game" play --screen game --no-audio --profile "$profile" --frames 120 >/dev/null 2>&1
find "$profile" -mindepth 1 -maxdepth 1 ! -name cache -exec rm -rf {} +
# Little credit, so the low-credit offer comes and its videos top the credit up.
python3 "$here/profile.py" "$profile/preferences.txt" PCREDIT=1700 PJACKPOT1=10000000 PLASTDAILY=0

# One screenshot, 15 s before the end (after the last sample: writing a frame costs memory of its own).
XDG_CACHE_HOME=$work/xdg-cache "$game" play --screen game --no-audio --seed "$seed" --profile "$profile" \
  --screenshot "$work/shots/soak.png" --screenshot-every $(((minutes * 60 - 15) * 60)) --frames $((minutes * 60 * 60 + 600)) \
  >"$work/console.txt" 2>&1 &
pid=$!
wid=$(xdotool search --sync --onlyvisible --name '^SlotBingo$' | head -1)
read -r W H < <(xdotool getwindowgeometry "$wid" | awk '/Geometry/ { split($2, g, "x"); print g[1], g[2] }')
# The advertisement's close button (AdsOverlay/AdClose; AD_CLOSE overrides its work-area point, origin at the
# centre, y up), in window pixels:
# the work area is letterboxed into the window.
read -r ax ay <<<"${AD_CLOSE:-630 384}"
read -r cx cy < <(python3 -c "
W,H=$W,$H; s=min(W/1920,H/1080); ox=(W-1920*s)/2; oy=(H-1080*s)/2
print(round(ox+(960+$ax)*s), round(oy+(540-$ay)*s))")

rss() { awk '/VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null; }
click() {
  xdotool mousemove --window "$wid" "$1" "$2" mousedown 1; sleep 0.05; xdotool mouseup 1
}
echo "seconds,rss_kb,events_bytes,log_bytes" >"$work/rss.csv"
start=$(date +%s)
next_sample=$start
end=$((start + minutes * 60))
i=0
while kill -0 "$pid" 2>/dev/null && [ "$(date +%s)" -lt "$end" ]; do
  now=$(date +%s)
  if [ "$now" -ge "$next_sample" ]; then
    ev=$(stat -c %s "$profile/events.jsonl" 2>/dev/null || echo 0)
    lg=$(stat -c %s "$profile/slotbingo.log" 2>/dev/null || echo 0)
    echo "$((now - start)),$(rss),$ev,$lg" >>"$work/rss.csv"
    next_sample=$((next_sample + 30))
  fi
  # A keyboard player: play, stop and take the balls with Space; now and then another safe or card, yes to an
  # offer. Lines and bet stay as they start (20 lines, the bonus and the jackpot need them; the lowest bet, so
  # the credit lasts from one rewarded offer to the next); the advertisement's X by mouse, since no key closes it.
  i=$((i + 1))
  case $((RANDOM % 40)) in
    0|1) key=Right ;; 2) key=Left ;; 3) key=c ;; 4|5) key=y ;;
    *) key=space ;;
  esac
  xdotool key --window "$wid" "$key"
  [ $((i % 30)) -eq 0 ] && click "$cx" "$cy"
  sleep 0.4
done
alive=1; kill -0 "$pid" 2>/dev/null || alive=0
kill -TERM "$pid" 2>/dev/null; wait "$pid"; rc=$?

python3 - "$work" "$alive" "$rc" <<'EOF'
import csv, glob, os, re, sys
work, alive, rc = sys.argv[1], sys.argv[2] == "1", int(sys.argv[3])
rows = list(csv.DictReader(open(os.path.join(work, "rss.csv"))))
profile = os.path.join(work, "profile")
after_minute = [r for r in rows if int(r["seconds"]) >= 60]
base = int(after_minute[0]["rss_kb"]) if after_minute else 0
peak = max((int(r["rss_kb"]) for r in after_minute), default=0)
last = int(after_minute[-1]["rss_kb"]) if after_minute else 0
growth = (peak - base) / base * 100 if base else 0
log = open(os.path.join(profile, "slotbingo.log"), errors="replace").read().splitlines()
bad = [l for l in log if "WARN!" in l or re.search(r"\b(error|failed|exception)\b", l, re.I)]
events = [f for f in glob.glob(os.path.join(profile, "events*.jsonl"))]
sizes = {os.path.basename(f): os.path.getsize(f) for f in events}
counts = {}
for f in events:
    for l in open(f, errors="replace"):
        m = re.search(r'"event":"([^"]+)"', l)
        if m: counts[m.group(1)] = counts.get(m.group(1), 0) + 1
ok = alive and rc == 0 and growth < 5 and not bad and all(s <= (1 << 20) for s in sizes.values())
lines = [
    f"game alive at the end: {alive}, exit code after SIGTERM: {rc}",
    f"samples: {len(rows)}; RSS at 60 s {base/1024:.1f} MB, peak after {peak/1024:.1f} MB, last {last/1024:.1f} MB, growth {growth:.2f} %",
    "RSS curve (s: MB): " + ", ".join(f"{r['seconds']}: {int(r['rss_kb'])/1024:.1f}" for r in rows if r["rss_kb"]),
    f"log lines {len(log)}, warnings or errors {len(bad)}" + "".join("\n  " + l for l in bad[:20]),
    f"events files {sizes} (bound {1 << 20} bytes each)",
    "events: " + ", ".join(f"{k} {v}" for k, v in sorted(counts.items())),
    "PASS" if ok else "FAIL",
]
open(os.path.join(work, "summary.txt"), "w").write("\n".join(lines) + "\n")
print("\n".join(lines))
sys.exit(0 if ok else 1)
EOF
