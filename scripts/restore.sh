#!/usr/bin/env bash
# A character's state across a restart, in a real window under Xvfb with real key and pointer
# events. The first start on an empty store creates "Ada" (a preset tile, the name, Enter) and
# plays a single game from the menu: Ada walks into House6, takes the storage box kit and the wall
# kit with F, walks out and waits for an autosave; the pause menu's Disconnect and the menu's Quit
# end the game. The second start on the same store has Ada picked, and her single game puts her
# back where she left, with the same items, health, food and water
# (docs/screenshots/restored.png, and restored-inventory.png with Tab open).
# Needs Xvfb, xdotool, imagemagick and python3; build first with `dotnet build src/Lastdrop`.
# Prints PASS/FAIL per step; SHOTS=DIR keeps the screenshots. Display :96 unless WALK_DISPLAY
# says otherwise (a single game opens no port).
tmp_prefix=lastdrop-restore display=${WALK_DISPLAY:-:96} screen_size=1280x720 quit_after=300 tools="import python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# The menu in the 1280x720 layout.
tile_ranger=(341 400) name_field=(304 418) home_single=(264 227) home_quit=(264 590) pause_disconnect=(640 463)
# Both games come from the menu: the aircraft waits and the character starts at marker 2.
scripted=(--aircraft-after 600 --spawn 2)

click() { front "$1"; xdotool mousemove --window "$1" "$2" "$3"; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4; }
in_log() { grep -qsF "$2" "$tmp/$1.log"; }
# needs FILE: "hp food water" of the own character in the last status line.
needs() {
  tail -n 1 "$1" 2>/dev/null | python3 -c '
import json, sys
for c in json.loads(sys.stdin.read()).get("characters", []):
    if c["mine"]: print(c.get("hp", 0), c.get("Hungry", 0), c.get("Water", 0)); sys.exit(0)
sys.exit(1)'
}
# back_as FILE X Z INVENTORY HP FOOD WATER: the own character stands within 0.5 m of (X, Z) with
# that inventory and health, and food and water no more than 2 below (they fall as time goes).
back_as() {
  local s n; s=$(me "$1") || return 1; n=$(needs "$1") || return 1
  python3 -c '
import math, sys
x, _, z, _, inv = sys.argv[1].split()[:5]
hp, food, water = (int(v) for v in sys.argv[2].split())
sx, sz, sinv, shp, sfood, swater = sys.argv[3:9]
ok = math.hypot(float(x) - float(sx), float(z) - float(sz)) < 0.5 and inv == sinv and hp == int(shp) \
    and 0 <= int(sfood) - food <= 2 and 0 <= int(swater) - water <= 2
sys.exit(0 if ok else 1)' "$s" "$n" "$2" "$3" "$4" "$5" "$6" "$7"
}

echo "== first start, empty store"
start one "${scripted[@]}"
w=$WIN_one
step "one: main menu is up" wait_for 20 in_scene "$tmp/one.status" mainmenu
sleep 1.5
click "$w" "${tile_ranger[@]}"
click "$w" "${name_field[@]}"
front "$w"; xdotool type --window "$w" --delay 80 Ada; sleep 0.3
xdotool key --window "$w" Return; sleep 0.5
step "one: Ada is created" wait_for 5 in_log one "Character created: Ada"
click "$w" "${home_single[@]}"
step "one: the single game plays zombieland" wait_for 40 in_scene "$tmp/one.status" zombieland
step "one: the own character is in the world" wait_for 30 has "$tmp/one.status" mine
sleep 3
xdotool mousemove --window "$w" 640 360; front "$w"; sleep 0.5
fetch_kits "$w" "$tmp/one.status" "one: "
# An autosave comes every 5 s; leaving saves once more.
sleep 6; fresh "$tmp/one.status"
read -r sx _ sz _ sinv _ <<<"$(me "$tmp/one.status")"
read -r shp sfood swater <<<"$(needs "$tmp/one.status")"
echo "   left at ($sx, $sz) carrying $sinv, health $shp, food $sfood, water $swater"
shot "$w" left
xdotool key --window "$w" Escape; sleep 0.8
click "$w" "${pause_disconnect[@]}"
step "one: back on the main menu" wait_for 20 in_scene "$tmp/one.status" mainmenu
sleep 1.5
click "$w" "${home_quit[@]}"
step "one: Quit closes the game" wait_for 10 bash -c "! kill -0 ${pids[-1]} 2>/dev/null"
pids=()

echo "== second start, same store"
for f in "$tmp"/one.db*; do cp "$f" "$tmp/two${f#"$tmp/one"}"; done
start two "${scripted[@]}"
w=$WIN_two
step "two: main menu is up" wait_for 20 in_scene "$tmp/two.status" mainmenu
step "two: Ada is picked" wait_for 5 in_log two "Character picked: Ada"
sleep 1.5
click "$w" "${home_single[@]}"
step "two: the single game plays zombieland" wait_for 40 in_scene "$tmp/two.status" zombieland
step "two: Ada is back where she left, with her items, health and needs" \
  wait_for 20 back_as "$tmp/two.status" "$sx" "$sz" "$sinv" "$shp" "$sfood" "$swater"
sleep 1; xdotool mousemove --window "$w" 640 360; front "$w"; sleep 0.5
shot "$w" restored
xdotool key --window "$w" Tab; sleep 1
shot "$w" restored-inventory
xdotool key --window "$w" Tab; sleep 0.5
echo "screenshots: $tmp/left.png, $tmp/restored.png, $tmp/restored-inventory.png"
exit $failed
