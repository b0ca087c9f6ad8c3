#!/usr/bin/env bash
# Films a battle played by the bot under a virtual display and makes docs/battle.gif of it (or the file given).
# The film is the game's own screenshot service saving every 4th frame (the desktop's --film options, see BattleFilm)
# on a fresh profile in memory, so no saved profile is touched; ImageMagick puts the frames together at 15 frames a second.
# Usage: tools/battle-gif.sh [--level N] [--hero N] [--from N] [--seconds N] [--keep DIR] [OUT.gif]
#   --level: 0-based, default 5; --hero: default 1; --from: first frame filmed, default 1500; --seconds: default 9;
#   --keep DIR keeps the filmed frames there, to try other encodings without filming again.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/docs/battle.gif"
level=5
hero=1
from=1500
seconds=9
keep=""
while (($#)); do
  case "$1" in
    --level | --hero | --from | --seconds | --keep)
      [[ $# -ge 2 ]] || { echo "$1 needs a value." >&2; exit 2; }
      case "$1" in
        --level) level="$2" ;;
        --hero) hero="$2" ;;
        --from) from="$2" ;;
        --seconds) seconds="$2" ;;
        --keep) keep="$2" ;;
      esac
      shift 2 ;;
    -*) echo "Unknown option $1; the options are at the top of $0." >&2; exit 2 ;;
    *) out="$1"; shift ;;
  esac
done
[[ "$seconds" =~ ^[0-9]+$ ]] || { echo "--seconds needs a whole number." >&2; exit 2; }
every=4
count=$((seconds * 60 / every))

command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (package xvfb)." >&2; exit 1; }
magick=/usr/bin/convert
[[ -x "$magick" ]] && "$magick" -version | grep -q ImageMagick || { echo "ImageMagick's convert is needed (package imagemagick)." >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
film="${keep:-$work/film}"
rm -rf "$film"
dotnet build "$root/src/Desktop" -c Release -nologo -v quiet
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$root/src/Desktop/bin/Release/net10.0/emberfist.dll" --no-sound --scene 5 --autoplay \
  --film "$film" --film-level "$level" --film-hero "$hero" --film-every "$every" --film-from "$from" --film-count "$count" \
  --frames $((from + count * every + 10)) --screenshot "$work/last.png"

# Shrunk one by one first: a whole film at full size does not fit ImageMagick's memory limits.
mkdir -p "$work/small"
for f in "$film"/*.png; do "$magick" "$f" -resize 512x288 "$work/small/$(basename "$f")"; done
"$magick" -delay 7 -loop 0 "$work"/small/*.png +dither -colors 96 -fuzz 6% -layers OptimizeTransparency "$out"
echo "$(ls "$film" | wc -l) frames in $out ($(du -k "$out" | cut -f1) KB)"
