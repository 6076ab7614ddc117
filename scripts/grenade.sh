#!/usr/bin/env bash
# One window, alone in "zombieland" under Xvfb. The character walks from spawn marker 2 into the
# house with the grenade (House5), takes it with F, takes it into the hand with 1, walks out of
# the door and throws it over the open ground with the left button. The grenade leaves the
# inventory at once; about three seconds later it goes off: the screenshots around the fuse's
# end must show the blast (docs/screenshots/grenade.png comes from the brightest). Needs Xvfb,
# xdotool, imagemagick and python3; build first with `dotnet build src/Lastdrop`. Prints
# PASS/FAIL per step; SHOTS=DIR keeps the screenshots. Display :95 and port 7715 unless
# WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-7715}
tmp_prefix=lastdrop-grenade display=${WALK_DISPLAY:-:95} screen_size=1280x720 quit_after=400 tools="import convert python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# Where things lie (world x z): House5 stands at (16, -8) turned -90°, its door at x = 20.
door_out="23.5 -8" door_in="18.6 -8" grenade="18.4 -6.8"
# fire PIXELS: warm, bright pixels (flash and fireball) in the middle of the view.
fire() { convert "$tmp/$1.png" -crop 900x500+190+60 +repage -fuzz 22% -fill black +opaque '#FFB040' -fill white -opaque '#FFB040' \
  -threshold 50% -format '%[fx:int(mean*w*h)]' info:; }

play_alone 2

step "walks up to House5's door" walk_to "$w" "$tmp/game.status" $door_out 0.8
step "walks through the door" walk_to "$w" "$tmp/game.status" $door_in 0.5
step "F takes the grenade" take_item "$w" "$tmp/game.status" $grenade QK6
walk_to "$w" "$tmp/game.status" $door_in 0.5
step "walks out of the door" walk_to "$w" "$tmp/game.status" $door_out 0.8
walk_to "$w" "$tmp/game.status" 27 -8 0.8
# Facing the open ground north of the door, a little above the horizon.
fresh "$tmp/game.status"; read -r px _ <<<"$(plan "$tmp/game.status" mine 28 20)"; turn "$w" "$px"; pitch "$w" -60; sleep 0.4
xdotool key --window "$w" 1; sleep 1
shot "$w" holding
xdotool mousedown --window "$w" 1; sleep 0.06; xdotool mouseup --window "$w" 1
thrown=$SECONDS
gone() { ! carries "$tmp/game.status" QK6; }
step "the throw takes the grenade from the inventory" wait_for 3 gone
pitch "$w" 40
best=0 i=0
# The fuse is three seconds: look from a little before until well after.
while (( SECONDS - thrown < 6 )); do
  i=$(( i + 1 )); shot "$w" "blast-$i"
  n=$(fire "blast-$i")
  (( n > best )) && { best=$n; cp "$tmp/blast-$i.png" "$tmp/grenade.png"; }
  sleep 0.1
done
base=$(fire holding)
echo "     warm bright pixels: $base before the throw, $best at the brightest moment after"
step "the grenade goes off where it landed" python3 -c 'import sys; sys.exit(0 if int(sys.argv[2]) > int(sys.argv[1]) + 800 else 1)' "$base" "$best"
echo "screenshot: $tmp/grenade.png"
exit $failed
