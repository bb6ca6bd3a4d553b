#!/usr/bin/env bash
# Prints the manual page slotbingo(6) for VERSION and DATE, made from the command and option tables of
# README.md's "Commands and options", so the page says what the README says.
#   bash scripts/release/manpage.sh 1.0.0 2026-12-25 > slotbingo.6
set -euo pipefail
cd "$(dirname "$0")/../.."
version=$1 date=$2

# A table row "| a | b | c |" as its cells, Markdown's code and escapes made roff.
rows() {
  awk -v header="$1" '
    index($0, header) == 1 { on = 1; getline; next }
    on && !/^\|/ { exit }
    on { print }' README.md |
    sed -E 's/\\\|/\x01/g; s/^\| *//; s/ *\|$//; s/ *\| */\t/g; s/\x01/|/g' |
    sed -E 's/\\/\\e/g; s/^\./\\\&./; s/-/\\-/g; s/`([^`]*)`/\\fB\1\\fR/g; s/\*\*([^*]*)\*\*/\\fB\1\\fR/g; s/\[([^]]*)\]\([^)]*\)/\1/g'
}

cat <<ROFF
.TH SLOTBINGO 6 "$date" "SlotBingo $version" "Games"
.SH NAME
slotbingo \- slot machine and bingo card casino game (play money)
.SH SYNOPSIS
.B slotbingo
[\fIcommand\fR] [\fIoptions\fR]
.SH DESCRIPTION
SlotBingo joins a five\-reel slot machine of up to twenty pay lines with a fifteen\-number bingo card.
Without a command it opens the game in its window; credits are play money.
.SH COMMANDS
ROFF
rows '| Command |' | while IFS=$'\t' read -r name what; do printf '.TP\n%s\n%s\n' "$name" "$what"; done
echo '.SH OPTIONS'
rows '| Option |' | while IFS=$'\t' read -r name commands what; do
  case $commands in \(*) ;; *) commands="($commands)" ;; esac
  printf '.TP\n%s\n%s %s\n' "$name" "$commands" "$what"
done
cat <<ROFF
.SH EXIT STATUS
0 when the command did what it was asked, 1 when it could not, 2 for a bad option or value, 3 without a
display for the window, 4 when another game runs on the same profile.
.SH FILES
.TP
.I ~/.config/SlotBingo/preferences.txt
the saved game (credit, jackpot pool, settings)
.TP
.I ~/.local/state/SlotBingo/slotbingo.log
the log
.TP
.I ~/.local/share/SlotBingo/
recorded events
.TP
.I ~/.cache/SlotBingo/
pictures painted for this screen
.SH SEE ALSO
\fBslotbingo \-\-help\fR, and \fBslotbingo\fR \fIcommand\fR \fB\-\-help\fR for each command's own options.
ROFF
