#!/usr/bin/env bash
# Writes a picture of every screen and panel into docs/screenshots/ (or the folder given) by driving the real game
# under a virtual display: a fresh profile walked from the consent gate to an interstitial.
# Extra arguments go to the game, e.g. --render-scale 1.5 --window 1920x1080 for full HD, --language de for German;
# --only 05-home,17-battle keeps just the pictures named (the tour still walks every screen to reach them).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/docs/screenshots}"
shift || true
size="1280x720"
only=""
game=()
while (($#)); do
  case "$1" in
    --only) only="${2:?--only needs a list of picture names}"; shift 2; continue ;;
    --window) size="${2:?--window needs a size}" ;;
  esac
  game+=("$1")
  shift
done

command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (package xvfb)." >&2; exit 1; }
dotnet build "$root/src/Desktop" -c Release -nologo -v quiet
mkdir -p "$out"
rm -f "$out"/[0-9][0-9]-*.png

xvfb-run -a -s "-screen 0 ${size}x24" \
  dotnet "$root/src/Desktop/bin/Release/net10.0/emberfist.dll" --tour "$out" "${game[@]}" | tee "$out/.tour.log"

if [[ -n "$only" ]]; then
  for f in "$out"/[0-9][0-9]-*.png; do
    [[ ",$only," == *",$(basename "$f" .png),"* ]] || rm -f "$f"
  done
fi

# The game's PNG writer is quick, not tight: recompress when ImageMagick is at hand.
if command -v convert >/dev/null; then
  for f in "$out"/[0-9][0-9]-*.png; do convert "$f" -strip -define png:compression-level=9 "$f"; done
fi

count=$(ls "$out"/[0-9][0-9]-*.png 2>/dev/null | wc -l)
echo "$count screenshots in $out"
if grep -q '^PROBLEM' "$out/.tour.log"; then
  echo "Some screens did not show as expected (see PROBLEM lines above)." >&2
  rm -f "$out/.tour.log"
  exit 1
fi
rm -f "$out/.tour.log"
