#!/usr/bin/env bash
# The inventory screens played through in one window, alone in "zombieland" under Xvfb. The
# character starts with a helmet (worn), a pistol (holstered), ammunition, wood, cloth and a
# storage box kit (--give), places the box on the building plot east of House6, and then, with
# the Inventory panel (Tab) and the storage screen (F at the box):
#   takes the helmet off and wears it again, drops the wood to the ground and picks it up again,
#   binds the pistol to quick-bar slot 3 and takes it into the hand with the key 3, shows an
#   item's details and its menu, whose Drop leaves the cloth on the ground, and moves wood into
#   the box and back through the amount dialog.
# MODE=pointer (the default) does it by dragging cards with the mouse (xdotool press, move,
# release); MODE=keys with the keyboard alone (arrows, Enter, the number keys, Shift+Enter).
# The pointer run keeps its screenshots in docs/screenshots (drag-*.png). Needs Xvfb, xdotool,
# imagemagick and python3; build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per
# step; SHOTS=DIR keeps every screenshot. Display :96 and port 27610 unless WALK_DISPLAY /
# WALK_PORT say otherwise.
port=${WALK_PORT:-27610}
mode=${MODE:-pointer}
tmp_prefix=lastdrop-inventory-walk display=${WALK_DISPLAY:-:96} screen_size=1280x720 quit_after=400 tools="import convert python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# The Inventory panel (window pixels): carried cards in rows of five from (491, 184), 79 apart;
# the worn slots; the quick bar's slots from (473, 556), 44 apart; empty spots of the carried
# and the ground lists. The storage screen: the first card of each side and an empty spot of each.
card() { echo $(( 491 + 79 * ($1 % 5) )) $(( 184 + 88 * ($1 / 5) )); }
head_slot="988 184" pistol_slot="988 272" carried_spot="650 430" ground_spot="1100 545" ground_card="909 488"
quick() { echo $(( 473 + 44 * ($1 - 1) )) 556; }
you_card="269 204" box_card="695 204" you_spot="300 440" box_spot="760 440"

field() { tail -n 1 "$1" | python3 -c '
import json, sys
for c in json.loads(sys.stdin.read()).get("characters", []):
    if c["mine"]: print(c.get(sys.argv[1], "")); sys.exit(0)
sys.exit(1)' "$2"; }
# The own inventory's lists: ids, counts, tags, quick-bar slots.
list_of() { field "$tmp/game.status" inventory | cut -d'|' -f"$1"; }
# count ID / slot ID: the count and the quick-bar slot of the entry holding ID ("" without one).
count() { python3 -c 'import sys; ids, nums = sys.argv[1].split(","), sys.argv[2].split(","); print(next((nums[i] for i, v in enumerate(ids) if v == sys.argv[3]), ""))' "$(list_of 1)" "$(list_of 2)" "$1"; }
slot() { python3 -c 'import sys; ids, s = sys.argv[1].split(","), sys.argv[2].split(","); print(next((s[i] for i, v in enumerate(ids) if v == sys.argv[3]), ""))' "$(list_of 1)" "$(list_of 4)" "$1"; }
count_is() { [[ "$(count "$1")" == "$2" ]]; }
slot_is() { [[ "$(slot "$1")" == "$2" ]]; }
not() { ! "$@"; }
# worn N: item N of the table is on the body (the equipment list names it).
worn() { field "$tmp/game.status" equipment | tr ',' '\n' | grep -qx "$1"; }
# in_hand ID: the entry in the hand (its place in the list) holds ID; 0 also stands for nothing, so ID must not come first.
in_hand() { local i; i=$(field "$tmp/game.status" inHand) && (( i > 0 )) && [[ "$(list_of 1 | cut -d, -f$(( i + 1 )))" == "$1" ]]; }

press_at() { xdotool mousemove --window "$w" $1 $2; sleep 0.25; }
drag() {
  local x0 y0 x1 y1 i
  read -r x0 y0 <<<"$1"; read -r x1 y1 <<<"$2"
  press_at "$x0" "$y0"; xdotool mousedown --window "$w" 1; sleep 0.15
  for i in 1 2 3 4 5 6; do xdotool mousemove --window "$w" $(( x0 + (x1 - x0) * i / 6 )) $(( y0 + (y1 - y0) * i / 6 )); sleep 0.06; done
  sleep 0.2; xdotool mouseup --window "$w" 1; sleep 0.8
}
click() { press_at $1 $2; xdotool mousedown --window "$w" "${3:-1}"; sleep 0.08; xdotool mouseup --window "$w" "${3:-1}"; sleep 0.6; }
key() { xdotool keydown --window "$w" "$1"; sleep 0.08; xdotool keyup --window "$w" "$1"; sleep 0.35; }
keys() { local k; for k in "$@"; do key "$k"; done; }
keep() { [[ "$mode" == pointer ]] && mkdir -p docs/screenshots && cp "$tmp/$1.png" "docs/screenshots/$1.png"; return 0; }
# find_colour SHOT R G B: "x y" inside a button filled with that colour (within 6): the middle of
# the 12-pixel cell it fills most, so thin frames of the same colour do not count.
find_colour() {
  convert "$tmp/$1.png" -depth 8 txt:- | python3 -c '
import re, sys
from collections import Counter
r, g, b = (int(v) for v in sys.argv[1:4])
cells = Counter()
for line in sys.stdin:
    m = re.match(r"(\d+),(\d+): \((\d+),(\d+),(\d+)", line)
    if m and abs(int(m[3]) - r) <= 6 and abs(int(m[4]) - g) <= 6 and abs(int(m[5]) - b) <= 6:
        cells[(int(m[1]) // 12, int(m[2]) // 12)] += 1
if not cells or cells.most_common(1)[0][1] < 120: sys.exit(1)
(cx, cy), _ = cells.most_common(1)[0]
print(cx * 12 + 6, cy * 12 + 6)' "$2" "$3" "$4"
}

start game --single zombieland --spawn 2 --port "$port" --bots 0 --aircraft-after 600 --give Helmet=1,Pistol=1,9mmAmmo=24,Wood=6,Cloth=4,StorageBox=1
w=$WIN_game
step "game begins (zombieland)" wait_for 60 in_scene "$tmp/game.status" zombieland
step "the own character is in the world" wait_for 30 has "$tmp/game.status" mine
step "the items are given" wait_for 30 grep -q "Given " "$tmp/game.log"
sleep 3
xdotool mousemove --window "$w" 640 360; front "$w"; sleep 0.5
step "the helmet is worn from the start" wait_for 5 worn 10

# The box kit goes onto the quick bar as it arrives (after the pistol: key 2); placed on the plot.
step "walks up to the building plot east of House6" walk_to "$w" "$tmp/game.status" 28 14 0.8
fresh "$tmp/game.status"; read -r px _ <<<"$(plan "$tmp/game.status" mine 60 14)"; turn "$w" "$px"; sleep 0.4
pitch "$w" 190; sleep 0.4
step "the box kit is on the quick bar's second slot" wait_for 3 slot_is QK15 1
key 2
xdotool mousedown --window "$w" 1; sleep 0.06; xdotool mouseup --window "$w" 1
step "key 2 takes the box kit and the left button places the box" wait_for 4 count_is QK15 ""
pitch "$w" -190; sleep 0.4

key Tab; sleep 1
shot "$w" drag-inventory; keep drag-inventory
if [[ "$mode" == pointer ]]; then
  drag "$head_slot" "$carried_spot"
  step "the head slot dragged onto the carried list takes the helmet off" wait_for 4 not worn 10
  # Carried now: the helmet, the ammunition, the wood, the cloth.
  drag "$(card 2)" "$ground_spot"
  step "the wood dragged onto the ground list leaves the inventory" wait_for 4 count_is QK16 ""
  sleep 1; shot "$w" drag-ground
  drag "$ground_card" "$carried_spot"
  step "the wood dragged from the ground onto the carried list is picked up" wait_for 4 count_is QK16 6
  drag "$(card 0)" "$head_slot"
  step "the helmet dragged onto the head slot is worn" wait_for 4 worn 10
  drag "$pistol_slot" "$(quick 3)"
  step "the pistol dragged onto quick-bar slot 3 is bound to it" wait_for 4 slot_is QK0 2
  sleep 0.5; shot "$w" drag-quick-bar; keep drag-quick-bar
  # Carried: the ammunition, the cloth, the wood. The cloth's details, then its menu.
  press_at $(card 1); xdotool mousemove --window "$w" $(( $(card 1 | cut -d' ' -f1) + 2 )) 186; sleep 0.8
  shot "$w" drag-tooltip
  click $(card 1)
  sleep 0.5; shot "$w" drag-item-menu; keep drag-item-menu
  read -r dx dy <<<"$(find_colour drag-item-menu 74 39 35)" || dx=""
  step "the item menu shows its Drop button" test -n "$dx"
  click "$dx" "$dy"
  step "the menu's Drop leaves the cloth on the ground" wait_for 4 count_is QK18 ""
else
  # The keyboard alone.
  # The keyboard alone. With nothing focused the first arrow lands on the first recipe; Right goes
  # on along the carried cards (the ammunition, the wood, the cloth) and over to the worn slots.
  keys Down Right Right Right Right Right
  shot "$w" keys-head
  # The helmet's menu: Hold, Take off, Drop, Close.
  keys Return Down Return
  step "the head slot's menu takes the helmet off" wait_for 4 not worn 10
  # The helmet's card comes first in the carried list now; the focus is back on the head slot.
  keys Left Left Left Left Left
  shot "$w" keys-helmet
  keys Return Return
  step "the helmet card's menu (Equip) wears it" wait_for 4 worn 10
  # The worn helmet's card left the grid with the focus; the first arrow starts again.
  keys Down Right Right Return
  shot "$w" keys-wood-menu
  key Return
  step "the wood's menu (Drop) leaves it on the ground" wait_for 4 count_is QK16 ""
  sleep 1
  # Carried: the ammunition, the cloth; over the slots and down to the ground list.
  keys Down Right Right Right Down Down Down
  shot "$w" keys-ground
  keys Return Return
  step "the ground card's menu (Pick up) takes the wood back" wait_for 4 count_is QK16 6
  keys Down Right Right Right Right Down Right
  shot "$w" keys-pistol
  key 3
  step "3 on the focused pistol slot binds the pistol to quick-bar slot 3" wait_for 4 slot_is QK0 2
fi
key Tab; sleep 0.5

key 3
step "key 3 takes the pistol into the hand" wait_for 4 in_hand QK0
sleep 0.8; shot "$w" drag-in-hand; keep drag-in-hand

# The box is in front, below the eyes: a step up to it and F opens it.
pitch "$w" 190; sleep 0.4
xdotool keydown --window "$w" w; sleep 0.4; xdotool keyup --window "$w" w; sleep 0.5
key f; sleep 1.2
shot "$w" drag-storage
if [[ "$mode" == pointer ]]; then
  # You: the ammunition, the wood.
  drag "$(echo "$you_card" | awk '{print $1 + 79, $2}')" "$box_spot"
  sleep 0.4; shot "$w" drag-amount; keep drag-amount
  xdotool type --window "$w" --delay 80 2; sleep 0.3
  read -r ox oy <<<"$(find_colour drag-amount 224 165 38)" || ox=""
  step "the amount dialog shows its OK button" test -n "$ox"
  click "$ox" "$oy"
  step "two of the six wood dragged into the box go in" wait_for 4 count_is QK16 4
  drag "$box_card" "$you_spot"
  sleep 0.4; shot "$w" drag-amount-back
  xdotool type --window "$w" --delay 80 1; sleep 0.3
  read -r ox oy <<<"$(find_colour drag-amount-back 224 165 38)" || ox=""
  click "$ox" "$oy"
  step "one wood dragged back from the box comes back" wait_for 4 count_is QK16 5
else
  # The storage screen opens on its Close button (the first arrow only shows the focus there);
  # Left reaches your last card, the wood.
  sleep 0.5; keys Up Left
  shot "$w" keys-storage
  shift_enter() { xdotool keydown --window "$w" shift; sleep 0.1; key Return; xdotool keyup --window "$w" shift; sleep 0.4; }
  shift_enter
  shot "$w" keys-amount
  xdotool type --window "$w" --delay 80 2; sleep 0.3; key Return
  step "Shift+Enter on the wood, 2 and Enter put two in the box" wait_for 4 count_is QK16 4
  # Back on Close; Up reaches the box's card.
  sleep 0.5; key Up
  shift_enter
  xdotool type --window "$w" --delay 80 1; sleep 0.3; key Return
  step "Shift+Enter on the box's wood, 1 and Enter take one back" wait_for 4 count_is QK16 5
fi
shot "$w" drag-storage-after; keep drag-storage-after
key Escape
if [[ -n "${SHOTS:-}" ]]; then cp "$tmp"/*.png "$SHOTS/"; fi
echo "screenshots: $tmp"
exit $failed
