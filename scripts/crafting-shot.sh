#!/usr/bin/env bash
# A single game of "zombieland" whose character starts with cloth, wood and metal (--give). Once
# it has ridden the aircraft and landed, Tab opens the Inventory panel, a click expands the bandage card, a click on Craft starts it, and
# docs/screenshots/crafting.png is taken while its progress bar runs; then the bandage must arrive
# in the carried grid and the cloth go. The keyboard then crafts a campfire (arrows and Enter).
# Needs Xvfb, xdotool and imagemagick; build first with `dotnet build src/Lastdrop`. Prints
# PASS/FAIL per step; SHOTS=DIR copies the screenshots there.
# Display :93 and port 27301 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-27301}
tmp_prefix=lastdrop-crafting display=${WALK_DISPLAY:-:93} screen_size=${SCREEN:-1280x720} quit_after=180 tools="import"
source "$(dirname "$0")/windows-common.sh"
W=${screen_size%x*} H=${screen_size#*x}

start game --single zombieland --seed 3 --port "$port" --give Cloth=4,Wood=10,Metal=2
w=$WIN_game
# SCREEN=1920x1080 checks the panel at that size: the window is made as large as the screen.
xdotool windowsize "$w" "$W" "$H"; xdotool windowmove "$w" 0 0
step "the game reaches zombieland" wait_for 30 in_scene "$tmp/game.status" zombieland
step "the items are given" wait_for 30 grep -q "Given Cloth" "$tmp/game.log"
# Landed: the own character is out of the aircraft, and its height the same in the last two status lines.
landed() {
  local id
  id=$(tail -n 1 "$tmp/game.status" | python3 -c '
import json, sys
print(next(c["netId"] for c in json.loads(sys.stdin.read()).get("characters", []) if c["mine"]))' 2>/dev/null) || return 1
  grep -q "Get out this car $id\b" "$tmp/game.log" || return 1
  tail -n 2 "$tmp/game.status" | python3 -c '
import json, sys
ys = [next(c["position"][1] for c in json.loads(l)["characters"] if c["mine"]) for l in sys.stdin.read().split("\n") if l.strip()]
sys.exit(0 if len(ys) == 2 and abs(ys[0] - ys[1]) < 0.05 else 1)'
}
# carried ID: the count of item ID in the own inventory, from the last status line.
carried() {
  tail -n 1 "$tmp/game.status" | python3 -c '
import json, sys
me = next(c for c in json.loads(sys.stdin.read())["characters"] if c["mine"])
parts = me["inventory"].split("|")
ids, nums = parts[0].split(",")[:-1], parts[1].split(",")[:-1]
print(sum(int(n) for i, n in zip(ids, nums) if i == sys.argv[1]))' "$1"
}
has() { [[ "$(carried "$1")" == "$2" ]]; }
step "the character lands" wait_for 120 landed
sleep 1
front "$w"

# Canvas units (1280 × 720) to window pixels.
at() { echo $(( $1 * W / 1280 )) $(( $2 * H / 720 )); }
click() {
  xdotool mousemove --window "$w" $(at "$1" "$2"); sleep 0.2
  xdotool mousedown --window "$w" 1; sleep 0.12; xdotool mouseup --window "$w" 1; sleep 0.4
}
key() { xdotool keydown --window "$w" "$1"; sleep 0.1; xdotool keyup --window "$w" "$1"; sleep 0.3; }
logged() { grep -c "$1" "$tmp/game.log"; }

key Tab
sleep 0.8
import -window "$w" "$tmp/inventory.png"
# The first card (Bandage) sits at the top of the crafting column; its Craft button at the right of the expanded card.
click 244 163
sleep 0.5
import -window "$w" "$tmp/expanded.png"
click 346 211
sleep 1.2
import -window "$w" "$tmp/crafting.png"
step "the bandage is crafted" wait_for 6 grep -q "craft complete" "$tmp/game.log"
sleep 0.5
import -window "$w" "$tmp/crafted.png"
step "one bandage carried, two cloth left" wait_for 3 bash -c "$(declare -f carried has); tmp='$tmp'; has QK19 1 && has QK18 2"

# Keyboard: a click collapses the bandage card and leaves the focus on it; Down to the campfire
# card, Enter expands it and puts the focus on its Craft button, Enter crafts.
click 244 163
key Down; key Return
sleep 0.4
key Return
sleep 0.5
import -window "$w" "$tmp/keyboard.png"
step "the keyboard crafts a campfire" wait_for 8 bash -c "$(declare -f carried has); tmp='$tmp'; has QK22 1 && has QK16 7"
import -window "$w" "$tmp/keyboard-done.png"
if [[ -n "${SHOTS:-}" ]]; then cp "$tmp"/*.png "$SHOTS/"; fi
echo "screenshots: $tmp"
exit $failed
