#!/usr/bin/env bash
# Start-up and memory of the released game against `dotnet run`, as a player meets them:
#   bash scripts/release/measure-start.sh [RUNS]        (default 5 runs of each; needs xvfb-run)
# Builds the Linux tarball when artifacts/ has none. For each way of starting it prints the median time to
# the first frame (the game's own --frame-stats figure, from process start) and to the end of 60 frames,
# for a first start (a new profile: empty picture cache, empty shader cache) and a second start (the same
# profile again), then the resident memory of each on the menu after 20 s at rest.
set -uo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
version=$(dotnet msbuild src/SlotBingo/SlotBingo.csproj -getProperty:Version)
tarball=artifacts/slotbingo-$version-linux-x64.tar.gz
[ -f "$tarball" ] || bash scripts/release.sh --only linux
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar xzf "$tarball" -C "$work"
installed=$work/slotbingo-$version-linux-x64/slotbingo
dotnet build src/SlotBingo -c Debug -v:q -nologo >/dev/null

median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

# One start: prints "FIRST_FRAME_MS WALL_MS".
start() {
  local profile=$1; shift
  local t0 out
  t0=$(date +%s%N)
  out=$(MESA_SHADER_CACHE_DIR=$profile/mesa xvfb-run -a -s "-screen 0 1920x1080x24" "$@" --profile "$profile" --no-audio --frames 60 --frame-stats 2>&1)
  echo "$(echo "$out" | grep -oE 'first frame [0-9]+' | grep -oE '[0-9]+') $(( ($(date +%s%N) - t0) / 1000000 ))"
}

# Both ways start in turn within each run, so the load of a shared machine falls on both alike.
measure() {
  local -A first second
  local names=("installed (NativeAOT)" "dotnet run")
  for i in $(seq "$runs"); do
    for name in "${names[@]}"; do
      local p=$work/profile-${name//[^a-z]/}-$i
      local cmd=("$installed")
      [ "$name" = "dotnet run" ] && cmd=(dotnet run --no-build --project src/SlotBingo --)
      first[$name]+="$(start "$p" "${cmd[@]}")"$'\n'
      second[$name]+="$(start "$p" "${cmd[@]}")"$'\n'
    done
  done
  for name in "${names[@]}"; do
    printf '%-22s first start: first frame %5s ms, 60 frames %5s ms | second start: first frame %5s ms, 60 frames %5s ms\n' "$name" \
      "$(printf '%s' "${first[$name]}" | cut -d' ' -f1 | median)" "$(printf '%s' "${first[$name]}" | cut -d' ' -f2 | median)" \
      "$(printf '%s' "${second[$name]}" | cut -d' ' -f1 | median)" "$(printf '%s' "${second[$name]}" | cut -d' ' -f2 | median)"
  done
}

# Resident memory on the menu after 20 s at rest (peak in brackets).
memory() {
  local name=$1; shift
  local p=$work/profile-mem-${name//[^a-z]/}
  MESA_SHADER_CACHE_DIR=$p/mesa xvfb-run -a -s "-screen 0 1920x1080x24" "$@" --profile "$p" --no-audio --frames 1500 >/dev/null 2>&1 &
  local runner=$!
  sleep 20
  local pid
  pid=$(pgrep -n -f -- "--profile $p --no-audio --frames 1500$" || true)
  if [ -z "$pid" ] || [ ! -r "/proc/$pid/status" ]; then echo "$name: not running after 20 s"; wait "$runner"; return; fi
  printf '%-22s at rest on the menu: %s MiB resident (peak %s MiB)\n' "$name" \
    "$(awk '/VmRSS/ {printf "%.0f", $2 / 1024}' /proc/"$pid"/status)" "$(awk '/VmHWM/ {printf "%.0f", $2 / 1024}' /proc/"$pid"/status)"
  wait "$runner" || true
}

echo "$runs runs each on $(nproc) cores, $(date -u +%Y-%m-%dT%H:%MZ); medians"
[ "${SKIP_TIMES:-0}" = 1 ] || measure
memory "installed (NativeAOT)" "$installed"
memory "dotnet run" dotnet run --no-build --project src/SlotBingo --
