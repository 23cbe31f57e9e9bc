#!/bin/sh
# Takes The Well Garden out of the menu: the launcher, the menu entry and the icons that install.sh put
# there, and the game's cache. The save is kept unless you pass --save; this folder is left for you to delete.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -f "$HOME/.local/bin/the-well-garden" "$data/applications/the-well-garden.desktop"
rm -f "$data"/icons/hicolor/*/apps/the-well-garden.png "$data"/icons/hicolor/*/apps/the-well-garden.svg
# The title's pictures kept for a quicker start are only a cache.
rm -rf "${XDG_CACHE_HOME:-$HOME/.cache}/the-well-garden"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
if [ "${1:-}" = "--save" ]; then
  rm -rf "$data/the-well-garden"
  echo "Removed the menu entry, the launcher and the save."
else
  echo "Removed the menu entry and the launcher. The save is kept in $data/the-well-garden/ (uninstall.sh --save removes it)."
fi
