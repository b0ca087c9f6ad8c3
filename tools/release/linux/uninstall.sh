#!/bin/sh
# Removes what install.sh put under ~/.local, file by file from its list, and the folders it made once they are
# empty. Your progress (the profile) stays unless you pass --purge; then the home folder is left as it was before
# the install. Paths are only ever passed quoted and written with printf, so any HOME works.
set -eu

purge=0
quiet=0
for a in "$@"; do
  case "$a" in
    --purge) purge=1 ;;
    --quiet) quiet=1 ;;
    -h|--help) echo "Usage: uninstall.sh [--purge]   (--purge also deletes your saved progress)"; exit 0 ;;
    *) printf "uninstall.sh: unknown option '%s'; use --purge or nothing.\n" "$a" >&2; exit 2 ;;
  esac
done

lib="$HOME/.local/lib/emberfist"
list="$lib/installed-files"
if [ ! -f "$list" ]; then
  printf 'Emberfist is not installed for this user (no %s).\n' "$list" >&2
  exit 1
fi

profile=$(sed -n 's/^p //p' "$list" | head -n 1)
# Read the whole list before anything goes: the list is one of the files removed.
entries=$(cat "$list")
lines() { printf '%s\n' "$entries" | sed -n "s/^$1 //p"; }

lines f | while IFS= read -r file; do rm -f -- "$file"; done
if [ "$purge" = 1 ] && [ -n "$profile" ]; then
  rm -rf -- "$profile"
fi
# What the game makes by itself always goes: the painted art (made again on the next start) and the logs.
cache_root="${XDG_CACHE_HOME:-$HOME/.cache}"
case "$cache_root" in /*) ;; *) cache_root="$HOME/.cache" ;; esac
state_root="${XDG_STATE_HOME:-$HOME/.local/state}"
case "$state_root" in /*) ;; *) state_root="$HOME/.local/state" ;; esac
rm -rf -- "$cache_root/emberfist"
rm -rf -- "$state_root/emberfist"
# Folders innermost first, and only when nothing else has been put in them since: those install.sh made, and the
# cache and log roots that were not there before the install (the game made them).
left=$(mktemp)
trap 'rm -f "$left"' EXIT
{ lines d; lines g; } | LC_ALL=C sort -r | while IFS= read -r dir; do
  rmdir -- "$dir" 2>/dev/null || { [ -d "$dir" ] && printf '%s\n' "$dir" >> "$left"; } || true
done
# Kept progress keeps the folders around it: the next install takes them over, so a later --purge removes them too.
if [ -s "$left" ] && [ -n "$profile" ] && [ -d "$profile" ]; then
  printf '%s\n' "$entries" | grep -E '^[dg] ' | while IFS= read -r line; do
    grep -qxF -- "${line#? }" "$left" && printf '%s\n' "$line"
  done > "$profile/.folders-made" || true
fi

if [ "$purge" = 1 ]; then
  [ "$quiet" = 1 ] || echo "Emberfist is removed, and so is your progress."
elif [ "$quiet" = 0 ]; then
  printf 'Emberfist is removed. Your progress is kept in %s (run again with --purge to delete it).\n' "$profile"
fi
