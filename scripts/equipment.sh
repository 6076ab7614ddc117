#!/usr/bin/env bash
# A host window and a client window on 127.0.0.1 under Xvfb. The client's character (Bob)
# walks from spawn marker 6 into the tall concrete house (House2) with real key and pointer
# events, looks at the rifle and then the helmet lying inside, reads each label under the
# crosshair and takes each with F. Both peers' status lines must show the items gone from the
# world and in Bob's inventory; then Bob stands in the doorway, the host comes to the door,
# and the host's window shows Bob wearing the helmet with the rifle holstered
# (docs/screenshots/equipment.png comes from it). Needs Xvfb, xdotool, imagemagick and python3;
# build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step; SHOTS=DIR keeps the
# screenshots. Display :97 and port 7700 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-7700}
tmp_prefix=lastdrop-equip display=${WALK_DISPLAY:-:97} screen_size=2560x720 quit_after=330 tools="import convert python3"
source "$(dirname "$0")/windows-common.sh"

# Where things lie (world x z), from the town's layout: House2 stands at (-16, 8) turned 90°,
# its door in the wall facing away from the street, at x = -20.
door_out="-23.5 8" door_in="-18.6 8" rifle="-17.8 7.4" helmet="-13.4 10.8"

source "$(dirname "$0")/walking-common.sh"

# holds FILE WHOSE ID: the character's inventory (the owner's view) lists item ID.
holds() { local s; s=$(me "$1" "$2") || return 1; [[ "$(cut -d' ' -f5 <<<"$s" | cut -d'|' -f1)" == *"$3,"* ]]; }
equip_of() { me "$1" "$2" | cut -d' ' -f6; }
# white SHOT: white pixels of the label band around the crosshair.
white() { convert "$tmp/$1.png" -crop 360x100+460+300 +repage -fuzz 10% -fill black +opaque white -threshold 50% -format '%[fx:int(mean*w*h)]' info:; }

play_pair 6
sleep 3
focus "$c"

# Measure the turn: 200 pixels to the right.
fresh "$tmp/client.status"; y0=$(me "$tmp/client.status" mine | cut -d' ' -f4)
turn "$c" 200; sleep 0.3; fresh "$tmp/client.status"; fresh "$tmp/client.status"
y1=$(me "$tmp/client.status" mine | cut -d' ' -f4)
deg_per_px=$(python3 -c 'import sys; d=(float(sys.argv[2])-float(sys.argv[1])+540)%360-180; print(round(d/200, 4) if abs(d) > 5 else 0.15)' "$y0" "$y1")
echo "     heading $y0 -> $y1: $deg_per_px degrees a pixel"

step "client: walks up to House2's door" walk_to "$c" "$tmp/client.status" $door_out 0.8
step "client: walks through the door" walk_to "$c" "$tmp/client.status" $door_in 0.5

# take NAME X Z ID: face the item, look down at it, read its label, press F, see it in the inventory.
take() {
  local name=$1 tx=$2 tz=$3 id=$4 px d down n tried=0
  walk_to "$c" "$tmp/client.status" "$tx" "$tz" 1.3 || return 1
  fresh "$tmp/client.status"; read -r px d <<<"$(plan "$tmp/client.status" mine "$tx" "$tz")"; turn "$c" "$px"
  # From the eyes (about 1.6 m up) down to the item on the floor.
  down=$(python3 -c 'import math, sys; print(int(round(math.degrees(math.atan2(1.45, float(sys.argv[1]))) / 0.15)))' "$d")
  pitch "$c" "$down"; sleep 0.8
  for off in 0 -25 25 -50 50; do
    pitch "$c" "$off"; tried=$(( tried + off )); sleep 0.6
    shot "$c" "client-$name"
    n=$(white "client-$name")
    (( n > 300 )) && break
  done
  echo "     white pixels around the crosshair on the $name: $n (${d} m away)"
  (( n > 300 )) && pass "client: the crosshair on the $name shows its label" || echo "FAIL client: the crosshair on the $name shows its label"
  xdotool key --window "$c" f
  wait_for 6 holds "$tmp/client.status" mine "$id"
  local ok=$?
  # Gone from the world: the same view shows no label any more.
  sleep 0.5; shot "$c" "client-$name-taken"; n=$(white "client-$name-taken")
  (( n < 300 )) && pass "client: the $name is gone from under the crosshair ($n white pixels)" || echo "FAIL client: the $name is gone from under the crosshair ($n)"
  pitch "$c" $(( -down - tried )); sleep 0.3
  return $ok
}


step "client: F takes the rifle into Bob's inventory" take rifle $rifle QK1
step "client: F takes the helmet into Bob's inventory" take helmet $helmet QK10
echo "     Bob's inventory: $(me "$tmp/client.status" mine | cut -d' ' -f5), equipment $(equip_of "$tmp/client.status" mine)"

# The host's copy of Bob wears what Bob's own copy wears.
same_equipment() { local a b; a=$(equip_of "$tmp/client.status" mine) && b=$(equip_of "$tmp/host.status" Bob) && [[ "$a" == "$b" && "$a" == *10* ]]; }
step "host: Bob's copy wears the same equipment" wait_for 10 same_equipment

# Bob goes back by the rifle's spot to the doorway; the host comes to the door and looks in at him.
step "client: Bob steps back into the middle of the room" walk_to "$c" "$tmp/client.status" $rifle 0.8
step "client: Bob stands in the doorway" walk_to "$c" "$tmp/client.status" $door_in 0.6
# A quarter turn, so the host sees the holstered rifle as well as the helmet.
turn "$c" 600; sleep 0.5
focus "$h"; sleep 0.3
step "host: walks up to House2's door" walk_to "$h" "$tmp/host.status" $door_out 0.8
fresh "$tmp/host.status"; read -r bx by bz _ <<<"$(me "$tmp/host.status" Bob)"
read -r px _ <<<"$(plan "$tmp/host.status" mine "$bx" "$bz")"; turn "$h" "$px"
sleep 2
shot "$h" equipment
echo "screenshot: $tmp/equipment.png"
exit $failed
