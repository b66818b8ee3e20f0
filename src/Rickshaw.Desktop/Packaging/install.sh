#!/bin/sh
# Installs this folder for the current user: the program under ~/.local/opt/rickshaw (or the folder
# given), a "rickshaw" command in ~/.local/bin, the icon, the menu entry and the AppStream metainfo.
# Run it again to update; run it with --uninstall to remove what the last install put in place,
# wherever it went (a manifest under ~/.local/state/rickshaw lists it). Saved progress and options stay.
set -eu

usage() {
  cat <<USAGE
Usage: install.sh [FOLDER]      install the game into FOLDER (default: ~/.local/opt/rickshaw)
       install.sh --uninstall   remove what the last install put in place
       install.sh --help        show this

A relative FOLDER is taken from the current folder. The "rickshaw" command goes into ~/.local/bin,
the icon, menu entry and metainfo under \${XDG_DATA_HOME:-~/.local/share}. Progress and options are
never touched.
USAGE
}

here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
state="${XDG_STATE_HOME:-$HOME/.local/state}"
case "$state" in /*) ;; *) state="$HOME/.local/state" ;; esac
manifest="$state/rickshaw/install.manifest"
dest="$HOME/.local/opt/rickshaw"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
metainfo="$data/metainfo"

# A folder is only removed whole when it holds this game (its program and this script): a manifest
# that was edited to name another folder removes nothing there.
is_ours() { [ -f "$1/rickshaw" ] && [ -f "$1/install.sh" ]; }

remove_installed() {
  if [ ! -f "$manifest" ]; then
    # Installed before manifests were kept: the default places.
    rm -f "$bin/rickshaw" "$apps/rickshaw.desktop" "$icons/rickshaw.png" "$metainfo/rickshaw.metainfo.xml"
    is_ours "$HOME/.local/opt/rickshaw" && rm -rf "$HOME/.local/opt/rickshaw"
    return 0
  fi
  while IFS= read -r line; do
    kind="${line%% *}"
    path="${line#* }"
    case "$path" in /*) ;; *) continue ;; esac
    case "$kind" in
      file) [ -f "$path" ] || [ -L "$path" ] && rm -f "$path" ;;
      link) [ -L "$path" ] && rm -f "$path" ;;
      dir) if is_ours "$path"; then rm -rf "$path"; fi ;;
    esac
  done < "$manifest"
  rm -f "$manifest"
}

case "${1:-}" in
  --help|-h)
    usage
    exit 0 ;;
  --uninstall)
    [ $# -eq 1 ] || { echo "rickshaw: --uninstall takes no folder" >&2; exit 2; }
    remove_installed
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
    echo "rickshaw: removed"
    exit 0 ;;
  -*)
    echo "rickshaw: unknown option $1" >&2
    usage >&2
    exit 2 ;;
esac
[ $# -gt 1 ] && { echo "rickshaw: give one folder at most" >&2; usage >&2; exit 2; }
[ $# -eq 1 ] && dest="$1"
[ -n "$dest" ] || { echo "rickshaw: the folder may not be empty" >&2; exit 2; }
# The launcher and the menu entry must name the folder wherever they are started from.
case "$dest" in /*) ;; *) dest="$(pwd)/$dest" ;; esac
mkdir -p "$dest"
dest="$(cd "$dest" && pwd)"
case "$dest" in
  /|"$HOME") echo "rickshaw: will not install into $dest itself; name a folder of its own" >&2; exit 2 ;;
esac
if [ "$here" != "$dest" ] && [ -n "$(ls -A "$dest")" ] && ! is_ours "$dest"; then
  echo "rickshaw: $dest holds other files; name an empty folder or a previous install" >&2
  exit 2
fi

# An install elsewhere before this one is replaced, not left behind.
if [ -f "$manifest" ]; then
  previous="$(sed -n 's/^dir //p' "$manifest" | head -n 1)"
  if [ -n "$previous" ] && [ "$previous" != "$dest" ] && [ "$previous" != "$here" ] && is_ours "$previous"; then
    rm -rf "$previous"
    echo "rickshaw: removed the previous install in $previous"
  fi
fi

mkdir -p "$bin" "$apps" "$icons" "$metainfo" "$(dirname "$manifest")"
if [ "$here" != "$dest" ]; then
  cp -R "$here"/. "$dest"/
fi
chmod +x "$dest/rickshaw"
ln -sf "$dest/rickshaw" "$bin/rickshaw"
cp "$here/rickshaw.png" "$icons/rickshaw.png"
# The menu entry names the program by its full path, so it starts even where ~/.local/bin is not on PATH.
sed -e "s|^Exec=.*|Exec=\"$dest/rickshaw\"|" -e "s|^Icon=.*|Icon=$icons/rickshaw.png|" \
  "$here/rickshaw.desktop" > "$apps/rickshaw.desktop"
[ -f "$here/rickshaw.metainfo.xml" ] && cp "$here/rickshaw.metainfo.xml" "$metainfo/rickshaw.metainfo.xml"
{
  echo "dir $dest"
  echo "link $bin/rickshaw"
  echo "file $apps/rickshaw.desktop"
  echo "file $icons/rickshaw.png"
  echo "file $metainfo/rickshaw.metainfo.xml"
} > "$manifest"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
echo "rickshaw: installed in $dest; start it from the menu or with: $bin/rickshaw"
