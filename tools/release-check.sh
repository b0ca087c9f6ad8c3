#!/usr/bin/env bash
# Checks the linux download as a player gets it: unpacked into an empty folder and started there with no SDK on
# PATH and a fresh data folder, then installed into a throwaway HOME and uninstalled, with and without --purge;
# the .deb's files are started too. Needs a display (run it under xvfb-run -a) and the archives in artifacts/.
# Prints one line per check and ends with "release checks: passed=N failed=N"; exits 1 when any failed.
set -uo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/artifacts}"
version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
archive="$out/emberfist-$version-linux-x64.tar.gz"
deb="$out/emberfist_${version}_amd64.deb"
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
check "archive holds the binary, its libraries, content, icons, menu entry, README and scripts" bash -c '
  cd "$1" && for f in emberfist libraylib.so libe_sqlite3.so Content/heroes.json Content/bosses.json Content/levels.json \
    Content/settings.json emberfist.desktop icons/emberfist-64.png icons/emberfist-128.png icons/emberfist-256.png \
    README.txt NOTICES.txt install.sh uninstall.sh; do test -s "$f" || { echo "missing $f"; exit 1; }; done
  ! ls ./*.dll 2>/dev/null' _ "$dir"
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
  grep -qx "Exec=\"$h/.local/lib/emberfist/emberfist\"" "$h/.local/share/applications/emberfist.desktop" &&
  for s in 64 128 256; do test -s "$h/.local/share/icons/hicolor/${s}x$s/apps/emberfist.png" || exit 1; done' _ "$home"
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

if [ -f "$deb" ]; then
  check "the .deb's files start the game from /usr/bin through its link" bash -c '
    dpkg-deb -x "$1" "$2/deb" && test -L "$2/deb/usr/bin/emberfist"' _ "$deb" "$tmp"
  check "the .deb's binary draws the home screen" runs "$tmp/deb/usr/bin/emberfist"
fi

echo "release checks: passed=$passed failed=$failed"
[ "$failed" -eq 0 ]
