#!/usr/bin/env bash
# Films a battle played by the bot under a virtual display and makes docs/battle.webp of it (or the file given): an
# animated WebP at the game's own size, 1280x720, with every frame, so hit-pauses and beam telegraphs show as played.
# The film is the game's own screenshot service saving each frame (the desktop's --film options, see BattleFilm) on a
# fresh profile in memory, so no saved profile is touched; img2webp puts the frames together at 60 frames a second.
# Usage: tools/battle-film.sh [--level N] [--hero N] [--from N] [--seconds N] [--quality N] [--keep DIR] [OUT.webp]
#   --level: 0-based, default 5; --hero: default 0 (the one with a beam); --from: first frame filmed, default 540
#   (a beam landing, a boss breaking apart, the next one's beam telegraph); --seconds: default 7;
#   --quality: WebP quality 0-100, default 55; --keep DIR keeps the filmed frames there, to try other encodings
#   without filming again.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/docs/battle.webp"
level=5
hero=0
from=540
seconds=7
quality=55
keep=""
while (($#)); do
  case "$1" in
    --level | --hero | --from | --seconds | --quality | --keep)
      [[ $# -ge 2 ]] || { echo "$1 needs a value." >&2; exit 2; }
      case "$1" in
        --level) level="$2" ;;
        --hero) hero="$2" ;;
        --from) from="$2" ;;
        --seconds) seconds="$2" ;;
        --quality) quality="$2" ;;
        --keep) keep="$2" ;;
      esac
      shift 2 ;;
    -*) echo "Unknown option $1; the options are at the top of $0." >&2; exit 2 ;;
    *) out="$1"; shift ;;
  esac
done
for n in "$level" "$hero" "$from" "$seconds" "$quality"; do
  [[ "$n" =~ ^[0-9]+$ ]] || { echo "--level, --hero, --from, --seconds and --quality take whole numbers." >&2; exit 2; }
done
count=$((seconds * 60))

command -v xvfb-run >/dev/null || { echo "xvfb-run is needed (package xvfb)." >&2; exit 1; }
command -v img2webp >/dev/null || { echo "img2webp is needed (package webp)." >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
film="${keep:-$work/film}"
rm -rf "$film"
dotnet build "$root/src/Desktop" -c Release -nologo -v quiet
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet "$root/src/Desktop/bin/Release/net10.0/emberfist.dll" --no-sound --scene 5 --autoplay \
  --film "$film" --film-level "$level" --film-hero "$hero" --film-every 1 --film-from "$from" --film-count "$count" \
  --frames $((from + count + 10)) --screenshot "$work/last.png"

# 17 ms a frame: WebP counts whole milliseconds, the nearest to a 60th of a second.
img2webp -loop 0 -lossy -q "$quality" -m 4 -d 17 "$film"/*.png -o "$out" >/dev/null
frames=$(ls "$film" | wc -l)
size=$(du -k "$out" | cut -f1)
echo "$frames frames in $out ($size KB)"
((size < 10240)) || { echo "The film is over 10 MB: try a lower --quality or fewer --seconds." >&2; exit 1; }
