#!/usr/bin/env bash
# Records hand.replay: a run of hand-level.json played in a real window with the mouse and the
# keyboard (sent by xdotool, as a player's hands would), for CI to play back to the same outcome.
# Run it again after a change to the recording format, to how the creature moves, or to the
# level or game.json beside it:   xvfb-run -a -s "-screen 0 1280x1400x24" tests/replays/record-hand.sh
# It needs the built game (dotnet build src/app -c Release) and xdotool.
set -euo pipefail
cd "$(dirname "$0")/../.."
GAME=${GAME:-src/app/bin/Release/net10.0/game}
DATA=$(mktemp -d)
trap 'rm -rf "$DATA"' EXIT
OUT=tests/replays/hand.replay

"$GAME" --level-file tests/replays/hand-level.json --data-dir "$DATA" --record "$OUT" --frames 1500 > "$DATA/out.txt" 2>&1 &
pid=$!
WID=""
for _ in $(seq 1 100); do
  WID=$(xdotool search --name Shapeshift 2>/dev/null | head -1 || true)
  [ -n "$WID" ] && break
  sleep 0.2
done
[ -n "$WID" ] || { echo "the window never came up"; cat "$DATA/out.txt"; exit 1; }
# The loading screen, the lift ride and the step out of it.
until grep -q 'is ready: tap to start' "$DATA/game.log" 2>/dev/null || ! kill -0 $pid 2>/dev/null; do sleep 0.1; done
sleep 0.6
xdotool mousemove --window "$WID" 360 760 click 1        # tap to start
sleep 0.8
# A drag up the screen: the stick appears under the finger and the creature walks on.
xdotool mousemove --window "$WID" 360 1000 mousedown 1
for y in 980 950 920 900; do xdotool mousemove --window "$WID" 360 $y; sleep 0.05; done
sleep 1.2
xdotool mousemove --window "$WID" 380 900; sleep 0.4
xdotool mousemove --window "$WID" 360 900 mouseup 1
sleep 0.4
# Then the keys, with a small swerve, into the elevator.
xdotool keydown w; sleep 1.0
xdotool keydown d; sleep 0.25; xdotool keyup d
xdotool keydown a; sleep 0.25; xdotool keyup a
sleep 2.0
xdotool keyup w
wait $pid
cat "$DATA/out.txt" | grep -E '^record:' || true
grep -q '^record: level 1 won' "$DATA/out.txt" || { echo "the hand-played run did not win the level; $OUT should not be kept"; exit 1; }
echo "recorded $OUT ($(wc -c < "$OUT") bytes)"
