#!/usr/bin/env bash
# Prints the date of VERSION's entry in CHANGELOG.md ("## [1.0.0] - 2026-12-25"); fails when there is none,
# so a release cannot go out without its changelog entry.
set -euo pipefail
cd "$(dirname "$0")/../.."
date=$(grep -E "^## \[$1\] - [0-9]{4}-[0-9]{2}-[0-9]{2}" CHANGELOG.md | head -1 | sed -E 's/.* - //')
[ -n "$date" ] || { echo "release: CHANGELOG.md has no entry for $1" >&2; exit 1; }
echo "$date"
