#!/usr/bin/env bash
# A single game of "zombieland" whose character starts with a helmet, a vest, guns and crafting
# stuff (--give). It walks into House6 and stops beside the storage box kit without taking it.
# Tab opens the Inventory panel: the carried cards, the worn slots and the kit in the ground list
# (docs/screenshots/inventory.png). The pointer rests on a card (tooltip.png), a click opens the
# item menu (item-menu.png), Escape closes it, a right click on the ground card picks the kit up,
# and the menu's Drop leaves the wood on the ground. SCREEN=1920x1080 takes the same screens at
# that size (the names end in -1080). Needs Xvfb, xdotool, imagemagick and python3; build first
# with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step; SHOTS=DIR keeps the screenshots.
# Display :93 and port 27302 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-27302}
tmp_prefix=lastdrop-inventory display=${WALK_DISPLAY:-:93} screen_size=${SCREEN:-1280x720} quit_after=300 tools="import python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"
W=${screen_size%x*} H=${screen_size#*x}
suffix=""; [[ "$W" == 1280 ]] || suffix="-$H"

# Where things lie (world x z): House6's door at x = 21, the storage box kit inside.
door_out="24.5 14" door_in="19.6 14" box_kit="12.5 18.5"
# The Inventory panel's cards (canvas units, 1280 × 720): the first carried card, the first
# ground card; the carried grid starts at x 450, the worn slots at 868, the ground list at y 442.
first_card="491 184" ground_card="909 488"

at() { echo $(( $1 * W / 1280 )) $(( $2 * H / 720 )); }
point() { xdotool mousemove --window "$w" $(at "$1" "$2"); }
click() { point "$1" "$2"; sleep 0.2; xdotool mousedown --window "$w" "${3:-1}"; sleep 0.1; xdotool mouseup --window "$w" "${3:-1}"; sleep 0.6; }
key() { xdotool keydown --window "$w" "$1"; sleep 0.1; xdotool keyup --window "$w" "$1"; sleep 0.4; }
keep() { mkdir -p docs/screenshots && cp "$tmp/$1.png" "docs/screenshots/$1$suffix.png"; }

start game --single zombieland --spawn 2 --port "$port" --bots 0 --aircraft-after 600 --give Helmet=1,Vest=1,Rifle=1,Pistol=1,Wood=6,Cloth=4,Metal=2
w=$WIN_game
xdotool windowsize "$w" "$W" "$H"; xdotool windowmove "$w" 0 0
step "game begins (zombieland)" wait_for 60 in_scene "$tmp/game.status" zombieland
step "the own character is in the world" wait_for 30 has "$tmp/game.status" mine
step "the items are given" wait_for 30 grep -q "Given " "$tmp/game.log"
sleep 3
xdotool mousemove --window "$w" $(( W / 2 )) $(( H / 2 )); front "$w"; sleep 0.5
step "walks up to House6's door" walk_to "$w" "$tmp/game.status" $door_out 1.5
step "walks through the door" walk_to "$w" "$tmp/game.status" $door_in 0.5
step "walks up to the storage box kit" walk_to "$w" "$tmp/game.status" $box_kit 1.0

key Tab
sleep 1
shot "$w" inventory; keep inventory
point $first_card; sleep 0.2; point $((${first_card% *} + 2)) ${first_card#* }; sleep 0.8
shot "$w" tooltip; keep tooltip
click $first_card
sleep 0.4
shot "$w" item-menu; keep item-menu
key Escape
sleep 0.4
shot "$w" menu-closed
click $ground_card 3
step "the kit is carried" wait_for 4 carries "$tmp/game.status" QK15
# The wood's menu by the keyboard: Enter on its focused first action (Drop) leaves the whole stack.
click $first_card
key Return
sleep 0.5
step "the menu's Drop leaves all the wood on the ground" wait_for 4 bash -c "$(declare -f me inv_of value_of carries); ! carries '$tmp/game.status' QK16"
sleep 0.5
shot "$w" dropped
if [[ -n "${SHOTS:-}" ]]; then cp "$tmp"/*.png "$SHOTS/"; fi
echo "screenshots: $tmp"
exit $failed
