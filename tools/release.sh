#!/usr/bin/env bash
# Makes the player downloads into artifacts/, all with the version in Directory.Build.props:
#   emberfist-V-linux-x64.tar.gz   native (AOT) binary, its libraries, content, icons, menu entry, install/uninstall
#   emberfist_V_amd64.deb          the same files for /usr, with a manual page and AppStream metainfo (when dpkg-deb is here)
#   emberfist-V-win-x64.zip        a window program with its icon and version information; self-contained, single-file, trimmed
#   emberfist-V-osx-arm64.zip      Emberfist.app; self-contained, single-file, trimmed
#   SHA256SUMS
# Every download carries LICENSE (the game's own, MIT) and NOTICES.txt (the licences of what it bundles).
# Usage: tools/release.sh [--linux-only]   (the native linux build needs clang: Debian package "clang")
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
linux_only=0
for a in "$@"; do
  case "$a" in
    --linux-only) linux_only=1 ;;
    *) echo "Usage: tools/release.sh [--linux-only]" >&2; exit 2 ;;
  esac
done

fail() { echo "release: $*" >&2; exit 1; }

# The desktop's id: the menu entry's file name, the AppStream id and the macOS bundle id are all this.
app_id=io.github.emberfist.Emberfist
# Where the project lives; the software centre links there and takes the screenshots from the repo's docs/screenshots.
project_url="${EMBERFIST_PROJECT_URL:-https://github.com/emberfist/emberfist}"
screenshots_url="${EMBERFIST_SCREENSHOTS_URL:-$project_url/raw/main/docs/screenshots}"

version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "no <Version>X.Y.Z</Version> in Directory.Build.props"
# The release notes of this version, from tools/release/RELEASES.txt: the changelog and the metainfo say the same.
release_date=$(sed -n "s/^$version \([0-9]\{4\}-[0-9][0-9]-[0-9][0-9]\)\$/\1/p" tools/release/RELEASES.txt)
[ -n "$release_date" ] || fail "tools/release/RELEASES.txt has no line \"$version YYYY-MM-DD\" for this version"
command -v clang >/dev/null || fail "the native build needs clang (apt-get install clang)"

out="$root/artifacts"
work="$out/.work"
rm -rf "$work"
mkdir -p "$work"
rm -f "$out"/emberfist-*.tar.gz "$out"/emberfist-*.zip "$out"/emberfist_*.deb "$out/SHA256SUMS"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# Archives carry the commit's time, not the build's, so the same commit packs the same way.
epoch=$(git log -1 --format=%ct 2>/dev/null || date +%s)

# publish RID FOLDER [msbuild options]: a trim, AOT or single-file warning fails the release like an error.
publish() {
  local rid=$1 dir=$2
  shift 2
  local log="$work/publish-$rid.log"
  echo "Publishing $rid ..."
  if ! dotnet publish src/Desktop -c Release -r "$rid" -o "$dir" -nologo \
      -p:DebugType=none -p:GenerateDocumentationFile=false -p:EnforceCodeStyleInBuild=false "$@" >"$log" 2>&1; then
    cat "$log" >&2
    fail "publish for $rid failed"
  fi
  if grep -E ": (warning|error) [A-Z]+[0-9]+" "$log" >&2; then
    fail "publish for $rid gave the warnings above"
  fi
}

# readme KIND TARGET: the players' README with the version filled in.
readme() { sed "s/@VERSION@/$version/g" "tools/release/$1/README.txt" >"$2"; }

content() { mkdir -p "$2/Content" && cp "$1"/Content/*.json "$2/Content/"; }

echo "Painting the icons ..."
icons="$work/icons"
dotnet run -c Release --project tools/Icon -- "$icons" >/dev/null

# The licences of what the download carries: ours, then Apache-2.0 and the runtime's own notices where present.
notices="$work/NOTICES.txt"
sed "s/@VERSION@/$version/g" tools/release/NOTICES.txt >"$notices"
if [ -f /usr/share/common-licenses/Apache-2.0 ]; then
  printf '\nApache License 2.0\n------------------\n' >>"$notices"
  cat /usr/share/common-licenses/Apache-2.0 >>"$notices"
fi
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
if [ -f "$dotnet_root/ThirdPartyNotices.txt" ]; then
  printf '\n.NET third-party notices\n------------------------\n' >>"$notices"
  cat "$dotnet_root/ThirdPartyNotices.txt" >>"$notices"
fi

# pack_zip FOLDER ZIP: a zip that keeps the executable bits, in name order, dated at the commit.
pack_zip() {
  python3 - "$1" "$2" "$epoch" <<'PY'
import os, sys, time, zipfile
src, dst, epoch = sys.argv[1], sys.argv[2], max(int(sys.argv[3]), 315532800)
base = os.path.dirname(src)
stamp = time.gmtime(epoch)[:6]
with zipfile.ZipFile(dst, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo(os.path.relpath(path, base), stamp)
            info.external_attr = (os.stat(path).st_mode & 0o777 | 0o100000) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
}

# --- linux-x64: native AOT ---------------------------------------------------------------------------------
pub="$work/publish/linux-x64"
publish linux-x64 "$pub" -p:PublishAot=true
name="emberfist-$version-linux-x64"
stage="$work/$name"
mkdir -p "$stage/icons"
cp "$pub/emberfist" "$pub/libraylib.so" "$pub/libe_sqlite3.so" "$stage/"
# The libraries come from NuGet with their symbols; nothing of the game needs them, and they are half the size.
strip --strip-unneeded "$stage/libraylib.so" "$stage/libe_sqlite3.so"
content "$pub" "$stage"
cp tools/release/linux/install.sh tools/release/linux/uninstall.sh "$notices" LICENSE "$stage/"
cp tools/release/linux/emberfist.desktop "$stage/$app_id.desktop"
chmod 755 "$stage/emberfist" "$stage/install.sh" "$stage/uninstall.sh"
chmod 644 "$stage/libraylib.so" "$stage/libe_sqlite3.so"
readme linux "$stage/README.txt"
cp "$icons"/emberfist-*.png "$stage/icons/"
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$work" -cf - "$name" | gzip -9n >"$out/$name.tar.gz"

# --- the same files as a Debian package -----------------------------------------------------------------
if command -v dpkg-deb >/dev/null; then
  deb="$work/deb"
  doc="$deb/usr/share/doc/emberfist"
  mkdir -p "$deb/DEBIAN" "$deb/usr/lib/emberfist" "$deb/usr/games" "$deb/usr/share/applications" "$doc" \
    "$deb/usr/share/metainfo" "$deb/usr/share/man/man6"
  cp "$stage/emberfist" "$stage/libraylib.so" "$stage/libe_sqlite3.so" "$deb/usr/lib/emberfist/"
  cp -r "$stage/Content" "$deb/usr/lib/emberfist/"
  ln -s ../lib/emberfist/emberfist "$deb/usr/games/emberfist"
  cp "$stage/$app_id.desktop" "$deb/usr/share/applications/"
  readme debian "$doc/README"
  cp "$stage/NOTICES.txt" "$doc/"
  for size in 48 64 128 256 512; do
    mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "$icons/emberfist-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/emberfist.png"
  done
  dotnet run -c Release --project tools/Manual | gzip -9n >"$deb/usr/share/man/man6/emberfist.6.gz"
  maintainer="The Emberfist developers <team@emberfist.example>"
  # The changelog and the metainfo's release notes, both from RELEASES.txt.
  python3 - "$version" "$maintainer" "$app_id" "$project_url" "$screenshots_url" \
      tools/release/RELEASES.txt tools/release/metainfo.xml "$doc/changelog" "$deb/usr/share/metainfo/$app_id.metainfo.xml" <<'PY'
import datetime, html, re, sys, textwrap
version, maintainer, app_id, url, shots, notes_file, template, changelog, metainfo = sys.argv[1:]
releases, current = [], None
for line in open(notes_file, encoding="utf-8"):
    line = line.rstrip("\n")
    if line.startswith("#") or not line.strip():
        continue
    m = re.fullmatch(r"(\d+\.\d+\.\d+) (\d{4}-\d\d-\d\d)", line)
    if m:
        current = (m[1], m[2], [])
        releases.append(current)
    elif line.startswith("- ") and current:
        current[2].append(line[2:])
    else:
        sys.exit(f"RELEASES.txt: cannot read the line {line!r}")
releases = releases[[r[0] for r in releases].index(version):]
with open(changelog, "w", encoding="utf-8") as f:
    for v, day, items in releases:
        stamp = datetime.datetime.strptime(day, "%Y-%m-%d").replace(hour=12, tzinfo=datetime.timezone.utc)
        f.write(f"emberfist ({v}) unstable; urgency=medium\n\n")
        f.write("".join(textwrap.fill(i, 80, initial_indent="  * ", subsequent_indent="    ") + "\n" for i in items))
        f.write(f"\n -- {maintainer}  {stamp.strftime('%a, %d %b %Y %H:%M:%S +0000')}\n\n")
xml = "\n".join(
    f'    <release version="{v}" date="{day}">\n      <description>\n        <ul>\n'
    + "".join(f"          <li>{html.escape(i)}</li>\n" for i in items)
    + "        </ul>\n      </description>\n    </release>"
    for v, day, items in releases)
text = open(template, encoding="utf-8").read()
for key, value in {"@ID@": app_id, "@URL@": url, "@SCREENSHOTS@": shots, "@RELEASES@": xml}.items():
    text = text.replace(key, value)
open(metainfo, "w", encoding="utf-8").write(text)
PY
  # A native package keeps its changelog as changelog.gz.
  gzip -9n "$doc/changelog"
  # The machine-readable copyright: the game's own MIT licence, then each bundled work under its own.
  {
    cat <<TXT
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Emberfist
Upstream-Contact: $maintainer
Source: $project_url

Files: *
Copyright: 2026 The Emberfist developers
License: MIT
Comment: The game, its code, and the pictures and sounds its code makes.

Files: usr/lib/emberfist/emberfist
Copyright: 2026 The Emberfist developers
 .NET Foundation and Contributors
 2014-2024 SourceGear, LLC
 Chris Dill and contributors
License: MIT and Apache-2.0 and Zlib
Comment: The game with the .NET runtime (MIT), SQLitePCLRaw (Apache-2.0) and Raylib-cs (Zlib)
 compiled into it. The runtime's own third-party notices are in
 /usr/share/doc/emberfist/NOTICES.txt.

Files: usr/lib/emberfist/libraylib.so
Copyright: Ramon Santamaria (@raysan5)
License: Zlib

Files: usr/lib/emberfist/libe_sqlite3.so
Copyright: none
License: public-domain
 The SQLite library is in the public domain: its authors disclaim copyright to its source code.

License: MIT
TXT
    sed -n '/^Permission is hereby granted/,$p' LICENSE | sed 's/^$/./; s/^/ /'
    printf '\nLicense: Apache-2.0\n On Debian systems the full text of the Apache License 2.0 is in\n /usr/share/common-licenses/Apache-2.0.\n\nLicense: Zlib\n'
    sed -n '/^zlib licence/,/^3\. This notice/p' tools/release/NOTICES.txt | tail -n +3 | sed 's/^ *//; s/^$/./; s/^/ /'
  } >"$doc/copyright"
  find "$deb" -type d -exec chmod 755 {} +
  find "$deb/usr" -type f -exec chmod 644 {} +
  chmod 755 "$deb/usr/lib/emberfist/emberfist"
  # The libraries the binaries link to, as dpkg-shlibdeps finds them; raylib opens the X11 and GL ones itself at run
  # time, so those are named by hand.
  shlib="$work/shlibdeps"
  mkdir -p "$shlib/debian"
  printf 'Source: emberfist\n\nPackage: emberfist\nArchitecture: amd64\n' >"$shlib/debian/control"
  libs=$(cd "$shlib" && dpkg-shlibdeps -O "$deb/usr/lib/emberfist/emberfist" "$deb/usr/lib/emberfist/libraylib.so" \
    "$deb/usr/lib/emberfist/libe_sqlite3.so" 2>"$work/shlibdeps.log" | sed -n 's/^shlibs:Depends=//p') ||
    { cat "$work/shlibdeps.log" >&2; fail "dpkg-shlibdeps failed"; }
  [ -n "$libs" ] || { cat "$work/shlibdeps.log" >&2; fail "dpkg-shlibdeps found no libraries"; }
  cat >"$deb/DEBIAN/control" <<TXT
Package: emberfist
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --apparent-size "$deb/usr" | cut -f1)
Depends: $libs, libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: libasound2t64 | libasound2
Section: games
Priority: optional
Homepage: $project_url
Description: single-player 2D side-view fighting game
 Pick a hero, pick a level, and fight its waves of bosses. Every picture and
 sound is made by the game's own code when it starts.
TXT
  find "$deb" -newermt "@$epoch" -exec touch -h -d "@$epoch" {} +
  SOURCE_DATE_EPOCH=$epoch dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/emberfist_${version}_amd64.deb" >/dev/null
fi

# --- win-x64 and osx-arm64: native AOT cannot cross-compile, so self-contained, single-file and trimmed ------
if [ "$linux_only" = 0 ]; then
  # A window program with the painted icon; the version information comes from the project's properties.
  pub="$work/publish/win-x64"
  publish win-x64 "$pub" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true -p:ApplicationIcon="$icons/emberfist.ico"
  name="emberfist-$version-win-x64"
  stage="$work/$name"
  mkdir -p "$stage"
  cp "$pub/emberfist.exe" "$pub/raylib.dll" "$pub/e_sqlite3.dll" "$notices" "$stage/"
  # Windows' own tools open text with CRLF line ends.
  sed 's/$/\r/' LICENSE >"$stage/LICENSE.txt"
  readme windows "$stage/README.txt"
  content "$pub" "$stage"
  pack_zip "$stage" "$out/$name.zip"

  # Emberfist.app: the binary and its libraries in Contents/MacOS, the tables and the icon in Contents/Resources.
  pub="$work/publish/osx-arm64"
  publish osx-arm64 "$pub" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true
  name="emberfist-$version-osx-arm64"
  stage="$work/$name"
  app="$stage/Emberfist.app/Contents"
  mkdir -p "$app/MacOS" "$app/Resources"
  cp "$pub/emberfist" "$pub/libraylib.dylib" "$pub/libe_sqlite3.dylib" "$app/MacOS/"
  chmod 755 "$app/MacOS/emberfist" "$app/MacOS/libraylib.dylib" "$app/MacOS/libe_sqlite3.dylib"
  content "$pub" "$app/Resources"
  cp "$icons/emberfist.icns" "$app/Resources/"
  # The oldest macOS every binary in the bundle starts on: the newest of their LC_BUILD_VERSION minimums.
  macos=$(python3 tools/release/macos/minos.py "$app/MacOS/emberfist" "$app/MacOS/libraylib.dylib" "$app/MacOS/libe_sqlite3.dylib") ||
    fail "cannot read the macOS version the binaries need"
  python3 - "$app/Info.plist" "$app_id" "$version" "$macos" <<'PY'
import plistlib, sys
path, bundle_id, version, macos = sys.argv[1:]
plist = {
    "CFBundleDevelopmentRegion": "en",
    "CFBundleDisplayName": "Emberfist",
    "CFBundleExecutable": "emberfist",
    "CFBundleIconFile": "emberfist.icns",
    "CFBundleIdentifier": bundle_id,
    "CFBundleInfoDictionaryVersion": "6.0",
    "CFBundleName": "Emberfist",
    "CFBundlePackageType": "APPL",
    "CFBundleShortVersionString": version,
    "CFBundleVersion": version,
    "LSApplicationCategoryType": "public.app-category.action-games",
    "LSMinimumSystemVersion": macos,
    "NSHighResolutionCapable": True,
    "NSHumanReadableCopyright": "Copyright (c) 2026 The Emberfist developers. MIT licence.",
}
with open(path, "wb") as f:
    plistlib.dump(plist, f, sort_keys=True)
PY
  printf 'APPL????' >"$app/PkgInfo"
  cp "$notices" LICENSE "$stage/"
  sed "s/@VERSION@/$version/g; s/@MACOS@/$macos/g" tools/release/macos/README.txt >"$stage/README.txt"
  pack_zip "$stage" "$out/$name.zip"
fi

(cd "$out" && sha256sum -- emberfist[-_]*.tar.gz emberfist[-_]*.deb emberfist[-_]*.zip 2>/dev/null >SHA256SUMS) || true
rm -rf "$work"
echo "Made in $out:"
(cd "$out" && ls -l --time-style=+ emberfist[-_]* SHA256SUMS | awk '{print "  " $5 "\t" $NF}')
