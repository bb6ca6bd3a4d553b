#!/usr/bin/env bash
# Merges the shards of the array into merged.json and report.txt once every task has ended well.
# Arguments: SlotBingo executable or dll, output folder, number of shards.
set -euo pipefail
bin=$1 out=$2 shards=$3
run=("$bin")
[[ "$bin" == *.dll ]] && run=(dotnet "$bin")
files=()
for ((i = 0; i < shards; i++)); do
  [ -f "$out/shard-$i.json" ] || { echo "merge: shard $i is missing in $out" >&2; exit 1; }
  files+=("$out/shard-$i.json")
done
"${run[@]}" simulate merge --json "${files[@]}" > "$out/merged.json"
"${run[@]}" simulate merge --report "${files[@]}" > "$out/report.txt"
