#!/usr/bin/env bash
# Runs the Windows release as a Windows player would, under Wine on a virtual X display:
#   bash scripts/release/wine-test.sh artifacts/slotbingo-VERSION-win-x64.zip [artifacts/slotbingo-VERSION-linux-x64.tar.gz]
# The console companion prints what the Linux program (from the tarball beside the zip) prints, with the same
# exit codes; the window opens on the menu; two quick taps open the table and play a hand whose credit is
# saved in %APPDATA%; SlotBingo.exe alone in an empty folder, with the system's fonts out of reach, still
# draws the game's lettering; the installer beside the zip installs, runs, installs a newer version over
# itself and uninstalls, silently. Needs wine (Debian's wine and wine64), xvfb-run, xdotool, ImageMagick and
# makensis (.ci/run installs them); root for hiding the system's fonts. Each check prints "ok NAME" or
# "FAIL NAME: why"; the last line is "wine-test: N passed, N failed". Every Wine step is time-bounded, and
# the Wine prefix (a fresh one per run) is ended and deleted at the end, whatever happened.
set -uo pipefail
here=$(cd "$(dirname "$0")/../.." && pwd)
zip=$(readlink -f "${1:?usage: wine-test.sh WIN_ZIP [LINUX_TARBALL]}")
tarball=$(readlink -f "${2:-${zip/-win-x64.zip/-linux-x64.tar.gz}}")
setup=${zip/.zip/-setup.exe}
passed=0 failed=0 why=
ok() { echo "ok $1"; passed=$((passed + 1)); }
fail() { echo "FAIL $1: $2"; failed=$((failed + 1)); }
check() { local name=$1; shift; if "$@"; then ok "$name"; else fail "$name" "${why:-see above}"; fi; why=; }
finish() { echo "wine-test: $passed passed, $failed failed"; [ "$failed" -eq 0 ]; exit; }

for tool in wine wineserver xvfb-run xdotool import compare makensis; do
  command -v $tool >/dev/null || { fail "$tool is installed" "apt-get install wine wine64 xvfb xdotool imagemagick nsis"; finish; }
done
# One virtual display for the whole run (Wine keeps its windows and its server on it).
if [ -z "${WINE_TEST_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" env WINE_TEST_DISPLAY=1 bash "$0" "$zip" "$tarball"
fi

tmp=$(mktemp -d /tmp/slotbingo-wine-XXXXXX)
export WINEPREFIX=$tmp/prefix WINEDEBUG=-all WINEARCH=win64 MESA_SHADER_CACHE_DIR=$tmp/mesa-cache
# No Mono or Gecko: their install dialogs would wait forever on a display nobody sees. The game brings its
# own runtime.
export WINEDLLOVERRIDES="mscoree,mshtml="
cleanup() {
  timeout 20 wineserver -k >/dev/null 2>&1
  timeout 20 wineserver -w >/dev/null 2>&1
  rm -rf "$tmp"
}
trap cleanup EXIT
w() { local limit=$1; shift; timeout -k 5 "$limit" wine "$@"; }
# A Unix path as the Windows program sees it (Wine's Z: is the Unix root).
win() { echo "Z:${1//\//\\}"; }

t0=$SECONDS
timeout -k 5 180 wine wineboot -i >"$tmp/wineboot.log" 2>&1
rc=$?
why="exit code $rc: $(tail -3 "$tmp/wineboot.log")"
check "a fresh Wine prefix is made" test "$rc" = 0
[ "$rc" = 0 ] || finish
echo "  wineboot: $((SECONDS - t0)) s"
users=$WINEPREFIX/drive_c/users/$(id -un)
appdata=$users/AppData/Roaming local=$users/AppData/Local
version=$(basename "$zip" | sed -E 's/^slotbingo-(.*)-win-x64\.zip$/\1/')

mkdir -p "$tmp/zip" "$tmp/linux"
(cd "$tmp/zip" && unzip -q "$zip") && tar -C "$tmp/linux" -xzf "$tarball" --strip-components=1
game=$tmp/zip/SlotBingo linux=$tmp/linux/slotbingo

# 1. The console companion against the Linux program: the same output (line ends aside) and exit code.
mkdir -p "$tmp/out-win" "$tmp/out-linux"
same() {
  local name=$1; shift
  (cd "$tmp/out-linux" && timeout -k 5 300 "$linux" "$@" >stdout 2>stderr; echo $? >rc)
  (cd "$tmp/out-win" && w 300 "$game/SlotBingo.com" "$@" >stdout 2>stderr; echo $? >rc)
  for f in rc stdout stderr; do sed -i 's/\r$//' "$tmp/out-win/$f"; done
  why="exit $(cat "$tmp/out-win/rc") against $(cat "$tmp/out-linux/rc"); $(diff "$tmp/out-linux/stdout" "$tmp/out-win/stdout" | head -3) $(diff "$tmp/out-linux/stderr" "$tmp/out-win/stderr" | head -3)"
  check "SlotBingo.com $name as on Linux" bash -c "cd '$tmp' && cmp -s out-linux/rc out-win/rc && cmp -s out-linux/stdout out-win/stdout && cmp -s out-linux/stderr out-win/stderr"
}
same "--version" --version
same "simulate (lines)" simulate --seed 1 --hands 100000
same "simulate --report" simulate --seed 7 --hands 20000 --band-hands 2000 --report
same "simulate --json" simulate --seed 7 --hands 20000 --band-hands 2000 --json
same "simulate --csv" simulate --seed 7 --hands 20000 --band-hands 2000 --quiet --csv tables
why="$(cd "$tmp" && diff -r --strip-trailing-cr out-linux/tables out-win/tables 2>&1 | head -3)"
check "the CSV tables are Linux's" bash -c "cd '$tmp' && ls out-win/tables/*.csv >/dev/null 2>&1 && diff -rq --strip-trailing-cr out-linux/tables out-win/tables >/dev/null"
same "a bad value (exit 2)" simulate --hands 0
same "an unknown command (exit 2)" frobnicate

# 2. The window from the unzipped folder: the menu on screen, as in the README's picture of it.
menu_like() { # PNG: close to docs/menu-en.png (animations differ a little)
  local diff
  # At the picture's own size: the README's pictures need not be taken at the frame's.
  convert "$1" -resize "$(identify -format '%wx%h' "$here/docs/menu-en.png")!" "$1.at-docs-size.png"
  diff=$(compare -metric RMSE "$1.at-docs-size.png" "$here/docs/menu-en.png" null: 2>&1 | sed -E 's/.*\((.*)\).*/\1/')
  why="differs from docs/menu-en.png by $diff"
  awk -v d="$diff" 'BEGIN { exit !(d + 0 < 0.12) }'
}
(cd "$tmp" && w 180 "$game/SlotBingo.exe" --no-audio --lang en --frames 60 --screenshot "$(win "$tmp/menu.png")" >"$tmp/menu.log" 2>&1)
rc=$?
why="exit code $rc: $(tail -3 "$tmp/menu.log")"
check "the window opens and closes cleanly" test "$rc" = 0
check "the window shows the menu" menu_like "$tmp/menu.png"

# 3. Two quick taps (press and release in the same instant, as a touchpad tap sends them): PLAY on the
#    menu opens the table, PLAY on the table plays a hand; Alt+F4 then saves it in %APPDATA%.
prefs=$appdata/SlotBingo/preferences.txt
tap() { # WID X Y: a point of the 1920x1080 layout, through the window's letterbox
  local wid=$1 x y
  eval "$(xdotool getwindowgeometry --shell "$wid")"
  read -r x y < <(awk -v W="$WIDTH" -v H="$HEIGHT" -v x="$2" -v y="$3" 'BEGIN {
    s = W / 1920 < H / 1080 ? W / 1920 : H / 1080
    printf "%d %d\n", (W - 1920 * s) / 2 + x * s, (H - 1080 * s) / 2 + y * s }')
  xdotool mousemove --window "$wid" "$x" "$y" click 1
}
# The game's log says when its pictures are ready ("art: ..."), the store when a hand was saved: waiting for
# them rather than for fixed times keeps a loaded machine from tapping a window that is not drawn yet.
game_log=$local/SlotBingo/slotbingo.log
# A saved hand moved the credit or, where it paid back its stake, the jackpot pool it fed (a first start has
# 6000 credits and a pool of 10000000).
hand_saved() {
  grep -q '^PCREDIT=' "$prefs" 2>/dev/null && { ! grep -qx 'PCREDIT=6000' "$prefs" || ! grep -qx 'PJACKPOT1=10000000' "$prefs"; }
}
arts_before=$(grep -c '^[0-9-]* [0-9:.]* art: ' "$game_log" 2>/dev/null || true)
(cd "$tmp" && w 180 "$game/SlotBingo.exe" --no-audio --lang en >"$tmp/taps.log" 2>&1) &
player=$!
wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^SlotBingo' 2>/dev/null | head -1)
why="no window within 60 s"
check "the window is found" test -n "$wid"
if [ -n "$wid" ]; then
  for _ in $(seq 120); do
    [ "$(grep -c '^[0-9-]* [0-9:.]* art: ' "$game_log" 2>/dev/null || true)" -gt "${arts_before:-0}" ] && break
    sleep 0.5
  done
  sleep 3
  tap "$wid" 960 490   # PLAY on the menu
  sleep 5
  tap "$wid" 1240 756  # PLAY on the table
  for _ in $(seq 60); do
    hand_saved && break
    sleep 0.5
  done
  sleep 2
  import -window root "$tmp/hand.png" 2>/dev/null
  # A second start while the game runs: the running window comes forward and the second one ends (a
  # message box, shown only when the first does not answer, would wait here until the time runs out).
  (cd "$tmp" && w 60 "$game/SlotBingo.exe" --no-audio >"$tmp/second.log" 2>&1)
  rc=$?
  why="exit code $rc (4 expected; 124: it waited, as on a message box): $(tail -2 "$tmp/second.log")"
  check "a second start brings the running game forward and ends with exit 4" test "$rc" = 4
  (cd "$tmp" && w 60 "$game/SlotBingo.com" --no-audio >"$tmp/second-console.txt" 2>&1)
  rc=$?
  one_line() { [ "$rc" = 4 ] && [ "$(tr -d '\r' <"$tmp/second-console.txt" | wc -l)" = 1 ] && grep -q 'already running' "$tmp/second-console.txt"; }
  why="exit code $rc, printed: $(head -3 "$tmp/second-console.txt")"
  check "a second start from the console says so in one line, exit 4" one_line
  xdotool key --window "$wid" alt+F4
fi
for _ in $(seq 60); do kill -0 $player 2>/dev/null || break; sleep 0.5; done
kill -0 $player 2>/dev/null && { kill $player; why="still running 30 s after Alt+F4"; } || why=
check "Alt+F4 closes the game" test -z "$why"
why="$(cat "$prefs" 2>&1 | head -3)"
check "the two taps played a hand, saved in %APPDATA%" hand_saved

# 4. SlotBingo.exe alone in an empty folder (as a zip's "Run" copies it), with the system's fonts out of
#    reach: its own lettering and pictures painted afresh, as the menu's picture shows them.
mkdir -p "$tmp/alone" "$tmp/nofonts"
cp "$game/SlotBingo.exe" "$tmp/alone/"
rm -rf "$local/SlotBingo/cache"
if [ "$(id -u)" = 0 ] && command -v unshare >/dev/null; then
  # The Wine server opens files for the program: it starts afresh inside the folder-hiding namespace.
  timeout 20 wineserver -k >/dev/null 2>&1; timeout 20 wineserver -w >/dev/null 2>&1
  (cd "$tmp/alone" && timeout -k 5 300 unshare -m bash -c "mount --bind '$tmp/nofonts' /usr/share/fonts && \
    timeout 280 wine SlotBingo.exe --no-audio --lang en --frames 60 --screenshot '$(win "$tmp/alone.png")'; rc=\$?; wineserver -k; exit \$rc" \
    >"$tmp/alone.log" 2>&1)
  rc=$?
  why="exit code $rc: $(tail -3 "$tmp/alone.log")"
  check "the exe alone starts and closes cleanly" test "$rc" = 0
  check "the exe alone shows the menu with the game's lettering" menu_like "$tmp/alone.png"
  painted=$(find "$local/SlotBingo/cache" -type f 2>/dev/null | wc -l)
  why="$painted files in %LOCALAPPDATA%\\SlotBingo\\cache"
  check "the exe alone painted its pictures" test "$painted" -gt 0
  why="$(grep -i 'font' "$local/SlotBingo/slotbingo.log" | tail -2)"
  check "the exe alone uses no built-in font" bash -c "! grep -qi 'built-in font' '$local/SlotBingo/slotbingo.log'"
else
  fail "the exe alone with the system's fonts hidden" "needs root and unshare to hide /usr/share/fonts"
fi

# 5. The installer: silent install for this user, the program run from its Start menu place, a newer version
#    over it, and the uninstaller, which keeps the saved game.
uninst='HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\SlotBingo'
target=$local/Programs/SlotBingo
reg_value() { w 30 reg query "$uninst" /v "$1" 2>/dev/null | tr -d '\r' | awk -v k="$1" '$1 == k { $1 = ""; $2 = ""; sub(/^ +/, ""); print }'; }
if [ ! -f "$setup" ]; then
  fail "the installer is built" "$setup is missing"
else
  w 180 "$setup" /S >"$tmp/setup.log" 2>&1
  rc=$?
  why="exit code $rc: $(tail -3 "$tmp/setup.log")"
  check "the installer runs silently (/S)" test "$rc" = 0
  why="$(ls "$target" 2>&1 | head -5)"
  check "the program is in %LOCALAPPDATA%\\Programs\\SlotBingo" test -f "$target/SlotBingo.exe" -a -f "$target/SlotBingo.com" -a -d "$target/assets/packed"
  why="$(ls "$appdata/Microsoft/Windows/Start Menu/Programs" 2>&1 | head -5)"
  check "a Start menu entry" test -f "$appdata/Microsoft/Windows/Start Menu/Programs/SlotBingo.lnk"
  entry_ok() {
    local name version_ publisher icon size uninstall quiet
    name=$(reg_value DisplayName) version_=$(reg_value DisplayVersion) publisher=$(reg_value Publisher)
    icon=$(reg_value DisplayIcon) size=$(reg_value EstimatedSize)
    uninstall=$(reg_value UninstallString) quiet=$(reg_value QuietUninstallString)
    why="name '$name', version '$version_', publisher '$publisher', icon '$icon', size '$size', uninstall '$uninstall', quiet '$quiet'"
    [ "$name" = SlotBingo ] && [ "$version_" = "$version" ] && [ -n "$publisher" ] && [[ $icon == *'\SlotBingo.exe,0' ]] &&
      [[ $size == 0x* ]] && [ "$size" != 0x0 ] && [[ $uninstall == *'\uninstall.exe"' ]] && [[ $quiet == *'\uninstall.exe" /S' ]]
  }
  check "an entry in the installed programs (HKCU): name, version, publisher, icon, size, both uninstalls" entry_ok
  printed=$(w 60 "$target/SlotBingo.com" --version 2>&1 | tr -d '\r')
  why="printed '$printed'"
  check "the installed program runs" bash -c "grep -q '^SlotBingo $version' <<<'$printed'"

  # A newer version of the same files over the installed one: one entry, the new version, in place.
  next=$(echo "$version" | awk -F. '{ printf "%d.%d.%d", $1, $2, $3 + 1 }')
  timeout -k 5 120 "$linux" gallery --icons "$tmp/icons" >"$tmp/next.log" 2>&1
  makensis -V1 -INPUTCHARSET UTF8 -DVERSION="$next" -DSRC="$game" -DICON="$tmp/icons/slotbingo.ico" \
    -DOUT="$tmp/next-setup.exe" "$here/scripts/release/installer.nsi" >>"$tmp/next.log" 2>&1
  w 180 "$tmp/next-setup.exe" /S >>"$tmp/next.log" 2>&1
  installed=$(find "$local/Programs" -name SlotBingo.exe | wc -l)
  why="version $(reg_value DisplayVersion), $installed programs installed; $(tail -2 "$tmp/next.log")"
  check "a newer version installs over the old in place" test "$(reg_value DisplayVersion)" = "$next" -a "$installed" = 1 -a -f "$target/README.txt"

  # The quiet uninstall, as the installed programs run it; the uninstaller copies itself away and returns.
  timeout 20 wineserver -w >/dev/null 2>&1
  w 120 "$target/uninstall.exe" /S >"$tmp/uninstall.log" 2>&1
  for _ in $(seq 60); do [ -e "$target" ] || break; sleep 1; done
  why="left: $(find "$target" 2>/dev/null | head -3)"
  check "the uninstaller removes the program" test ! -e "$target"
  entries_gone() { ! test -e "$appdata/Microsoft/Windows/Start Menu/Programs/SlotBingo.lnk" && ! w 30 reg query "$uninst" >/dev/null 2>&1; }
  why="$(w 30 reg query "$uninst" 2>&1 | tr -d '\r' | head -3)"
  check "the uninstaller removes its entries" entries_gone
  why="left: $(find "$users" -path '*/.net/SlotBingo' 2>/dev/null | head -3)"
  check "the uninstaller removes the unpacked raylib.dll" test -z "$(find "$users" -path '*/.net/SlotBingo' 2>/dev/null)"
  why="$(ls "$appdata/SlotBingo" 2>&1)"
  check "the saved game stays" test -f "$prefs"
fi

echo "  the Wine checks took $((SECONDS - t0)) s"
finish
