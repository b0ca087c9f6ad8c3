#!/usr/bin/env bash
# Makes the player downloads into artifacts/, all with the version in Directory.Build.props:
#   emberfist-V-linux-x64.tar.gz   native (AOT) binary, its libraries, content, icons, menu entry, install/uninstall
#   emberfist_V_amd64.deb          the same files for /usr (when dpkg-deb is here)
#   emberfist-V-win-x64.zip        self-contained, single-file, trimmed
#   emberfist-V-osx-arm64.zip      self-contained, single-file, trimmed
#   SHA256SUMS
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

version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "no <Version>X.Y.Z</Version> in Directory.Build.props"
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
mkdir -p "$stage"
cp "$pub/emberfist" "$pub/libraylib.so" "$pub/libe_sqlite3.so" "$stage/"
content "$pub" "$stage"
cp tools/release/linux/install.sh tools/release/linux/uninstall.sh tools/release/linux/emberfist.desktop "$notices" "$stage/"
chmod 755 "$stage/emberfist" "$stage/libraylib.so" "$stage/libe_sqlite3.so" "$stage/install.sh" "$stage/uninstall.sh"
readme linux "$stage/README.txt"
echo "Painting the icons ..."
dotnet run -c Release --project tools/Icon -- "$stage/icons" >/dev/null
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$work" -cf - "$name" | gzip -9n >"$out/$name.tar.gz"

# --- the same files as a Debian package -----------------------------------------------------------------
if command -v dpkg-deb >/dev/null; then
  deb="$work/deb"
  mkdir -p "$deb/DEBIAN" "$deb/usr/lib/emberfist" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/doc/emberfist"
  cp "$stage/emberfist" "$stage/libraylib.so" "$stage/libe_sqlite3.so" "$deb/usr/lib/emberfist/"
  cp -r "$stage/Content" "$deb/usr/lib/emberfist/"
  ln -s ../lib/emberfist/emberfist "$deb/usr/bin/emberfist"
  cp "$stage/emberfist.desktop" "$deb/usr/share/applications/"
  cp "$stage/README.txt" "$stage/NOTICES.txt" "$deb/usr/share/doc/emberfist/"
  for size in 64 128 256; do
    mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
    cp "$stage/icons/emberfist-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/emberfist.png"
  done
  cat >"$deb/usr/share/doc/emberfist/copyright" <<TXT
Emberfist $version: the game, its pictures and its sounds are made by the game's own code.
Bundled: raylib (zlib/libpng licence) and SQLite (public domain).
TXT
  find "$deb" -type d -exec chmod 755 {} +
  find "$deb/usr" -type f -exec chmod 644 {} +
  chmod 755 "$deb/usr/lib/emberfist/emberfist" "$deb/usr/lib/emberfist/libraylib.so" "$deb/usr/lib/emberfist/libe_sqlite3.so"
  cat >"$deb/DEBIAN/control" <<TXT
Package: emberfist
Version: $version
Architecture: amd64
Maintainer: Emberfist developers <team@emberfist.example>
Installed-Size: $(du -sk "$deb/usr" | cut -f1)
Depends: libc6 (>= 2.31), libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1
Recommends: libasound2
Section: games
Priority: optional
Description: single-player 2D side-view fighting game
 Pick a hero, pick a level, and fight its waves of bosses. Every picture and
 sound is made by the game's own code when it starts.
TXT
  find "$deb" -newermt "@$epoch" -exec touch -h -d "@$epoch" {} +
  SOURCE_DATE_EPOCH=$epoch dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/emberfist_${version}_amd64.deb" >/dev/null
fi

# --- win-x64 and osx-arm64: native AOT cannot cross-compile, so self-contained, single-file and trimmed ------
if [ "$linux_only" = 0 ]; then
  for rid in win-x64 osx-arm64; do
    pub="$work/publish/$rid"
    publish "$rid" "$pub" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true
    name="emberfist-$version-$rid"
    stage="$work/$name"
    mkdir -p "$stage"
    if [ "$rid" = win-x64 ]; then
      cp "$pub/emberfist.exe" "$pub/raylib.dll" "$pub/e_sqlite3.dll" "$stage/"
      readme windows "$stage/README.txt"
    else
      cp "$pub/emberfist" "$pub/libraylib.dylib" "$pub/libe_sqlite3.dylib" "$stage/"
      chmod 755 "$stage/emberfist" "$stage/libraylib.dylib" "$stage/libe_sqlite3.dylib"
      readme macos "$stage/README.txt"
    fi
    content "$pub" "$stage"
    cp "$notices" "$stage/"
    pack_zip "$stage" "$out/$name.zip"
  done
fi

(cd "$out" && sha256sum -- emberfist[-_]*.tar.gz emberfist[-_]*.deb emberfist[-_]*.zip 2>/dev/null >SHA256SUMS) || true
rm -rf "$work"
echo "Made in $out:"
(cd "$out" && ls -l --time-style=+ emberfist[-_]* SHA256SUMS | awk '{print "  " $5 "\t" $NF}')
