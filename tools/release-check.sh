#!/usr/bin/env bash
# Checks the downloads as players get them. Linux: unpacked into an empty folder and started there with no SDK on
# PATH and a fresh data folder, then installed into throwaway HOMEs (one with spaces, &, %, quotes and a backslash
# in its path) and uninstalled, with and without --purge. The .deb: its files started, lintian and appstreamcli
# where they are installed. Windows: the exe's header and resources, and, where wine is installed, the zip started
# under it. macOS: the app bundle's structure and Info.plist (it cannot start here). Every download holds the licence.
# Needs a display (run it under xvfb-run -a) and the archives in artifacts/.
# Prints one line per check and ends with "release checks: passed=N failed=N"; exits 1 when any failed.
set -uo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/artifacts}"
version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
archive="$out/emberfist-$version-linux-x64.tar.gz"
deb="$out/emberfist_${version}_amd64.deb"
winzip="$out/emberfist-$version-win-x64.zip"
maczip="$out/emberfist-$version-osx-arm64.zip"
app_id=io.github.emberfist.Emberfist
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
passed=0
failed=0

check() { # check NAME COMMAND...: one counted check
  local name=$1
  shift
  if "$@" >"$tmp/last.log" 2>&1; then
    passed=$((passed + 1))
    echo "PASS  $name"
  else
    failed=$((failed + 1))
    echo "FAIL  $name"
    sed 's/^/      /' "$tmp/last.log" | tail -n 20
  fi
}

# picture PNG: a 1280x720 screenshot with a real scene in it, not one flat colour.
picture() {
  python3 - "$1" <<'PY'
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
at, idat = 8, b""
while at < len(data):
    n, kind = struct.unpack(">I4s", data[at:at + 8])
    body = data[at + 8:at + 8 + n]
    assert zlib.crc32(kind + body) == struct.unpack(">I", data[at + 8 + n:at + 12 + n])[0], "bad CRC"
    if kind == b"IHDR": w, h, depth, colour = struct.unpack(">IIBB", body[:10])
    if kind == b"IDAT": idat += body
    at += 12 + n
assert (w, h) == (1280, 720), f"size {w}x{h}"
assert depth == 8 and colour in (2, 6), f"depth {depth} colour type {colour}"
bpp = 4 if colour == 6 else 3
raw, stride, prev, rows = zlib.decompress(idat), w * bpp, bytearray(w * bpp), []
for y in range(h):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(line); prev = line
counts, total = {}, 0
for line in rows[::4]:
    for x in range(0, stride, bpp * 4):
        px = bytes(line[x:x + 3]); counts[px] = counts.get(px, 0) + 1; total += 1
top = max(counts.values()) / total
print(f"{len(counts)} colours in the sample, the commonest covers {top:.0%}")
assert len(counts) > 300 and top < 0.5, "the picture is nearly flat"
PY
}

# same_picture A B: two PNGs with the same pixels, whatever their encoding.
# unzip ZIP FOLDER: unpacked with the modes the zip keeps (python's own -e drops them).
unzip_keep() {
  python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
with zipfile.ZipFile(sys.argv[1]) as z:
    for info in z.infolist():
        path = z.extract(info, sys.argv[2])
        if info.external_attr >> 16:
            os.chmod(path, info.external_attr >> 16 & 0o777)
PY
}

same_picture() {
  python3 - "$1" "$2" <<'PY'
import struct, sys, zlib
def pixels(path):
    data, at, idat = open(path, "rb").read(), 8, b""
    while at < len(data):
        n, kind = struct.unpack(">I4s", data[at:at + 8])
        if kind == b"IHDR": head = data[at + 8:at + 18]
        if kind == b"IDAT": idat += data[at + 8:at + 8 + n]
        at += 12 + n
    return head, zlib.decompress(idat)
(ha, a), (hb, b) = pixels(sys.argv[1]), pixels(sys.argv[2])
assert ha == hb, "different sizes or pixel formats"
if a != b:
    differ = sum(1 for x, y in zip(a, b) if x != y)
    sys.exit(f"{differ} of {len(a)} bytes of the pictures differ")
print("the same pixels")
PY
}

# runs GAME: the binary started with nothing of the developer's environment, on a fresh data folder.
runs() {
  local game=$1 data="$tmp/data-$RANDOM"
  env -i PATH=/usr/bin:/bin DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" HOME="$tmp/nohome" XDG_DATA_HOME="$data" \
    DOTNET_ROOT=/nonexistent "$game" --screenshot "$tmp/shot.png" --frames 120 --scene 2 --no-sound || return 1
  picture "$tmp/shot.png" && test -s "$data/emberfist/profile.db"
}

# leaves_only HOME PATH...: after uninstalling, nothing but the listed paths (the profile and its parents) is left.
leaves_only() {
  local home=$1
  shift
  local left expected
  left=$(cd "$home" && find . -mindepth 1 | sort)
  expected=$(printf '%s\n' "$@" | sort)
  [ "$left" = "$expected" ] || { echo "left behind:"; echo "$left"; echo "expected:"; echo "$expected"; return 1; }
}

[ -n "${DISPLAY:-}" ] || { echo "release-check: no display; run it under xvfb-run -a" >&2; exit 2; }
# The player's environment is only PATH, HOME and the display (with its cookie: xvfb-run's server asks for it).
export DISPLAY XAUTHORITY="${XAUTHORITY:-}"

unpacked="$tmp/unpacked"
mkdir -p "$unpacked"
check "archive unpacks into an empty folder" tar -xzf "$archive" -C "$unpacked"
dir="$unpacked/emberfist-$version-linux-x64"
check "archive holds the binary, its libraries, content, icons, menu entry, README, licence and scripts" bash -c '
  cd "$1" && for f in emberfist libraylib.so libe_sqlite3.so Content/heroes.json Content/bosses.json Content/levels.json \
    Content/settings.json "$2.desktop" icons/emberfist-48.png icons/emberfist-64.png icons/emberfist-128.png \
    icons/emberfist-256.png icons/emberfist-512.png README.txt NOTICES.txt LICENSE install.sh uninstall.sh; do
    test -s "$f" || { echo "missing $f"; exit 1; }; done
  ! ls ./*.dll 2>/dev/null' _ "$dir" "$app_id"
check "the licence is MIT, the developers' own, in the archive" bash -c '
  grep -q "^MIT License" "$1/LICENSE" && grep -q "Copyright (c) [0-9]* The Emberfist developers" "$1/LICENSE"' _ "$dir"
check "binary is native: no .NET runtime among its libraries" bash -c '! ldd "$1" | grep -Ei "coreclr|hostfxr|clrjit"' _ "$dir/emberfist"
check "--version names the version set in Directory.Build.props" bash -c '[ "$("$1" --version)" = "Emberfist $2" ]' _ "$dir/emberfist" "$version"
check "unpacked binary draws the home screen and saves a profile, exit code 0" runs "$dir/emberfist"
check "started in its folder with a HOME not made yet, the profile goes to that HOME, nothing into the folder" bash -c '
  cd "$1" && before=$(find . | sort) &&
  env -i PATH=/usr/bin:/bin DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" HOME="$2" ./emberfist --frames 5 --no-sound &&
  test -s "$2/.local/share/emberfist/profile.db" && [ "$before" = "$(find . | sort)" ]' _ "$dir" "$tmp/home-not-made"
check "SHA256SUMS matches the archives" bash -c 'cd "$1" && sha256sum --quiet -c SHA256SUMS' _ "$out"

home="$tmp/home"
mkdir -p "$home"
as_player() { env -i PATH=/usr/bin:/bin HOME="$home" "$@"; }
check "install.sh installs into ~/.local" as_player sh "$dir/install.sh"
check "installed files are where the desktop looks for them" bash -c '
  h=$1; test -x "$h/.local/lib/emberfist/emberfist" && test -L "$h/.local/bin/emberfist" &&
  test -f "$h/.local/lib/emberfist/Content/levels.json" &&
  grep -qx "Exec=\"$h/.local/lib/emberfist/emberfist\"" "$h/.local/share/applications/'"$app_id"'.desktop" &&
  for s in 48 64 128 256 512; do test -s "$h/.local/share/icons/hicolor/${s}x$s/apps/emberfist.png" || exit 1; done' _ "$home"
check "installed launcher starts the game and keeps its progress in ~/.local/share" bash -c '
  env -i PATH=/usr/bin:/bin HOME="$1" DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" "$1/.local/bin/emberfist" --screenshot "$2" --frames 30 --no-sound &&
  test -s "$1/.local/share/emberfist/profile.db"' _ "$home" "$tmp/installed.png"
check "installing again over an install works" as_player sh "$dir/install.sh"
check "uninstall.sh runs" as_player sh "$home/.local/lib/emberfist/uninstall.sh"
check "uninstall leaves nothing but the profile" leaves_only "$home" ./.local ./.local/share ./.local/share/emberfist \
  $(cd "$home" && find ./.local/share/emberfist -mindepth 1 2>/dev/null)
check "install, play, uninstall --purge leaves a fresh home empty" bash -c '
  mkdir -p "$1" && env -i PATH=/usr/bin:/bin HOME="$1" sh "$2/install.sh" >/dev/null &&
  env -i PATH=/usr/bin:/bin HOME="$1" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$1/.local/bin/emberfist" --frames 5 --no-sound &&
  test -s "$1/.local/share/emberfist/profile.db" &&
  env -i PATH=/usr/bin:/bin HOME="$1" sh "$1/.local/lib/emberfist/uninstall.sh" --purge >/dev/null &&
  left=$(find "$1" -mindepth 1) && { [ -z "$left" ] || { echo "left behind: $left"; exit 1; }; }' _ "$tmp/home2" "$dir"

# --- an odd HOME: spaces, &, %, quotes and a backslash ----------------------------------------------------
snapshot() { (cd "$1" && find . -mindepth 1 -printf '%p %y %m\n' | LC_ALL=C sort); }
# desktop_exec FILE: the program the menu entry's Exec line starts, unquoted by the desktop entry rules.
desktop_exec() {
  python3 - "$1" <<'PY'
import sys
line = next(l for l in open(sys.argv[1], encoding="utf-8").read().splitlines() if l.startswith("Exec="))[5:]
# The string rule first (\\ \s \n \t \r), then the quoting rule, then %% for a literal %.
value, i = "", 0
while i < len(line):
    if line[i] == "\\" and i + 1 < len(line) and line[i + 1] in "\\sntr":
        value += {"\\": "\\", "s": " ", "n": "\n", "t": "\t", "r": "\r"}[line[i + 1]]; i += 2
    elif line[i] == "\\":
        sys.exit(f"a backslash the string rule does not know in {line!r}")
    else:
        value += line[i]; i += 1
assert value.startswith('"'), f"the program is not quoted: {value!r}"
arg, i = "", 1
while value[i] != '"':
    if value[i] == "\\":
        assert value[i + 1] in '"`$\\', f"an escape the quoting rule does not allow in {value!r}"
        i += 1
    else:
        assert value[i] not in '`$', f"an unescaped {value[i]} in {value!r}"
    arg += value[i]; i += 1
assert value[i + 1:].strip() == "", f"more after the program: {value!r}"
assert arg.replace("%%", "") .count("%") == 0, f"a lone % (a field code) in {arg!r}"
print(arg.replace("%%", "%"))
PY
}
# cycle HOME: install, play, uninstall keeping the progress, install again, uninstall --purge: HOME as it was.
cycle() {
  local h=$1 before
  before=$(snapshot "$h")
  env -i PATH=/usr/bin:/bin HOME="$h" sh "$dir/install.sh" >/dev/null &&
    env -i PATH=/usr/bin:/bin HOME="$h" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$h/.local/bin/emberfist" --frames 5 --no-sound &&
    test -s "$h/.local/share/emberfist/profile.db" &&
    env -i PATH=/usr/bin:/bin HOME="$h" sh "$h/.local/lib/emberfist/uninstall.sh" >/dev/null &&
    test -s "$h/.local/share/emberfist/profile.db" &&
    env -i PATH=/usr/bin:/bin HOME="$h" sh "$dir/install.sh" >/dev/null &&
    env -i PATH=/usr/bin:/bin HOME="$h" sh "$h/.local/lib/emberfist/uninstall.sh" --purge >/dev/null || return 1
  [ "$before" = "$(snapshot "$h")" ] || { echo "HOME changed:"; diff <(echo "$before") <(snapshot "$h"); return 1; }
}
export -f snapshot desktop_exec cycle same_picture unzip_keep
export dir
odd="$tmp/odd home & 100% \"quoted\" 'too' \$HOME \`x\` back\\slash"
mkdir -p "$odd/.cache/other-program" "$odd/.local/share/other-program"
check "with an odd HOME, install.sh writes a menu entry that names the binary by the desktop entry rules" bash -c '
  env -i PATH=/usr/bin:/bin HOME="$1" sh "$2/install.sh" >/dev/null &&
  exe=$(desktop_exec "$1/.local/share/applications/$3.desktop") &&
  [ "$exe" = "$1/.local/lib/emberfist/emberfist" ] || { echo "Exec names: $exe"; exit 1; }
  if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$1/.local/share/applications/$3.desktop"; fi' _ "$odd" "$dir" "$app_id"
check "with an odd HOME, the menu entry's program starts the game and saves the progress there" bash -c '
  exe=$(desktop_exec "$1/.local/share/applications/$2.desktop") &&
  env -i PATH=/usr/bin:/bin HOME="$1" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$exe" --frames 5 --no-sound &&
  test -s "$1/.local/share/emberfist/profile.db" &&
  env -i PATH=/usr/bin:/bin HOME="$1" sh "$1/.local/lib/emberfist/uninstall.sh" --purge >/dev/null' _ "$odd" "$app_id"
check "with an odd HOME holding other programs' folders, install, play, uninstall, install, --purge leaves it as it was" cycle "$odd"
check "with an odd HOME not made yet, the same round leaves it empty" bash -c 'mkdir -p "$1" && cycle "$1"' _ "$odd, fresh"

# --- the Debian package -----------------------------------------------------------------------------------
if [ -f "$deb" ]; then
  check "the .deb's files start the game from /usr/games through its link" bash -c '
    dpkg-deb -x "$1" "$2/deb" && test -L "$2/deb/usr/games/emberfist" && test -x "$2/deb/usr/games/emberfist"' _ "$deb" "$tmp"
  check "the .deb's binary draws the home screen" runs "$tmp/deb/usr/games/emberfist"
  check "the .deb carries the menu entry, metainfo, icons 48 to 512, manual page, changelog and licence" bash -c '
    cd "$1/deb/usr/share" && for f in "applications/$2.desktop" "metainfo/$2.metainfo.xml" man/man6/emberfist.6.gz \
      doc/emberfist/changelog.gz doc/emberfist/copyright doc/emberfist/README doc/emberfist/NOTICES.txt; do
      test -s "$f" || { echo "missing $f"; exit 1; }; done
    for s in 48 64 128 256 512; do test -s "icons/hicolor/${s}x$s/apps/emberfist.png" || { echo "no $s px icon"; exit 1; }; done
    grep -q "^Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/" doc/emberfist/copyright &&
    grep -q "^License: MIT" doc/emberfist/copyright && grep -q "The Emberfist developers" doc/emberfist/copyright' _ "$tmp" "$app_id"
  check "the .deb's libraries are 644 and stripped, its Depends from dpkg-shlibdeps" bash -c '
    for l in libraylib.so libe_sqlite3.so; do
      f="$1/deb/usr/lib/emberfist/$l"; [ "$(stat -c %a "$f")" = 644 ] || { echo "$l is $(stat -c %a "$f")"; exit 1; }
      ! file "$f" | grep -q "not stripped" || { echo "$l is not stripped"; exit 1; }; done
    dpkg-deb -f "$2" Depends | grep -Eq "^libc6 \(>= [0-9.]+\)" || { dpkg-deb -f "$2" Depends; exit 1; }' _ "$tmp" "$deb"
  check "the manual page lists every option --help lists" python3 - "$tmp/deb" <<'PY'
import gzip, re, subprocess, sys
root = sys.argv[1]
help = subprocess.run([root + "/usr/games/emberfist", "--help"], check=True, capture_output=True, text=True).stdout
# The first column of each line under "Options:" names the option and its other spellings.
options = help.split("Options:", 1)[1]
listed = {n for line in options.splitlines() if line.strip()
          for n in re.findall(r"--[a-z][a-z-]*", re.split(r"\s{2,}", line.strip())[0])}
page = gzip.open(root + "/usr/share/man/man6/emberfist.6.gz", "rt", encoding="utf-8").read()
named = {n.replace("\\-", "-") for n in re.findall(r"^\\fB(\\-\\-[a-z\\-]+)\\fR", page, re.M)}
assert listed and listed == named, f"only in --help: {sorted(listed - named)}; only in the page: {sorted(named - listed)}"
print(f"{len(listed)} options in both")
PY
  if command -v lintian >/dev/null; then
    check "lintian finds no error or warning in the .deb" bash -c '
      lintian --fail-on error,warning "$1" || exit 1; lintian --pedantic --info "$1" || true' _ "$deb"
  fi
  if command -v appstreamcli >/dev/null; then
    check "appstreamcli validates the metainfo" appstreamcli validate --no-net --explain "$tmp/deb/usr/share/metainfo/$app_id.metainfo.xml"
  fi
fi

# --- Windows ----------------------------------------------------------------------------------------------
if [ -f "$winzip" ]; then
  win="$tmp/win"
  check "the Windows zip holds the exe, its libraries, content, README and licence" bash -c '
    mkdir -p "$2" && unzip_keep "$1" "$2" && cd "$2/emberfist-$3-win-x64" &&
    for f in emberfist.exe raylib.dll e_sqlite3.dll Content/heroes.json README.txt NOTICES.txt LICENSE.txt; do
      test -s "$f" || { echo "missing $f"; exit 1; }; done && grep -q "^MIT License" LICENSE.txt' _ "$winzip" "$win" "$version"
  check "emberfist.exe is a window program with the game's icon and version information" python3 - "$win/emberfist-$version-win-x64/emberfist.exe" "$version" <<'PY'
import struct, sys
data, version = open(sys.argv[1], "rb").read(), sys.argv[2]
pe = struct.unpack_from("<I", data, 0x3C)[0]
assert data[pe:pe + 4] == b"PE\0\0", "not a PE file"
sections, opt_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
opt = pe + 24
subsystem = struct.unpack_from("<H", data, opt + 68)[0]
assert subsystem == 2, f"PE subsystem {subsystem}: a console program (2 is a window program)"
rva = struct.unpack_from("<I", data, opt + (112 if struct.unpack_from("<H", data, opt)[0] == 0x20B else 96) + 16)[0]
table = opt + opt_size
def offset(r):
    for i in range(sections):
        va, size, raw = struct.unpack_from("<III", data, table + 40 * i + 12)
        if va <= r < va + max(size, 1): return raw + r - va
    raise ValueError("address outside every section")
root = offset(rva)
named, ids = struct.unpack_from("<HH", data, root + 12)
types = {struct.unpack_from("<I", data, root + 16 + 8 * i)[0] for i in range(named + ids)}
assert 3 in types and 14 in types, f"no icon among the resource types {sorted(types)}"
assert 16 in types, "no version information"
for text in (f"{version}", "Emberfist", "The Emberfist developers"):
    assert text.encode("utf-16-le") in data, f"the version information does not say {text!r}"
print(f"subsystem {subsystem}, resource types {sorted(types)}")
PY
  if command -v wine >/dev/null; then
    # A prefix of its own, without the runtime installers wine offers, quiet.
    wine_env=(env -i PATH=/usr/bin:/bin HOME="$tmp/wine-home" WINEPREFIX="$tmp/wine" WINEDEBUG=-all
      WINEDLLOVERRIDES="mscoree,mshtml=" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY")
    exe="$win/emberfist-$version-win-x64/emberfist.exe"
    mkdir -p "$tmp/wine-home"
    "${wine_env[@]}" wineboot -i >/dev/null 2>&1 || true
    check "under wine, --version names the version" bash -c '
      said=$("$@" --version | tr -d "\r"); [ "$said" = "Emberfist '"$version"'" ] || { echo "said: $said"; exit 1; }' _ "${wine_env[@]}" wine "$exe"
    check "under wine, the Windows build draws the same picture as the Linux build" bash -c '
      "$@" --screenshot "Z:$0/wine-shot.png" --frames 120 --scene 2 --no-sound &&
      env -i PATH=/usr/bin:/bin DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" HOME="$0/linux-home" "'"$dir"'/emberfist" \
        --screenshot "$0/linux-shot.png" --frames 120 --scene 2 --no-sound &&
      same_picture "$0/wine-shot.png" "$0/linux-shot.png"' "$tmp" "${wine_env[@]}" wine "$exe"
    check "under wine, the profile and the cache are in the local app data folder" bash -c '
      local=$(find "$1/drive_c/users" -maxdepth 3 -path "*/AppData/Local" | head -n 1)
      test -s "$local/emberfist/profile.db" && test -d "$local/emberfist/cache" &&
      ! find "$1/drive_c/users" -path "*/.cache*" | grep -q . || { find "$1/drive_c/users" -path "*emberfist*"; exit 1; }' _ "$tmp/wine"
  fi
fi

# --- macOS ------------------------------------------------------------------------------------------------
if [ -f "$maczip" ]; then
  mac="$tmp/mac"
  check "the macOS zip holds Emberfist.app, README and licence" bash -c '
    mkdir -p "$2" && unzip_keep "$1" "$2" && cd "$2/emberfist-$3-osx-arm64" &&
    for f in Emberfist.app/Contents/Info.plist Emberfist.app/Contents/PkgInfo Emberfist.app/Contents/MacOS/emberfist \
      Emberfist.app/Contents/MacOS/libraylib.dylib Emberfist.app/Contents/MacOS/libe_sqlite3.dylib \
      Emberfist.app/Contents/Resources/emberfist.icns Emberfist.app/Contents/Resources/Content/heroes.json \
      README.txt NOTICES.txt LICENSE; do test -s "$f" || { echo "missing $f"; exit 1; }; done &&
    test -x Emberfist.app/Contents/MacOS/emberfist && grep -q "^MIT License" LICENSE' _ "$maczip" "$mac" "$version"
  check "the app's Info.plist names its bundle id, version, program, icon and the macOS its libraries need" python3 - \
      "$mac/emberfist-$version-osx-arm64" "$version" "$app_id" "$root/tools/release/macos/minos.py" <<'PY'
import os, plistlib, subprocess, sys
folder, version, app_id, minos = sys.argv[1:]
contents = os.path.join(folder, "Emberfist.app", "Contents")
with open(os.path.join(contents, "Info.plist"), "rb") as f:
    plist = plistlib.load(f)
want = {"CFBundleIdentifier": app_id, "CFBundleShortVersionString": version, "CFBundleVersion": version,
        "CFBundlePackageType": "APPL", "CFBundleExecutable": "emberfist", "CFBundleIconFile": "emberfist.icns"}
for key, value in want.items():
    assert plist.get(key) == value, f"{key} is {plist.get(key)!r}, not {value!r}"
macos = os.path.join(contents, "MacOS")
assert os.access(os.path.join(macos, plist["CFBundleExecutable"]), os.X_OK), "the program is not executable"
with open(os.path.join(contents, "Resources", plist["CFBundleIconFile"]), "rb") as f:
    assert f.read(4) == b"icns", "the icon is not an .icns"
need = subprocess.run([sys.executable, minos] + [os.path.join(macos, n) for n in sorted(os.listdir(macos))],
                      check=True, capture_output=True, text=True).stdout.strip()
assert plist.get("LSMinimumSystemVersion") == need, f"LSMinimumSystemVersion {plist.get('LSMinimumSystemVersion')!r}, the binaries need {need}"
readme = open(os.path.join(folder, "README.txt"), encoding="utf-8").read()
assert f"macOS {need}" in readme, f"the README does not say macOS {need}"
print(f"{app_id} {version}, macOS {need} or later")
PY
fi

echo "release checks: passed=$passed failed=$failed"
[ "$failed" -eq 0 ]
