#!/usr/bin/env bash
# What the game costs a machine at rest and while it moves, and how its frames hold up.
#
#   scripts/measure-rest.sh [--bin DIR | --game EXE] [--seconds N] [--settle N] [--hands N] [--no-frames] [--out FILE]
#
# Under Xvfb with the software renderer (it starts one itself when there is no DISPLAY), in one run, each window
# at 1280 x 720 on a fresh profile:
#   - an empty raylib window (the hidden `blank-window` command), the menu at rest, the table at rest and the table
#     moving (`--autoplay` at 60 frames a second): the process's CPU over N seconds (default 30, after a settling
#     time, default 12 s, in which the menu's idle motions calm down) in cores (1.00 = one core busy), and its
#     resident memory at the end, as the difference above the empty window; the moving table's CPU also as a
#     multiple of the empty window's;
#   - the memory after every screen: the game opened on the credits shop, then by keys the menu, the help's pages,
#     the table, its statistics, settings and key list, the help again and back to the menu, measured there;
#   - with --hands N (default 0: left out), the memory every 50 hands while autoplay plays N hands;
#   - frame times while the reels spin and balls drop (`--autoplay --frame-stats` on a seed whose first hands open
#     a bonus), at 1280 x 720 and at 1920 x 1080: how far apart drawn frames came (median, p95, p99) and what
#     each cost, apart from the passes that drew nothing; and the uncapped cost (`--fps 0`) at 1920 x 1080.
# DIR is a Release build of src/SlotBingo (default: it builds one into artifacts/measure). EXE (or GAME=EXE) is
# any game executable, e.g. the NativeAOT publish a player runs; the empty window is then that executable's too.
# --no-frames (or MEASURE_FRAMES=0) leaves out the frame times. Every window shares one art cache, painted once
# before the measurements.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
bin="" game=${GAME:-} seconds=30 settle=12 out="" seed=${MEASURE_SEED:-1} frames=${MEASURE_FRAMES:-2400} hands=0
while [ $# -gt 0 ]; do
  case $1 in
    --bin) bin=$2; shift 2 ;;
    --game) game=$2; shift 2 ;;
    --no-frames) frames=0; shift ;;
    --seconds) seconds=$2; shift 2 ;;
    --settle) settle=$2; shift 2 ;;
    --hands) hands=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,22p' "$0"; exit 0 ;;
    *) echo "measure-rest: unknown option '$1' (see --help)" >&2; exit 2 ;;
  esac
done

if [ -z "${DISPLAY:-}" ]; then
  args=(--seconds "$seconds" --settle "$settle" --hands "$hands")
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
pid=""
trap '[ -n "$pid" ] && kill -TERM "$pid" 2>/dev/null; rm -rf "$work"' EXIT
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
# count PATTERN FILE: the lines that match, 0 when none or no file.
count() { local n; n=$(grep -c -- "$1" "$2" 2>/dev/null) || true; echo "${n:-0}"; }
hands_played() { count '"spin_count"' "$1/events.jsonl"; }

# start NAME ARGS...: starts the game on a fresh profile (in $profile), sets $pid and $wid once its window is up.
start() {
  local name=$1; shift
  profile=$(fresh_profile "$name")
  SLOTBINGO_ADS=${SLOTBINGO_ADS:-normal} "$game" "$@" --no-audio --profile "$profile" >"$work/$name.out" 2>&1 &
  pid=$!
  wid=$(xdotool search --sync --pid "$pid" 2>/dev/null | head -1 || true)
}

alive() { kill -0 "$pid" 2>/dev/null || { echo "measure-rest: '$1' ended early:" >&2; cat "$work/$1.out" >&2; exit 1; }; }

stop() { kill -TERM "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; pid=""; }

# sample NAME: after the settling time, prints "NAME cores rss_mb" over the measuring time.
sample() {
  sleep "$settle"
  alive "$1"
  local t0; t0=$(cpu_ticks "$pid")
  sleep "$seconds"
  local t1; t1=$(cpu_ticks "$pid")
  local rss; rss=$(rss_mb "$pid")
  awk -v n="$1" -v d=$((t1 - t0)) -v t="$tick" -v s="$seconds" -v r="$rss" 'BEGIN { printf "%s %.3f %s\n", n, d / t / s, r }'
}

measure() { start "$@"; sample "$1"; stop; }

key() { xdotool key --window "$wid" "$1" >/dev/null 2>&1 || true; sleep "${2:-1.5}"; }

# Every screen once, by keys (each press is logged, so the log tells which were seen), then rest on the menu.
tour() {
  start tour play --screen credits --verbose     # the keys are logged as debug lines
  sleep 4
  key Escape 3                                    # the credits shop's back: the menu
  key h 2; for _ in 1 2 3 4 5 6 7 8; do key Right 1; done; key Escape 3   # the help's pages, back to the menu
  key space 5                                     # the table
  key s 2; key s 2; key F2 2; key F2 2; key F1 2; key F1 2
  key h 2; key Escape 3                           # the help from the table, back to it
  key Escape 3                                    # the menu
  alive tour
  echo "$(sample tour) $(count ' key ' "$profile/slotbingo.log")"
  stop
}

# hands N: autoplay until N hands are played, printing the memory every 50.
hands() {
  start hands play --screen game --autoplay
  local next=50 n=0 t0=$SECONDS
  while [ "$n" -lt "$1" ]; do
    sleep 2
    alive hands
    n=$(hands_played "$profile")
    if [ "$n" -ge "$next" ] || [ "$n" -ge "$1" ]; then
      echo "  $n hands ($(((SECONDS - t0) / 60)) min): rss $(rss_mb "$pid") MB"
      next=$((next + 50))
    fi
  done
  stop
}

# frame_stats LABEL WIDTH HEIGHT ARGS...: the frame figures of an autoplay run at that window size.
frame_stats() {
  local label=$1 w=$2 h=$3; shift 3
  local profile; profile=$(fresh_profile "frames-$label")
  SLOTBINGO_ADS=fail "$game" play --screen game --autoplay --no-audio --seed "$seed" --profile "$profile" \
    --frames "$frames" --frame-stats "$@" >"$work/frames-$label.out" 2>&1 &
  local p=$!
  local wid; wid=$(xdotool search --sync --pid "$p" 2>/dev/null | head -1 || true)
  [ "$w" != 1280 ] && [ -n "$wid" ] && xdotool windowsize "$wid" "$w" "$h" >/dev/null 2>&1
  wait "$p" || true
  grep '^frames' "$work/frames-$label.out" | sed "s/^/  $label: /"
  echo "    hands $(hands_played "$profile"), bonuses opened $(count bonus_count "$profile/events.jsonl")"
}

{
  echo "# $(date -u +%FT%TZ) $game, $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg), ${seconds} s per window after ${settle} s"
  blank=$(measure blank blank-window); echo "$blank"
  menu=$(measure menu play --screen menu); echo "$menu"
  table=$(measure table play --screen game); echo "$table"
  moving=$(measure moving play --screen game --autoplay); echo "$moving"
  every=$(tour); echo "$every"
  set -- $blank
  base=$3 base_cpu=$2
  for line in "$menu" "$table" "$moving" "$every"; do
    set -- $line
    ratio=$(awk -v a="$2" -v b="$base_cpu" 'BEGIN { printf "%.1f", (b > 0 ? a / b : 0) }')
    case $1 in
      moving) what="table moving: cpu $2 cores at 60 fps = ${ratio}x the empty window ($base_cpu)" ;;
      tour) what="after every screen ($4 keys taken), on the menu: cpu $2 cores" ;;
      *) what="$1: cpu $2 cores at rest" ;;
    esac
    echo "$what, rss $3 MB = $(($3 - base)) MB above the empty window ($base MB)"
  done
  if [ "$hands" -gt 0 ]; then
    echo "memory while $hands hands play:"
    hands "$hands"
  fi
  if [ "$frames" != 0 ]; then
    echo "spin and drop, $frames frames:"
    frame_stats 1280x720 1280 720
    frame_stats 1920x1080 1920 1080
    frame_stats "1920x1080 uncapped" 1920 1080 --fps 0
  fi
} | tee ${out:+"$out"}
