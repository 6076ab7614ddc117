#!/usr/bin/env bash
# One window, alone in "zombieland" under Xvfb. The character walks up to the big brick house's
# door (House6, open at the start), shuts it with F and opens it again
# (docs/screenshots/door.png), goes in, takes the wooden wall kit, walks out to the building plot
# east of the house, takes the kit into the hand and looks down at the plot's west edge: the
# preview snaps into the edge's slot; the left button builds the wall there
# (docs/screenshots/building.png). Needs Xvfb, xdotool, imagemagick and python3; build first with
# `dotnet build src/Lastdrop`. Prints PASS/FAIL per step; SHOTS=DIR keeps the screenshots.
# Display :94 and port 27410 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-27410}
tmp_prefix=lastdrop-building display=${WALK_DISPLAY:-:94} screen_size=1280x720 quit_after=400 tools="import convert compare python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# Where things are (world x z): House6 stands at (16, 14) turned -90°, its door at x = 21, the
# open leaf inside along z = 13.3; the plot's west edge at x = 27, a slot every 2 m from z = 11.
door_near="22.2 14.5" leaf="20.2 13.36" door_out="24.5 14" door_in="19.6 14" wall="12.5 9.5"
edge_stand="25.2 13" edge_slot="27.0 13"
differ() { compare -metric AE -fuzz 6% "$tmp/$1.png" "$tmp/$2.png" null: 2>&1 | cut -d' ' -f1; }
more_than() { python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) > float(sys.argv[2]) else 1)' "${1:-0}" "$2"; }
click() { xdotool mousedown --window "$w" 1; sleep 0.06; xdotool mouseup --window "$w" 1; }

# The aircraft would take the character away before the walk is done: it comes after the script.
start game --single zombieland --spawn 2 --port "$port" --bots 0 --aircraft-after 600
w=$WIN_game
step "game begins (zombieland)" wait_for 60 in_scene "$tmp/game.status" zombieland
step "the own character is in the world" wait_for 30 has "$tmp/game.status" mine
sleep 3
xdotool mousemove --window "$w" 640 360; front "$w"

step "walks up to House6's door" walk_to "$w" "$tmp/game.status" $door_near 0.5
fresh "$tmp/game.status"; read -r px _ <<<"$(plan "$tmp/game.status" mine $leaf)"; turn "$w" "$px"; sleep 0.5
shot "$w" door-open
# The open leaf is thin seen from the side: a little to either side until F finds it.
for off in 0 -12 24 -36 48; do
  turn "$w" "$off"; sleep 0.3
  shot "$w" door-open
  xdotool key --window "$w" f; sleep 1.2
  shot "$w" door-shut
  n=$(differ door-open door-shut)
  more_than "$n" 15000 && break
done
echo "     pixels the shutting door changes: $n"
step "F on the open leaf shuts the door" more_than "$n" 15000
xdotool key --window "$w" f; sleep 1.2
shot "$w" door
n=$(differ door-shut door); echo "     pixels the opening door changes: $n"
step "F again opens it" more_than "$n" 15000

step "walks through the open door" walk_to "$w" "$tmp/game.status" $door_in 0.5
step "F takes the wooden wall kit" take_item "$w" "$tmp/game.status" $wall QK14
walk_to "$w" "$tmp/game.status" $door_in 0.5
step "walks out of the door" walk_to "$w" "$tmp/game.status" $door_out 0.8
step "walks up to the plot's west edge" walk_to "$w" "$tmp/game.status" $edge_stand 0.4
fresh "$tmp/game.status"; read -r px d <<<"$(plan "$tmp/game.status" mine $edge_slot)"; turn "$w" "$px"; sleep 0.4
# From the eyes (about 1.6 m up) down to the slab's edge.
down=$(python3 -c 'import math, sys; print(int(round(math.degrees(math.atan2(1.45, float(sys.argv[1]))) / 0.15)))' "$d")
pitch "$w" "$down"; sleep 0.4
shot "$w" edge
xdotool key --window "$w" 1; sleep 1
shot "$w" snapping
n=$(differ edge snapping); echo "     pixels the preview changes: $n"
step "1 takes the kit into the hand and the preview shows on the plot's edge" more_than "$n" 5000
click
gone() { ! carries "$tmp/game.status" QK14; }
step "the left button builds the wall and spends the kit" wait_for 4 gone
sleep 0.5
pitch "$w" $(( -down + 60 )); sleep 0.3
# A step back and to the side, so the wall shows standing on the slab's edge.
xdotool keydown --window "$w" s; sleep 0.5; xdotool keyup --window "$w" s; sleep 0.8
shot "$w" building
n=$(differ edge building); echo "     pixels the standing wall changes: $n"
step "the wall stands on the plot's edge" more_than "$n" 20000
mkdir -p docs/screenshots
cp "$tmp/door.png" docs/screenshots/door.png && cp "$tmp/building.png" docs/screenshots/building.png && pass "screenshots saved as docs/screenshots/door.png and building.png"
echo "screenshots: $tmp/door.png, $tmp/snapping.png, $tmp/building.png"
exit $failed
