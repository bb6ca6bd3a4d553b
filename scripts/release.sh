#!/usr/bin/env bash
# Builds every release artifact into artifacts/: the Linux tarball and .deb (NativeAOT), the Windows zip and
# installer and the two macOS zips (single-file, self-contained). The version is the one in
# Directory.Build.props.
# Usage: bash scripts/release.sh [--only linux|windows|macos]...   (default: all six artifacts)
# Needs the .NET 10 SDK, dpkg-deb, zip, perl, makensis (Debian's nsis) and python3 (the macOS bundles' ad hoc
# signatures); desktop-file-validate, appstreamcli and lintian check the Linux package when they are
# installed (.ci/run installs them).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

only=()
while [ $# -gt 0 ]; do
  case "$1" in
    --only) only+=("$2"); shift 2 ;;
    *) echo "usage: bash scripts/release.sh [--only linux|windows|macos]..." >&2; exit 2 ;;
  esac
done
wants() { [ ${#only[@]} -eq 0 ] || printf '%s\n' "${only[@]}" | grep -qx "$1"; }
if wants windows && ! command -v makensis >/dev/null; then
  echo "release: makensis is missing, for the Windows installer (apt-get install nsis)" >&2
  exit 1
fi

version=$(dotnet msbuild src/SlotBingo/SlotBingo.csproj -getProperty:Version)
out=$root/artifacts
work=$out/work
rm -rf "$work"
mkdir -p "$work" "$out"
app_id=org.slotbingo.SlotBingo
say() { printf 'release: %s\n' "$*"; }
step() { local t0=$SECONDS; "$@"; say "  ($((SECONDS - t0)) s)"; }

# The files that go with every artifact: the licences and what changed.
dotnet_notices=$(dirname "$(readlink -f "$(command -v dotnet)")")/ThirdPartyNotices.txt
docs() {
  cp LICENSE "$1/LICENSE.txt"
  cp THIRD-PARTY-NOTICES.md "$1/THIRD-PARTY-NOTICES.txt"
  cp CHANGELOG.md "$1/CHANGELOG.md"
  cp "$dotnet_notices" "$1/dotnet-ThirdPartyNotices.txt"
}

# dotnet publish PROJECT RID OUT [PROPERTY...]: trim warnings are errors, save OxyPlot's known one (see
# src/SlotBingo/SlotBingo.csproj), which stays a warning; any other package's stops the release.
publish() {
  local project=$1 rid=$2 dest=$3 log
  shift 3
  log=$(mktemp)
  if ! dotnet publish "$project" -c Release -r "$rid" -o "$dest" -v:q -nologo "$@" >"$log" 2>&1; then
    cat "$log" >&2
    exit 1
  fi
  if grep -oE "Assembly '[^']+' produced trim warnings" "$log" | grep -v "'OxyPlot'" | sort -u | grep . >&2; then
    echo "release: a package produced trim warnings; the trimmed build would break where it reflects" >&2
    exit 1
  fi
  rm -f "$log"
}

# 1. Linux, NativeAOT with warnings as errors (the build's own setting). The native program then paints the
#    art once, packed as the game reads it, and the icon at every size: every artifact ships the same.
linux_publish() {
  say "linux-x64: NativeAOT"
  # The native compiler skips a step it ran before even when that step failed: start it afresh.
  rm -rf src/SlotBingo/obj/Release/net10.0/linux-x64/native
  publish src/SlotBingo linux-x64 "$work/linux-x64" -p:PublishAot=true
  rm -f "$work/linux-x64"/*.dbg "$work/linux-x64"/*.pdb
  # The native program carries the translations inside; the satellite folders beside it are never read.
  find "$work/linux-x64" -name '*.resources.dll' -delete
  find "$work/linux-x64" -mindepth 1 -type d -empty -delete
  say "painting the art and the icon"
  "$work/linux-x64/SlotBingo" gallery --pack "$work/packed"
  "$work/linux-x64/SlotBingo" gallery --icons "$work/icons"
  mkdir -p "$work/linux-x64/assets"
  cp -r "$work/packed" "$work/linux-x64/assets/packed"
  # What the programs need to run and nothing else: no symbols, no compiler's notes.
  # Into a new file renamed over the old: rewriting a program in place fails ("Text file busy") while any
  # process still maps it, as the one that just painted may for a moment on a loaded machine.
  strip --strip-unneeded --remove-section=.comment -o "$work/linux-x64/libraylib.so.new" "$work/linux-x64/libraylib.so"
  objcopy --remove-section=.comment "$work/linux-x64/SlotBingo" "$work/linux-x64/SlotBingo.new"
  mv -f "$work/linux-x64/libraylib.so.new" "$work/linux-x64/libraylib.so"
  mv -f "$work/linux-x64/SlotBingo.new" "$work/linux-x64/SlotBingo"
}
step linux_publish

if wants linux; then
  say "slotbingo-$version-linux-x64.tar.gz"
  tardir=$work/tar/slotbingo-$version-linux-x64
  mkdir -p "$tardir"
  cp -r "$work/linux-x64/." "$tardir/"
  mv "$tardir/SlotBingo" "$tardir/slotbingo"
  cp "$work/icons/slotbingo-256.png" "$tardir/slotbingo.png"
  # The desktop entry names the folder the player unpacked into, which README.txt's one command fills in.
  sed "s/@VERSION@/$version/g; s|^Exec=.*|Exec=\"@DIR@/slotbingo\"|; s|^Icon=.*|Icon=@DIR@/slotbingo.png|" \
    scripts/release/slotbingo.desktop > "$tardir/$app_id.desktop"
  sed "s/@VERSION@/$version/g; s/@APPID@/$app_id/g" scripts/release/README-linux.txt > "$tardir/README.txt"
  docs "$tardir"
  tar -C "$work/tar" --owner=0 --group=0 -czf "$out/slotbingo-$version-linux-x64.tar.gz" "slotbingo-$version-linux-x64"

  say "slotbingo_${version}_amd64.deb"
  deb=$work/deb
  doc=$deb/usr/share/doc/slotbingo
  changed=$(scripts/release/changelog-date.sh "$version")
  mkdir -p "$deb/DEBIAN" "$deb/usr/lib/slotbingo" "$deb/usr/games" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
    "$doc" "$deb/usr/share/man/man6" "$deb/usr/share/lintian/overrides"
  cp -r "$work/linux-x64/." "$deb/usr/lib/slotbingo/"
  # A game's launcher lives in /usr/games. The NativeAOT program finds its libraries and assets from its own
  # resolved path, so a link will do.
  ln -s ../lib/slotbingo/SlotBingo "$deb/usr/games/slotbingo"
  for s in 16 22 24 32 48 64 128 256 512; do
    mkdir -p "$deb/usr/share/icons/hicolor/${s}x${s}/apps"
    cp "$work/icons/slotbingo-$s.png" "$deb/usr/share/icons/hicolor/${s}x${s}/apps/$app_id.png"
  done
  sed "s/@VERSION@/$version/g" scripts/release/slotbingo.desktop > "$deb/usr/share/applications/$app_id.desktop"
  sed "s/@VERSION@/$version/g; s/@DATE@/$changed/g" scripts/release/metainfo.xml > "$deb/usr/share/metainfo/$app_id.metainfo.xml"
  { echo "SlotBingo $version"; echo; cat LICENSE; echo; cat THIRD-PARTY-NOTICES.md; } > "$doc/copyright"
  # Debian's changelog, made from the upstream one, which goes beside it as it is.
  scripts/release/debian-changelog.sh | gzip -9n > "$doc/changelog.gz"
  gzip -9n -c CHANGELOG.md > "$doc/CHANGELOG.md.gz"
  scripts/release/manpage.sh "$version" "$changed" | gzip -9n > "$deb/usr/share/man/man6/slotbingo.6.gz"
  cp scripts/release/lintian-overrides "$deb/usr/share/lintian/overrides/slotbingo"
  if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$deb/usr/share/applications/$app_id.desktop"; fi
  if command -v appstreamcli >/dev/null; then appstreamcli validate --no-net "$deb/usr/share/metainfo/$app_id.metainfo.xml"; fi
  find "$deb" -type d -exec chmod 755 {} +
  find "$deb/usr" -type f -exec chmod 644 {} +
  chmod 755 "$deb/usr/lib/slotbingo/SlotBingo"
  (cd "$deb" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$deb/DEBIAN/md5sums"
  chmod 644 "$deb/DEBIAN/md5sums"
  sed "s/@VERSION@/$version/g; s/@SIZE@/$(du -sk "$deb/usr" | cut -f1)/g" scripts/release/control > "$deb/DEBIAN/control"
  dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/slotbingo_${version}_amd64.deb" >/dev/null
  if command -v lintian >/dev/null; then
    # Debian's own checks: an error stops the release.
    lintian --pedantic --fail-on error "$out/slotbingo_${version}_amd64.deb"
  fi
fi

# 2. Windows: one self-contained, trimmed program with raylib.dll inside (unpacked on first start into the
#    user's own temporary folder by the .NET host), a window program with the icon and version resource,
#    and SlotBingo.com, the console companion that terminals find first.
if wants windows; then
  say "slotbingo-$version-win-x64.zip"
  win=$work/win/SlotBingo
  publish src/SlotBingo win-x64 "$work/win-publish" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true \
    -p:IncludeNativeLibrariesForSelfExtract=true -p:SlotBingoWindowsGui=true -p:SlotBingoIcon="$work/icons/slotbingo.ico"
  publish src/SlotBingo.Console win-x64 "$work/win-console" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true \
    -p:EnableCompressionInSingleFile=true -p:SlotBingoIcon="$work/icons/slotbingo.ico"
  mkdir -p "$win"
  cp "$work/win-publish/SlotBingo.exe" "$win/"
  cp "$work/win-console/SlotBingo.Console.exe" "$win/SlotBingo.com"
  # The version resource names the files a player sees, not the assemblies inside them.
  perl scripts/release/name-version.pl "$win/SlotBingo.exe" SlotBingo.exe
  perl scripts/release/name-version.pl "$win/SlotBingo.com" SlotBingo.com
  mkdir -p "$win/assets"
  cp -r "$work/packed" "$win/assets/packed"
  sed "s/@VERSION@/$version/g" scripts/release/README-windows.txt | sed 's/$/\r/' > "$win/README.txt"
  docs "$win"
  (cd "$work/win" && rm -f "$out/slotbingo-$version-win-x64.zip" && zip -qr -9 -X "$out/slotbingo-$version-win-x64.zip" SlotBingo)

  say "slotbingo-$version-win-x64-setup.exe"
  makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DSRC="$win" -DICON="$work/icons/slotbingo.ico" \
    -DOUT="$out/slotbingo-$version-win-x64-setup.exe" scripts/release/installer.nsi
fi

# 3. macOS: SlotBingo.app per processor. The native library stays in Contents/MacOS beside the program (code
#    in a bundle lives in the bundle, where the system checks it), the assets in Contents/Resources.
if wants macos; then
  for rid in osx-arm64 osx-x64; do
    say "slotbingo-$version-$rid.zip"
    mac=$work/$rid/SlotBingo.app/Contents
    publish src/SlotBingo $rid "$work/$rid-publish" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true
    mkdir -p "$mac/MacOS" "$mac/Resources"
    cp "$work/$rid-publish/SlotBingo" "$work/$rid-publish/libraylib.dylib" "$mac/MacOS/"
    chmod 755 "$mac/MacOS/SlotBingo"
    # The SDK signs the program; the Intel build of raylib comes unsigned, and macOS checks every file of a bundle.
    python3 scripts/release/macho-sign.py "$mac/MacOS/libraylib.dylib" libraylib >/dev/null
    mkdir -p "$mac/Resources/assets"
    cp -r "$work/packed" "$mac/Resources/assets/packed"
    cp "$work/icons/slotbingo.icns" "$mac/Resources/SlotBingo.icns"
    sed "s/@VERSION@/$version/g; s/@APPID@/$app_id/g" scripts/release/Info.plist > "$mac/Info.plist"
    printf 'APPL????' > "$mac/PkgInfo"
    docs "$work/$rid"
    (cd "$work/$rid" && rm -f "$out/slotbingo-$version-$rid.zip" && zip -qr -9 -X -y "$out/slotbingo-$version-$rid.zip" SlotBingo.app *.txt CHANGELOG.md)
  done
fi

rm -rf "$work"
say "done: $(cd "$out" && ls -1 slotbingo* | tr '\n' ' ')"
(cd "$out" && ls -l slotbingo* | awk '{printf "release:   %-40s %6.1f MiB\n", $9, $5 / 1048576}')
