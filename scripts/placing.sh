#!/usr/bin/env bash
# One window, alone in "zombieland" under Xvfb. The character walks from spawn marker 2 into the
# big brick house (House6), takes the wooden wall kit with F, walks out of the door, takes the kit
# into the hand with 1 and looks down at the ground: a see-through preview of the wall shows
# where it would stand (docs/screenshots/placing.png); the left button places it, the kit leaves
# the inventory and the wall stands there, solid. Needs Xvfb, xdotool, imagemagick and python3;
# build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step; SHOTS=DIR keeps the
# screenshots. Display :94 and port 7720 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-7720}
tmp_prefix=lastdrop-placing display=${WALK_DISPLAY:-:94} screen_size=1280x720 quit_after=400 tools="import convert compare python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# Where things lie (world x z): House6 stands at (16, 14) turned -90°, its door at x = 21.
door_out="24.5 14" door_in="19.6 14" wall="12.5 9.5"
# differ A B: pixels that differ between two screenshots.
differ() { compare -metric AE -fuzz 6% "$tmp/$1.png" "$tmp/$2.png" null: 2>&1 | cut -d' ' -f1; }

play_alone 2

step "walks up to House6's door" walk_to "$w" "$tmp/game.status" $door_out 0.8
step "walks through the door" walk_to "$w" "$tmp/game.status" $door_in 0.5
step "F takes the wooden wall kit" take_item "$w" "$tmp/game.status" $wall QK14
walk_to "$w" "$tmp/game.status" $door_in 0.5
step "walks out of the door" walk_to "$w" "$tmp/game.status" $door_out 0.8
walk_to "$w" "$tmp/game.status" 28 14 0.8
# Facing the open ground east of the house, looking down at it a few metres ahead.
fresh "$tmp/game.status"; read -r px _ <<<"$(plan "$tmp/game.status" mine 60 14)"; turn "$w" "$px"; sleep 0.4
shot "$w" empty-hands
pitch "$w" 190; sleep 0.4
shot "$w" ground
xdotool key --window "$w" 1; sleep 1
shot "$w" placing
n=$(differ ground placing)
echo "     pixels the preview changes: $n"
step "1 takes the kit into the hand and the preview shows on the ground" python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) > 5000 else 1)' "${n:-0}"
xdotool mousedown --window "$w" 1; sleep 0.06; xdotool mouseup --window "$w" 1
gone() { ! carries "$tmp/game.status" QK14; }
step "the left button places the wall and spends the kit" wait_for 4 gone
sleep 0.5
pitch "$w" -190; sleep 0.5
shot "$w" placed
n=$(differ empty-hands placed)
echo "     pixels the standing wall changes: $n"
step "the wall stands where the preview was" python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) > 20000 else 1)' "${n:-0}"
# Solid: walking at it stops short of it.
fresh "$tmp/game.status"; x0=$(me "$tmp/game.status" | cut -d' ' -f1)
xdotool keydown --window "$w" w; sleep 2.5; xdotool keyup --window "$w" w; sleep 0.3; fresh "$tmp/game.status"
x1=$(me "$tmp/game.status" | cut -d' ' -f1)
echo "     walking at the wall: x $x0 -> $x1"
step "the wall is solid" python3 -c 'import sys; sys.exit(0 if float(sys.argv[2]) - float(sys.argv[1]) < 6 else 1)' "$x0" "$x1"
echo "screenshots: $tmp/placing.png, $tmp/placed.png"
exit $failed
