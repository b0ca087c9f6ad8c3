#!/usr/bin/env bash
# Films a battle played by the bot under a virtual display and makes docs/battle.gif of it (or the file given).
# The film is the game's own screenshot service saving every 4th frame (EMBERFIST_FILM, see BattleFilm) on a
# throwaway profile; ImageMagick puts the frames together at 15 frames a second.
# Settings: LEVEL (0-based, default 5), HERO (default 1), FROM (first frame filmed, default 1500), LENGTH in seconds (default 9).
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-$root/docs/battle.gif}"
level="${LEVEL:-5}"
hero="${HERO:-1}"
from="${FROM:-1500}"
seconds="${LENGTH:-9}"
every=4
count=$((seconds * 60 / every))

command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (package xvfb)." >&2; exit 1; }
magick=/usr/bin/convert
[[ -x "$magick" ]] && "$magick" -version | grep -q ImageMagick || { echo "ImageMagick's convert is needed (package imagemagick)." >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# KEEP=DIR keeps the filmed frames there, to try other encodings without filming again.
film="${KEEP:-$work/film}"
rm -rf "$film"
dotnet build "$root/src/Desktop" -c Release -nologo -v quiet
XDG_DATA_HOME="$work/profile" EMBERFIST_FILM="$film" EMBERFIST_FILM_LEVEL="$level" EMBERFIST_FILM_HERO="$hero" \
  EMBERFIST_FILM_EVERY="$every" EMBERFIST_FILM_FROM="$from" EMBERFIST_FILM_COUNT="$count" \
  xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$root/src/Desktop/bin/Release/net10.0/emberfist.dll" --lockstep --no-sound --scene 5 --autoplay \
  --frames $((from + count * every + 10)) --screenshot "$work/last.png"

# Shrunk one by one first: a whole film at full size does not fit ImageMagick's memory limits.
mkdir -p "$work/small"
for f in "$film"/*.png; do "$magick" "$f" -resize 512x288 "$work/small/$(basename "$f")"; done
"$magick" -delay 7 -loop 0 "$work"/small/*.png +dither -colors 96 -fuzz 6% -layers OptimizeTransparency "$out"
echo "$(ls "$film" | wc -l) frames in $out ($(du -k "$out" | cut -f1) KB)"
