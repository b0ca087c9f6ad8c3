#!/bin/sh
# Installs Emberfist for you alone, under ~/.local: the game in ~/.local/lib/emberfist, a launcher in
# ~/.local/bin, a menu entry and icons under ~/.local/share. Needs no root and no .NET.
# Every file and folder it makes is written to a list, so uninstall.sh removes exactly those again.
set -eu

here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/emberfist"
bin="$HOME/.local/bin"
list="$lib/installed-files"

for f in emberfist libraylib.so libe_sqlite3.so Content/heroes.json emberfist.desktop \
         icons/emberfist-64.png icons/emberfist-128.png icons/emberfist-256.png uninstall.sh; do
  if [ ! -e "$here/$f" ]; then
    echo "install.sh: $f is missing beside this script; unpack the whole archive and run it from there." >&2
    exit 1
  fi
done

# An earlier install goes first, so nothing of an older version stays behind (the progress is kept).
if [ -f "$list" ]; then
  sh "$lib/uninstall.sh" --quiet
fi

if [ -e "$bin/emberfist" ] || [ -L "$bin/emberfist" ]; then
  echo "install.sh: $bin/emberfist exists and is not from this game's installer; move it away first." >&2
  exit 1
fi

made=$(mktemp)
trap 'rm -f "$made"' EXIT

folder() { # makes a folder and its missing parents, noting the ones it made, outermost first
  [ -d "$1" ] && return 0
  folder "$(dirname -- "$1")"
  mkdir -- "$1"
  echo "d $1" >> "$made"
}
put() { # put SOURCE TARGET MODE
  folder "$(dirname -- "$2")"
  cp -- "$1" "$2"
  chmod "$3" "$2"
  echo "f $2" >> "$made"
}

folder "$lib"
put "$here/emberfist" "$lib/emberfist" 755
put "$here/libraylib.so" "$lib/libraylib.so" 644
put "$here/libe_sqlite3.so" "$lib/libe_sqlite3.so" 644
for f in "$here"/Content/*; do put "$f" "$lib/Content/$(basename -- "$f")" 644; done
put "$here/uninstall.sh" "$lib/uninstall.sh" 755
for f in README.txt NOTICES.txt; do
  if [ -f "$here/$f" ]; then put "$here/$f" "$lib/$f" 644; fi
done

folder "$bin"
ln -s -- "$lib/emberfist" "$bin/emberfist"
echo "f $bin/emberfist" >> "$made"

folder "$data/applications"
# The menu starts the binary by its full path: ~/.local/bin is not on every desktop session's PATH.
sed "s|^Exec=.*|Exec=\"$lib/emberfist\"|" "$here/emberfist.desktop" > "$data/applications/emberfist.desktop"
chmod 644 "$data/applications/emberfist.desktop"
echo "f $data/applications/emberfist.desktop" >> "$made"

for size in 64 128 256; do
  put "$here/icons/emberfist-$size.png" "$data/icons/hicolor/${size}x${size}/apps/emberfist.png" 644
done

# The list itself is the last file; where the progress lives is noted for uninstall.sh --purge.
echo "p $data/emberfist" >> "$made"
echo "f $list" >> "$made"
cp -- "$made" "$list"
chmod 644 "$list"

echo "Emberfist is installed: start it from your application menu, or run $bin/emberfist"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH, so type the full path or use the menu.)" ;; esac
echo "To remove it: $lib/uninstall.sh (add --purge to delete your progress too)."
