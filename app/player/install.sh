#!/bin/sh
# Puts Kitchen Fling in the desktop's menu for this user: a desktop entry that starts the program in this folder, and
# its icon. Run it again after moving the folder; "install.sh --uninstall" takes both out again. Nothing is copied
# besides those two files, and nothing needs root.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
entry="$data/applications/kitchen-fling.desktop"
icon="$data/icons/hicolor/256x256/apps/kitchen-fling.png"

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry" "$icon"
  echo "Kitchen Fling is out of the menu (the game's folder $here is left as it is)."
  exit 0
fi

if [ ! -x "$here/KitchenFling" ]; then
  echo "install.sh: $here/KitchenFling is missing or not executable; run install.sh from the game's folder." >&2
  exit 1
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/kitchen-fling.png" "$icon"
# The shipped entry, with the program named by its full path (quoted as desktop entries quote arguments).
escaped=$(printf '%s' "$here/KitchenFling" | sed 's/[\\"`$]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$escaped\"|" -e "s|^TryExec=.*|TryExec=$here/KitchenFling|" "$here/kitchen-fling.desktop" > "$entry.tmp"
chmod 0644 "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Kitchen Fling is in the menu: $entry"
