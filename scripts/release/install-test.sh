#!/usr/bin/env bash
# Installs the .deb as a player's machine would, plays it as an ordinary user and removes it again:
#   bash scripts/release/install-test.sh artifacts/slotbingo_VERSION_amd64.deb
# Needs root, apt, xvfb-run and ImageMagick (.ci/run installs them). Each check prints "ok NAME" or
# "FAIL NAME: why"; the last line is "install-test: N passed, N failed". The package is removed and the
# user deleted at the end, whatever happened.
set -uo pipefail
deb=$(readlink -f "$1")
here=$(cd "$(dirname "$0")/../.." && pwd)
user=sbplayer
home=/home/$user
app_id=org.slotbingo.SlotBingo
passed=0 failed=0 why=
ok() { echo "ok $1"; passed=$((passed + 1)); }
fail() { echo "FAIL $1: $2"; failed=$((failed + 1)); }
check() { local name=$1; shift; if "$@"; then ok "$name"; else fail "$name" "${why:-see above}"; fi; why=; }
# An ordinary user's PATH on Debian, which has the games folder (root's does not).
path=/usr/local/bin:/usr/bin:/bin:/usr/local/games:/usr/games
as_user() { runuser -u "$user" -- env -i HOME="$home" USER="$user" PATH=$path LANG=C.UTF-8 "$@"; }

if [ "$(id -u)" != 0 ]; then
  echo "install-test: needs root"
  echo "install-test: 0 passed, 1 failed"
  exit 1
fi
version=$(dpkg-deb -f "$deb" Version)

cleanup() {
  DEBIAN_FRONTEND=noninteractive apt-get remove --purge -y -qq slotbingo >/dev/null 2>&1 || true
  if id "$user" >/dev/null 2>&1; then userdel -r "$user" >/dev/null 2>&1; fi
  rm -rf "/tmp/SlotBingo-$user" "${installed:-}"
}
cleanup
trap cleanup EXIT

# Install with apt, which brings the declared dependencies.
DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$deb" >/tmp/install-test-apt.log 2>&1
why="$(tail -5 /tmp/install-test-apt.log)"
check "apt installs the package" bash -c "dpkg-query -W -f='\${Status}' slotbingo | grep -q 'install ok installed'"
check "slotbingo is on a player's PATH, in the games folder" test "$(PATH=$path command -v slotbingo)" = /usr/games/slotbingo
why="printed '$(/usr/games/slotbingo --version 2>&1)'"
check "slotbingo --version says $version" bash -c "/usr/games/slotbingo --version | grep -q '^SlotBingo $version'"
why="$(dpkg --verify slotbingo 2>&1 | head -3)"
check "every installed file matches the package's md5sums" test -z "$why"
why="$(zcat /usr/share/man/man6/slotbingo.6.gz 2>&1 | head -3)"
check "the manual page slotbingo(6) is installed" bash -c "zcat /usr/share/man/man6/slotbingo.6.gz | grep -q '^.TH SLOTBINGO 6'"
if command -v desktop-file-validate >/dev/null; then
  check "the desktop entry is valid" desktop-file-validate /usr/share/applications/$app_id.desktop
fi
if command -v appstreamcli >/dev/null; then
  check "the AppStream metainfo is valid" appstreamcli validate --no-net /usr/share/metainfo/$app_id.metainfo.xml
fi
check "the icon is in every hicolor size" bash -c "for s in 16 22 24 32 48 64 128 256 512; do test -s /usr/share/icons/hicolor/\${s}x\${s}/apps/$app_id.png || exit 1; done"
installed=$(mktemp)
sleep 1 # files written from here on are newer than this mark

# An ordinary user's first start: the menu on screen, read back from the window.
useradd -m -s /bin/bash "$user"
start=$(date +%s%N)
as_user xvfb-run -a -s "-screen 0 1920x1080x24" slotbingo --no-audio --lang en --frames 60 --frame-stats \
  --screenshot "$home/menu.png" >/tmp/install-test-run1.log 2>&1
rc=$?
echo "  first start of the installed game: $(( ($(date +%s%N) - start) / 1000000 )) ms for 60 frames; $(grep -o 'first frame [0-9]* ms after start' /tmp/install-test-run1.log)"
why="exit code $rc: $(tail -3 /tmp/install-test-run1.log)"
check "the game starts as $user and closes cleanly" test "$rc" = 0
why="$(identify -format '%wx%h' "$home/menu.png" 2>&1)"
check "a 1920x1080 frame is read back" test "$(identify -format '%wx%h' "$home/menu.png" 2>/dev/null)" = 1920x1080
# The menu, and not an empty or black frame: close to the README's picture of it (animations differ a little).
# At the picture's own size: the README's pictures need not be taken at the frame's.
convert "$home/menu.png" -resize "$(identify -format '%wx%h' "$here/docs/menu-en.png")!" /tmp/install-test-menu.png
diff=$(compare -metric RMSE /tmp/install-test-menu.png "$here/docs/menu-en.png" null: 2>&1 | sed -E 's/.*\((.*)\).*/\1/')
why="differs from docs/menu-en.png by $diff"
check "the frame is the menu" awk -v d="$diff" 'BEGIN { exit !(d + 0 < 0.12) }'
why="$(find "$home/.cache/SlotBingo" -name '*.art' 2>/dev/null | head -3)"
check "the first start painted nothing (the release's pictures were read)" test -z "$why"

# Hands played (the table presses PLAY itself), then quit.
as_user xvfb-run -a -s "-screen 0 1920x1080x24" slotbingo --no-audio --screen game --autoplay --frames 900 \
  >/tmp/install-test-run2.log 2>&1
rc=$?
why="exit code $rc: $(tail -3 /tmp/install-test-run2.log)"
check "a hand is played and the game quits" test "$rc" = 0
prefs=$home/.config/SlotBingo/preferences.txt
why="$(head -3 "$prefs" 2>&1)"
check "the credit changed and was saved in $user's config folder" bash -c "grep -q '^PCREDIT=' '$prefs' && ! grep -qx 'PCREDIT=6000' '$prefs'"
check "the saved state belongs to $user" test "$(stat -c %U "$prefs" 2>/dev/null)" = "$user"
why="$(head -1 "$home/.local/state/SlotBingo/slotbingo.log" 2>&1)"
check "the log in $user's state folder starts with the version" bash -c "head -1 '$home/.local/state/SlotBingo/slotbingo.log' | grep -q 'SlotBingo $version'"
why="$(find /usr/lib/slotbingo -newer "$installed" 2>&1 | head -3)"
check "nothing was written into the install folder" test -z "$why"

# Removed: every file the package put down is gone, and whatever the game wrote is the user's own, in the
# user's folders (and the user's own temporary folder).
files=$(dpkg-query -L slotbingo 2>/dev/null | grep -E '^/usr/(games/slotbingo|lib/slotbingo|share/(applications|metainfo|doc/slotbingo|man/man6|lintian/overrides|icons/hicolor/[^/]+/apps)/)')
DEBIAN_FRONTEND=noninteractive apt-get remove --purge -y -qq slotbingo >/dev/null 2>&1
check "apt removes the package" bash -c "! dpkg-query -W -f='\${Status}' slotbingo 2>/dev/null | grep -q 'ok installed'"
left=$(for f in $files /usr/lib/slotbingo /usr/games/slotbingo; do if [ -e "$f" ] || [ -L "$f" ]; then echo "$f"; fi; done)
why="left: $(echo "$left" | head -3)"
check "every file of the package is gone" test -z "$left"
strays=$(find / -xdev \( -path /proc -o -path /sys -o -path "$home" -o -path "/tmp/SlotBingo-$user" \) -prune -o -user "$user" -print 2>/dev/null | head -5)
why="written as $user: $strays"
check "the game wrote nothing outside $user's folders" test -z "$strays"

echo "install-test: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
