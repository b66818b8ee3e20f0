#!/bin/sh
# Installs this folder for the current user: the program under ~/.local/opt/rickshaw (or the folder
# given), a "rickshaw" command in ~/.local/bin, the icon and the menu entry. Run it again to update;
# run it with --uninstall to remove all of it (saved progress in the data folder stays).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
dest="$HOME/.local/opt/rickshaw"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$bin/rickshaw" "$apps/rickshaw.desktop" "$icons/rickshaw.png"
  rm -rf "$dest"
  echo "rickshaw: removed"
  exit 0
fi
[ $# -gt 0 ] && dest="$1"

mkdir -p "$dest" "$bin" "$apps" "$icons"
if [ "$here" != "$(cd "$dest" && pwd)" ]; then
  cp -R "$here"/. "$dest"/
fi
chmod +x "$dest/rickshaw"
ln -sf "$dest/rickshaw" "$bin/rickshaw"
cp "$here/rickshaw.png" "$icons/rickshaw.png"
# The menu entry names the program by its full path, so it starts even where ~/.local/bin is not on PATH.
sed -e "s|^Exec=.*|Exec=\"$dest/rickshaw\"|" -e "s|^Icon=.*|Icon=$icons/rickshaw.png|" \
  "$here/rickshaw.desktop" > "$apps/rickshaw.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "rickshaw: installed in $dest; start it from the menu or with: $bin/rickshaw"
