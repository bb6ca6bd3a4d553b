#!/usr/bin/env bash
# One task of the shard array: plays shard SLURM_ARRAY_TASK_ID of SLURM_ARRAY_TASK_COUNT.
# Arguments: SlotBingo executable or dll, output folder, hands of the whole run, seed, lines, bet.
set -euo pipefail
bin=$1 out=$2 hands=$3 seed=$4 lines=$5 bet=$6
i=${SLURM_ARRAY_TASK_ID:?not a task of a job array}
n=${SLURM_ARRAY_TASK_COUNT:?not a task of a job array}
run=("$bin")
[[ "$bin" == *.dll ]] && run=(dotnet "$bin")
# Written aside and renamed, so the merge never reads half a shard.
"${run[@]}" simulate --shard "$i/$n" --hands "$hands" --seed "$seed" --lines "$lines" --bet "$bet" --json > "$out/.shard-$i.json.tmp"
mv -f "$out/.shard-$i.json.tmp" "$out/shard-$i.json"
