#!/usr/bin/env bash
# Runs a sharded payout simulation on Slurm: a job array plays one shard per task, each on its own
# random stream, and a job that waits for the whole array merges the shards into one report.
#
#   scripts/cluster/slurm-simulate.sh --shards N --hands H --seed S --out DIR [--lines L] [--bet B]
#                                     [--bin PATH] [--wait] [-- extra sbatch options]
#
# --hands is the whole run, shared out over the shards. --bin is the built SlotBingo executable (or its
# SlotBingo.dll, run with dotnet); by default the Release build in this repository. DIR must be on a file
# system every node sees; it receives shard-I.json per task, log-I.txt, merged.json and report.txt.
# With --wait the script returns when the merge has ended, with its exit code.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)

shards="" hands="" seed="" out="" lines=20 bet=1 wait=0
bin="$repo/src/SlotBingo/bin/Release/net10.0/SlotBingo"
extra=()
while [ $# -gt 0 ]; do
  case "$1" in
    --shards) shards=$2; shift 2 ;;
    --hands) hands=$2; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --out) out=$2; shift 2 ;;
    --lines) lines=$2; shift 2 ;;
    --bet) bet=$2; shift 2 ;;
    --bin) bin=$2; shift 2 ;;
    --wait) wait=1; shift ;;
    --) shift; extra=("$@"); break ;;
    *) echo "slurm-simulate: unknown option '$1'" >&2; exit 2 ;;
  esac
done

whole() { [[ "$2" =~ ^[0-9]+$ ]] || { echo "slurm-simulate: $1 takes a whole number, not '$2'" >&2; exit 2; }; }
whole --shards "$shards"; whole --hands "$hands"; whole --seed "$seed"; whole --lines "$lines"; whole --bet "$bet"
[ "$shards" -ge 1 ] || { echo "slurm-simulate: --shards must be at least 1" >&2; exit 2; }
[ -n "$out" ] || { echo "slurm-simulate: --out DIR is required" >&2; exit 2; }
[ -e "$bin" ] || { echo "slurm-simulate: no SlotBingo build at '$bin' (dotnet build src/SlotBingo -c Release, or --bin)" >&2; exit 2; }
command -v sbatch >/dev/null || { echo "slurm-simulate: sbatch not found: is this a Slurm login node?" >&2; exit 2; }

mkdir -p "$out"
out=$(cd "$out" && pwd)
rm -f "$out/report.txt" "$out/merged.json"
bin=$(cd "$(dirname "$bin")" && pwd)/$(basename "$bin")

# Values travel as arguments of the job scripts, never through a command line built as text.
array=$(sbatch --parsable --job-name=slotbingo-shard --array="0-$((shards - 1))" --cpus-per-task=1 \
  --output="$out/log-%a.txt" "${extra[@]}" "$here/simulate-shard.sbatch" "$bin" "$out" "$hands" "$seed" "$lines" "$bet")
array=${array%%;*}
echo "shards: job $array (${shards} tasks)"

waitflag=()
[ "$wait" = 1 ] && waitflag=(--wait)
set +e
merge=$(sbatch --parsable --job-name=slotbingo-merge --dependency="afterok:$array" --kill-on-invalid-dep=yes \
  --output="$out/log-merge.txt" "${waitflag[@]}" "${extra[@]}" "$here/simulate-merge.sbatch" "$bin" "$out" "$shards")
rc=$?
set -e
echo "merge: job ${merge%%;*}; report in $out/report.txt"
if [ "$wait" = 1 ]; then
  # A merge cancelled because a shard failed also ends sbatch --wait with 0: the report tells.
  if [ $rc -ne 0 ] || [ ! -s "$out/report.txt" ]; then
    echo "slurm-simulate: the run failed; see $out/log-*.txt" >&2
    exit 1
  fi
fi
exit $rc
