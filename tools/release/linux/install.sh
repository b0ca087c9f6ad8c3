#!/bin/sh
# Installs Emberfist for you alone, under ~/.local: the game in ~/.local/lib/emberfist, a launcher in
# ~/.local/bin, a menu entry and icons under ~/.local/share. Needs no root and no .NET.
# Every file and folder it makes is written to a list, so uninstall.sh removes exactly those again.
# Paths are only ever passed quoted and written with printf, so any HOME works (spaces, &, %, quotes, backslashes).
set -eu

here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/emberfist"
bin="$HOME/.local/bin"
list="$lib/installed-files"
app_id=io.github.emberfist.Emberfist
sizes="48 64 128 256 512"
# Folders made for the game that an uninstall keeping the progress could not remove yet (see uninstall.sh).
kept="$data/emberfist/.folders-made"

case "$HOME$data" in *'
'*) echo "install.sh: the home folder's path holds a line break; the menu entry cannot name it." >&2; exit 1 ;; esac

for f in emberfist libraylib.so libe_sqlite3.so Content/heroes.json "$app_id.desktop" uninstall.sh; do
  if [ ! -e "$here/$f" ]; then
    echo "install.sh: $f is missing beside this script; unpack the whole archive and run it from there." >&2
    exit 1
  fi
done
for size in $sizes; do
  [ -e "$here/icons/emberfist-$size.png" ] || { echo "install.sh: icons/emberfist-$size.png is missing beside this script." >&2; exit 1; }
done

# An earlier install goes first, so nothing of an older version stays behind (the progress is kept).
if [ -f "$list" ]; then
  sh "$lib/uninstall.sh" --quiet
fi

if [ -e "$bin/emberfist" ] || [ -L "$bin/emberfist" ]; then
  printf "install.sh: %s exists and is not from this game's installer; move it away first.\n" "$bin/emberfist" >&2
  exit 1
fi

made=$(mktemp)
trap 'rm -f "$made"' EXIT
note() { printf '%s %s\n' "$1" "$2" >> "$made"; }

# Folders an earlier install made and had to leave for the progress are this install's to remove again.
if [ -f "$kept" ]; then
  grep -E '^[dg] ' "$kept" >> "$made" || true
  rm -f -- "$kept"
fi

folder() { # makes a folder and its missing parents, noting the ones it made, outermost first
  [ -d "$1" ] && return 0
  folder "$(dirname -- "$1")"
  mkdir -- "$1"
  note d "$1"
}
put() { # put SOURCE TARGET MODE
  folder "$(dirname -- "$2")"
  cp -- "$1" "$2"
  chmod "$3" "$2"
  note f "$2"
}

# The game makes its cache and log folders' parents itself when it runs; those it makes are removed with it.
cache_root="${XDG_CACHE_HOME:-$HOME/.cache}"
case "$cache_root" in /*) ;; *) cache_root="$HOME/.cache" ;; esac
state_root="${XDG_STATE_HOME:-$HOME/.local/state}"
case "$state_root" in /*) ;; *) state_root="$HOME/.local/state" ;; esac
for root in "$cache_root" "$state_root"; do
  [ -d "$root" ] || grep -qxF "g $root" "$made" || note g "$root"
done

folder "$lib"
put "$here/emberfist" "$lib/emberfist" 755
put "$here/libraylib.so" "$lib/libraylib.so" 644
put "$here/libe_sqlite3.so" "$lib/libe_sqlite3.so" 644
for f in "$here"/Content/*; do put "$f" "$lib/Content/$(basename -- "$f")" 644; done
put "$here/uninstall.sh" "$lib/uninstall.sh" 755
for f in README.txt NOTICES.txt LICENSE; do
  if [ -f "$here/$f" ]; then put "$here/$f" "$lib/$f" 644; fi
done

folder "$bin"
ln -s -- "$lib/emberfist" "$bin/emberfist"
note f "$bin/emberfist"

folder "$data/applications"
# The menu starts the binary by its full path: ~/.local/bin is not on every desktop session's PATH. The path is
# quoted as the desktop entry rules ask: \ " ` $ escaped inside the quotes (backslashes twice over), % doubled.
exec_path=$(printf '%s' "$lib/emberfist" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
entry="$data/applications/$app_id.desktop"
EXEC_LINE="Exec=\"$exec_path\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' "$here/$app_id.desktop" > "$entry"
chmod 644 "$entry"
note f "$entry"

for size in $sizes; do
  put "$here/icons/emberfist-$size.png" "$data/icons/hicolor/${size}x${size}/apps/emberfist.png" 644
done

# The list itself is the last file; where the progress lives is noted for uninstall.sh --purge.
note p "$data/emberfist"
note f "$list"
cp -- "$made" "$list"
chmod 644 "$list"

printf 'Emberfist is installed: start it from your application menu, or run %s\n' "$bin/emberfist"
case ":$PATH:" in *":$bin:"*) ;; *) printf '(%s is not on your PATH, so type the full path or use the menu.)\n' "$bin" ;; esac
printf 'To remove it: %s (add --purge to delete your progress too).\n' "$lib/uninstall.sh"
