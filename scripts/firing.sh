#!/usr/bin/env bash
# One window, alone in "zombieland" under Xvfb. The character walks from spawn marker 6 into the
# tall concrete house (House2), takes the rifle and its ammunition with F, takes the rifle into
# the hand with 1, and fires a burst with the left button held while the pointer is locked:
# the screenshot taken mid-burst (docs/screenshots/firing.png comes from it) shows the muzzle
# flash, a tracer and the ammunition text, fired from the door out over open ground. The status line's inventory must show the magazine
# emptying; R must reload it from the ammunition carried (taking visible time), and the right
# button must zoom the view. Needs Xvfb, xdotool, imagemagick and python3; build first with
# `dotnet build src/Lastdrop`. Prints PASS/FAIL per step; SHOTS=DIR keeps the screenshots.
# Display :72 and port 42070 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-42070}
tmp_prefix=lastdrop-firing display=${WALK_DISPLAY:-:72} screen_size=1280x720 quit_after=400 tools="import convert compare python3"
source "$(dirname "$0")/windows-common.sh"

# Where things lie (world x z): House2 stands at (-16, 8) turned 90°, its door at x = -20.
door_out="-23.5 8" door_in="-18.6 8" rifle="-17.8 7.4" ammo="-17.4 6.8"

source "$(dirname "$0")/walking-common.sh"
# move DX DY: the pointer moves right, then down.
move() { turn "" "$1"; pitch "" "$2"; }

inv() { inv_of "$tmp/game.status" mine "$1"; }
value() { value_of "$tmp/game.status" mine "$1" "$2"; }
take() { take_item "$w" "$tmp/game.status" "$2" "$3" "$4"; }
# bright SHOT: pixels near white-yellow (flash, tracer) in the right half of the view.
bright() { convert "$tmp/$1.png" -crop 640x460+640+60 +repage -fuzz 12% -fill black +opaque '#FFE39A' -fill white -opaque '#FFE39A' -threshold 50% -format '%[fx:int(mean*w*h)]' info:; }

play_alone 6

step "walks up to House2's door" walk_to "$w" "$tmp/game.status" $door_out 0.8
step "walks through the door" walk_to "$w" "$tmp/game.status" $door_in 0.5
step "F takes the rifle" take rifle $rifle QK1
step "F takes the rifle ammunition" take ammo $ammo QK4
echo "     inventory: $(inv 1); loaded $(inv 2)"
# Out of the door, facing the open ground west of the house, where tracers have room to fly.
walk_to "$w" "$tmp/game.status" $door_in 0.5
walk_to "$w" "$tmp/game.status" $door_out 0.8
fresh "$tmp/game.status"; read -r px _ <<<"$(plan "$tmp/game.status" mine -60 8)"; move "$px" 40; sleep 0.3

xdotool key --window "$w" 1; sleep 1
shot "$w" holding
loaded() { [[ "$(value 2 QK1)" == "$1" ]]; }
step "1 takes the rifle into the hand: 30 loaded" wait_for 3 loaded 30
before=$(value 2 QK1)

# A burst: the left button held while the pointer is locked; screenshots while it fires.
xdotool mousedown --window "$w" 1
best=0
# Four looks at most: a screenshot takes a while, and a longer burst empties the magazine.
for i in 1 2 3 4; do
  sleep 0.07; shot "$w" "burst-$i"; n=$(bright "burst-$i")
  (( n > best )) && { best=$n; cp "$tmp/burst-$i.png" "$tmp/firing.png"; }
done
xdotool mouseup --window "$w" 1
echo "     brightest burst frame: $best flash/tracer pixels"
(( best > 150 )) && pass "the burst shows the muzzle flash and tracers" || echo "FAIL the burst shows the muzzle flash and tracers ($best)"
sleep 1.2; fresh "$tmp/game.status"
after=$(value 2 QK1)
echo "     loaded before $before, after the burst $after; rifle ammo carried $(value 1 QK4)"
step "the burst empties part of the magazine" python3 -c 'import sys; sys.exit(0 if 0 <= int(sys.argv[1]) < 30 else 1)' "$after"
carried=$(value 1 QK4)

xdotool key --window "$w" r
sleep 0.5; shot "$w" reloading
sleep 1.6; fresh "$tmp/game.status"; fresh "$tmp/game.status"
echo "     after R: loaded $(value 2 QK1), carried $(value 1 QK4) (was $carried)"
reloaded() { loaded 30 && (( $(value 1 QK4) < carried )); }
step "R reloads from the ammunition carried" reloaded
compare -metric AE -fuzz 5% "$tmp/holding.png" "$tmp/reloading.png" /dev/null 2>"$tmp/reload.diff"
echo "     pixels that differ while reloading: $(cat "$tmp/reload.diff")"

xdotool mousedown --window "$w" 3; sleep 0.08; xdotool mouseup --window "$w" 3; sleep 0.8
shot "$w" zoomed
compare -metric AE -fuzz 5% "$tmp/holding.png" "$tmp/zoomed.png" /dev/null 2>"$tmp/zoom.diff"
z=$(cat "$tmp/zoom.diff" | cut -d' ' -f1)
echo "     pixels that differ zoomed: $z"
step "the right button zooms the view" python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) > 20000 else 1)' "$z"
xdotool mousedown --window "$w" 3; sleep 0.08; xdotool mouseup --window "$w" 3; sleep 0.5
echo "screenshot: $tmp/firing.png"
exit $failed
