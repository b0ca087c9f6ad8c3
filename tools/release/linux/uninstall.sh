#!/bin/sh
# Removes what install.sh put under ~/.local, file by file from its list, and the folders it made once they are
# empty. Your progress (the profile) stays unless you pass --purge.
set -eu

purge=0
quiet=0
for a in "$@"; do
  case "$a" in
    --purge) purge=1 ;;
    --quiet) quiet=1 ;;
    -h|--help) echo "Usage: uninstall.sh [--purge]   (--purge also deletes your saved progress)"; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$a'; use --purge or nothing." >&2; exit 2 ;;
  esac
done

lib="$HOME/.local/lib/emberfist"
list="$lib/installed-files"
if [ ! -f "$list" ]; then
  echo "Emberfist is not installed for this user (no $list)." >&2
  exit 1
fi

profile=$(sed -n 's/^p //p' "$list" | head -n 1)
# Read the whole list before anything goes: the list is one of the files removed.
entries=$(cat "$list")

echo "$entries" | while IFS= read -r line; do
  case "$line" in "f "*) rm -f -- "${line#f }" ;; esac
done
# The progress goes before the folders, so a data folder install.sh made can go too.
if [ "$purge" = 1 ] && [ -n "$profile" ]; then
  rm -rf -- "$profile"
fi
# The painted-art cache is the game's own and is made again on the next start; ~/.cache goes only when empty.
cache_root="${XDG_CACHE_HOME:-$HOME/.cache}"
rm -rf -- "$cache_root/emberfist"
rmdir -- "$cache_root" 2>/dev/null || true
# Folders innermost first, and only when nothing else has been put in them since.
echo "$entries" | sed -n 's/^d //p' | sed -n '1!G;h;$p' | while IFS= read -r dir; do
  rmdir -- "$dir" 2>/dev/null || true
done

if [ "$purge" = 1 ]; then
  [ "$quiet" = 1 ] || echo "Emberfist is removed, and so is your progress."
elif [ "$quiet" = 0 ]; then
  echo "Emberfist is removed. Your progress is kept in $profile (run again with --purge to delete it)."
fi
