#!/bin/sh
# Puts The Well Garden in the desktop's menu for this user: a launcher in ~/.local/bin, the menu entry
# and the icon under ~/.local/share. The game itself stays in this folder; run this again if you move it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
launcher=$bin/the-well-garden

mkdir -p "$bin" "$data/applications"
# The folder's path goes into the launcher single-quoted, whatever characters it holds.
here_q=$(printf '%s' "$here" | sed "s/'/'\\\\''/g")
printf '#!/bin/sh\nexec '"'"'%s/WellGarden'"'"' "$@"\n' "$here_q" > "$launcher"
chmod 755 "$launcher"

for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir"/the-well-garden.* "$data/icons/hicolor/$size/apps/"
done

# Exec holds the launcher's path quoted, with the characters a desktop entry escapes escaped.
quoted=$(printf '%s' "$launcher" | sed 's/[\\"`$]/\\\\&/g')
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/the-well-garden.desktop" > "$data/applications/the-well-garden.desktop"
chmod 644 "$data/applications/the-well-garden.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "The Well Garden is in the menu (Games); from a terminal: $launcher"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works all the same)";; esac
