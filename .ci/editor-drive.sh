#!/usr/bin/env bash
# Drives the level editor in a real window with xdotool, as a designer would: builds a small level
# from an empty file (floor tiles, a key, a bird gate, a wall, the finish, the bot's route), saves
# it, and undoes a row of edits on a shipped level back to the very bytes it was opened with.
# Run inside xvfb-run; $1 is the game, $2 a work folder.
set -euo pipefail
GAME=$1
WORK=$2
log() { printf '  editor: %s\n' "$*"; }

# Opens FILE in the editor and waits for its window and its first framing line in the log.
open_editor() {
  DATA=$(mktemp -d "$WORK/editor-data.XXXXXX")
  "$GAME" --edit "$1" --data-dir "$DATA" --frames 200000 >"$DATA/out.txt" 2>&1 &
  GPID=$!
  WID=""
  for _ in $(seq 1 100); do
    WID=$(xdotool search --name Shapeshift 2>/dev/null | head -1 || true)
    [ -n "$WID" ] && grep -q 'top-down view' "$DATA/game.log" 2>/dev/null && break
    sleep 0.2
  done
  [ -n "$WID" ] || { echo "the editor's window never came up"; cat "$DATA/out.txt"; exit 1; }
  sleep 1
  map
}

close_editor() { kill "$GPID" 2>/dev/null || true; wait "$GPID" 2>/dev/null || true; }

# The editor logs where the level's centre is on the screen and how many pixels a metre takes.
map() {
  local L
  L=$(grep 'top-down view' "$DATA/game.log" | tail -1)
  PPM=$(echo "$L" | sed -E 's/.*1 m = ([0-9.]+) px.*/\1/')
  CX=$(echo "$L" | sed -E 's/.*\) at screen \(([0-9.]+), ([0-9.]+)\).*/\1/')
  CY=$(echo "$L" | sed -E 's/.*\) at screen \(([0-9.]+), ([0-9.]+)\).*/\2/')
  WX=$(echo "$L" | sed -E 's/.*px, \(([-0-9.]+), ([-0-9.]+)\) at.*/\1/')
  WZ=$(echo "$L" | sed -E 's/.*px, \(([-0-9.]+), ([-0-9.]+)\) at.*/\2/')
}
at() { awk -v x="$1" -v z="$2" -v p="$PPM" -v cx="$CX" -v cy="$CY" -v wx="$WX" -v wz="$WZ" 'BEGIN{printf "%d %d", cx+(x-wx)*p, cy-(z-wz)*p}'; }
click() { xdotool mousemove --window "$WID" "$1" "$2" click 1; sleep 0.4; }
click_world() { xdotool mousemove --window "$WID" $(at "$1" "$2") click 1; sleep 0.4; }
point_world() { xdotool mousemove --window "$WID" $(at "$1" "$2"); sleep 0.25; }
key() { xdotool key "$@"; sleep 0.35; }
# Palette entries, in the registry's order, 30 px apart from y 98 (a 1280x800 window).
piece() { local i=0; for t in Breakable Coin Door Finish Fog Glass Ground Guard Hint Jump Key Laser Portal Tower Wall Water; do [ "$t" = "$1" ] && { click 100 $((98 + 30 * i)); return; }; i=$((i + 1)); done; echo "no palette entry $1"; exit 1; }

# 1. A level built from an empty file.
BUILT="$WORK/built-in-editor.json"
open_editor "$BUILT"
piece Ground; click_world 0 4; click_world 0 8; click_world 0 12; key Escape
key f; map
piece Key; click_world 1 2
piece Portal; click_world 0 4.5
piece Wall; click_world 0 8.5
piece Finish; click_world 0 15
key Escape
click_world 0 4.5; click 1175 188; click 1175 270     # the gate's animal: Bird, from its list
click_world 0 15; click 1175 188; xdotool type --delay 50 1; key Return   # the finish needs 1 key
for p in "1 2" "0 5.5" "0 9" "0 15"; do point_world $p; key p; done
key ctrl+s
for _ in $(seq 1 25); do [ -s "$BUILT" ] && break; sleep 0.2; done
close_editor
[ -s "$BUILT" ] || { echo "the editor saved nothing"; grep editor "$DATA/game.log" || true; exit 1; }
log "saved $(grep -c '"type"' "$BUILT") objects"
"$GAME" --check-levels --level-file "$BUILT" --data-dir "$WORK/editor-check" | tee "$WORK/editor-check.txt"
grep -q '1 of 1 levels won' "$WORK/editor-check.txt" || { echo "the level built in the editor was not won"; cat "$BUILT"; exit 1; }

# 2. Edits undone to the start leave the file as it was, byte for byte.
UNDO="$WORK/undo-in-editor.json"
cp levels/level06.json "$UNDO"
open_editor "$UNDO"
piece Coin; click_world 1 6; key Escape
click_world 1 6; key r; key ctrl+d; key Delete
for _ in 1 2 3 4; do key ctrl+z; done
key ctrl+s
sleep 1
close_editor
grep -q 'Saved undo-in-editor.json' "$DATA/game.log" || { echo "the undone level was not saved"; grep editor "$DATA/game.log" || true; exit 1; }
cmp "$UNDO" levels/level06.json || { echo "undoing every edit did not give back the file"; diff "$UNDO" levels/level06.json || true; exit 1; }
log "four edits undone: the file is the same, byte for byte"
