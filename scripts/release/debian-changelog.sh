#!/usr/bin/env bash
# Prints CHANGELOG.md in Debian's changelog format (deb-changelog(5)), one entry per release, newest first,
# for the package's /usr/share/doc/slotbingo/changelog.gz; the upstream file goes beside it as is.
set -euo pipefail
cd "$(dirname "$0")/../.."
maintainer=$(sed -n 's/^Maintainer: //p' scripts/release/control)

# Each release's bullets, each on one line: "@VERSION<TAB>DATE" then "- text" lines.
bullets() {
  awk '
  /^## \[[^]]+\] - [0-9-]+/ { if (item != "") print item; item = ""; v = $2; gsub(/[][]/, "", v); print "@" v "\t" $4; next }
  /^## / { if (item != "") print item; item = ""; v = ""; next }
  v == "" { next }
  /^- / { if (item != "") print item; item = $0; next }
  /^  +[^ ]/ && item != "" { sub(/^ +/, ""); item = item " " $0; next }
  { if (item != "") print item; item = "" }
  END { if (item != "") print item }' CHANGELOG.md
}
while IFS= read -r line; do
  case $line in
    @*)
      [ -z "${open:-}" ] || printf '\n -- %s  %s\n\n' "$maintainer" "$when"
      IFS=$'\t' read -r version date <<<"${line#@}"
      when=$(LC_ALL=C date -u -R -d "$date 12:00")
      printf 'slotbingo (%s) unstable; urgency=medium\n\n' "$version"
      open=1 ;;
    *)
      # Markdown's code marks are not Debian's; each bullet folded to the format's width.
      printf '%s\n' "${line#- }" | sed 's/`//g' | fold -s -w 72 | sed '1s/^/  * /; 2,$s/^/    /; s/ *$//' ;;
  esac
done < <(bullets)
[ -n "${open:-}" ] && printf '\n -- %s  %s\n' "$maintainer" "$when"
