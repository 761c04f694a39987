#!/usr/bin/env bash
# Adds Shapeshift to this user's application menu, run from where it was unpacked:
# the menu entry and the icon go to ~/.local/share; the game's files stay here.
# ./install.sh --remove takes them out again.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/shapeshift.desktop"
icon="$data/icons/hicolor/256x256/apps/shapeshift.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Shapeshift is out of the menu (its saved progress stays in $data/Shapeshift)."
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/shapeshift.png" "$icon"
# The entry starts the game where it lies; a path with spaces is quoted as the format asks.
sed "s|^Exec=.*|Exec=\"${here//\"/\\\"}/game\"|" "$here/shapeshift.desktop" > "$entry"
command -v update-desktop-database > /dev/null && update-desktop-database "$data/applications" || true
echo "Shapeshift is in the application menu. Start it there, or run $here/game"
