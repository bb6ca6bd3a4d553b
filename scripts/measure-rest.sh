#!/usr/bin/env bash
# What the game costs a machine at rest, and how its frames hold up while things move.
#
#   scripts/measure-rest.sh [--bin DIR | --game EXE] [--seconds N] [--settle N] [--no-frames] [--out FILE]
#
# Under Xvfb with the software renderer (it starts one itself when there is no DISPLAY), in one run:
#   - an empty raylib window of the game's size (the hidden `blank-window` command), the menu at rest and the
#     table at rest: the process's CPU over N seconds (default 30, after a settling time, default 12 s, in which the
#     menu's idle motions calm down) in cores (1.00 = one core busy), and its
#     resident memory at the end, also as the difference above the empty window;
#   - frame times while the reels spin and balls drop (`--autoplay --frame-stats` on a seed whose first hands
#     open a bonus): median, p95, p99.
# DIR is a Release build of src/SlotBingo (default: it builds one into artifacts/measure). EXE (or GAME=EXE) is
# any game executable, e.g. the NativeAOT publish a player runs; the empty window is then that executable's too.
# --no-frames (or MEASURE_FRAMES=0) leaves out the frame times. Each window runs on a fresh profile that shares
# one art cache, painted once before the measurements.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
bin="" game=${GAME:-} seconds=30 settle=12 out="" seed=${MEASURE_SEED:-1} frames=${MEASURE_FRAMES:-2400}
while [ $# -gt 0 ]; do
  case $1 in
    --bin) bin=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    --no-frames) frames=0; shift ;;
    --seconds) seconds=$2; shift 2 ;;
    --settle) settle=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,17p' "$0"; exit 0 ;;
    *) echo "measure-rest: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done

if [ -z "${DISPLAY:-}" ]; then
  args=(--seconds "$seconds" --settle "$settle")
  [ -n "$bin" ] && args+=(--bin "$bin")
  [ -n "$game" ] && args+=(--game "$game")
  [ "$frames" = 0 ] && args+=(--no-frames)
  [ -n "$out" ] && args+=(--out "$out")
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "${args[@]}"
fi
export LIBGL_ALWAYS_SOFTWARE=1

if [ -z "$game" ]; then
  if [ -z "$bin" ]; then
    bin=$root/artifacts/measure
    dotnet build "$root/src/SlotBingo" -c Release -o "$bin" -v q -nologo >/dev/null
  fi
  game=$bin/SlotBingo
fi
[ -x "$game" ] || { echo "measure-rest: '$game' is not an executable game" >&2; exit 2; }

work=$(mktemp -d /tmp/measure-rest.XXXXXX)
trap 'rm -rf "$work"' EXIT
tick=$(getconf CLK_TCK)

# The first start paints the art into the profile's cache; every measured start reads it back.
"$game" play --no-audio --profile "$work/warm" --frames 30 >/dev/null 2>&1 || true

fresh_profile() {
  local p=$work/p-$1
  mkdir -p "$p"
  [ -d "$work/warm/cache" ] && cp -r "$work/warm/cache" "$p/"
  echo "$p"
}

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
rss_mb() { awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$1/status"; }

# measure NAME ARGS...: prints "NAME cores rss_mb"
measure() {
  local name=$1; shift
  local profile; profile=$(fresh_profile "$name")
  SLOTBINGO_ADS=${SLOTBINGO_ADS:-normal} "$game" "$@" --no-audio --profile "$profile" >"$work/$name.out" 2>&1 &
  local pid=$!
  xdotool search --sync --pid "$pid" >/dev/null 2>&1 || true
  sleep "$settle"
  kill -0 "$pid" 2>/dev/null || { echo "measure-rest: '$name' ended early:" >&2; cat "$work/$name.out" >&2; exit 1; }
  local t0; t0=$(cpu_ticks "$pid")
  sleep "$seconds"
  local t1; t1=$(cpu_ticks "$pid")
  local rss; rss=$(rss_mb "$pid")
  kill -TERM "$pid"; wait "$pid" 2>/dev/null || true
  awk -v n="$name" -v d=$((t1 - t0)) -v t="$tick" -v s="$seconds" -v r="$rss" 'BEGIN { printf "%s %.3f %s\n", n, d / t / s, r }'
}

{
  echo "# $(date -u +%FT%TZ) $game, $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg), ${seconds} s per window after ${settle} s"
  blank=$(measure blank blank-window); echo "$blank"
  menu=$(measure menu play --screen menu); echo "$menu"
  table=$(measure table play --screen game); echo "$table"
  base=$(echo "$blank" | cut -d' ' -f3)
  for line in "$menu" "$table"; do
    set -- $line
    echo "$1: cpu $2 cores at rest, rss $3 MB = $(($3 - base)) MB above the empty window ($base MB)"
  done
  if [ "$frames" != 0 ]; then
    # Frames while the reels spin and, in the bonus the seed opens, the balls drop.
    profile=$(fresh_profile frames)
    SLOTBINGO_ADS=fail "$game" play --screen game --autoplay --no-audio --seed "$seed" --profile "$profile" \
      --frames "$frames" --frame-stats 2>&1 | grep '^frames' | sed 's/^/spin and drop: /'
    echo "  bonuses opened: $(grep -c bonus_count "$profile/events.jsonl" 2>/dev/null || echo 0)"
  fi
} | tee ${out:+"$out"}
