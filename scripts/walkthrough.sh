#!/usr/bin/env bash
# Walks through the game in real windows under Xvfb with real pointer and key events.
# Needs Xvfb, xdotool and imagemagick; build first with `dotnet build src/Lastdrop`.
# Prints PASS/FAIL per step and exits non-zero on the first failure.
# Evidence (screenshots, logs, status lines) stays in the temp folder it prints.
tmp_prefix=lastdrop-walk display=${WALK_DISPLAY:-:77} screen_size=1920x1080 quit_after=120 tools="import convert"
source "$(dirname "$0")/windows-common.sh"

# Every port the script uses is WALK_PORT or one of the three after it: the host, the port
# nobody listens on, the match-making service and the online host. Addresses are 127.0.0.1 only.
port=${WALK_PORT:-7777}

# click W X Y: in window coordinates of the 1280x720 layout. The pointer settles first so
# the game sees it hover before the button goes down.
click() {
  front "$1"
  xdotool mousemove --window "$1" "$2" "$3"; sleep 0.3
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
}

shot() { timeout 10 import -window "$1" "$tmp/$2.png"; }

# pixel W X Y: "r,g,b" of the window at X,Y (from a fresh capture).
pixel() {
  timeout 10 import -window "$1" "$tmp/probe.png"
  convert "$tmp/probe.png" -format "%[fx:int(255*p{$2,$3}.r)],%[fx:int(255*p{$2,$3}.g)],%[fx:int(255*p{$2,$3}.b)]" info:
}
# near "r,g,b" R G B: every channel within 30.
near() {
  local r g b; IFS=, read -r r g b <<<"$1"
  [[ -n "$b" ]] && (( (r - $2)**2 < 900 && (g - $3)**2 < 900 && (b - $4)**2 < 900 ))
}
pause_menu_up() { near "$(pixel "$1" 500 347)" 255 195 45 && near "$(pixel "$1" 500 463)" 74 39 35; }
# The connecting panel's Cancel button; the join panel's Connect button.
connecting_up() { near "$(pixel "$1" 120 361)" 74 39 35; }
join_panel_up() { near "$(pixel "$1" 110 470)" 251 185 43; }

# new_character W NAME: a fresh store opens the character creation: the first preset, the
# name, Enter, and the home panel is up.
new_character() {
  click "$1" 186 400; sleep 0.6
  click "$1" 304 418; sleep 0.4
  xdotool type --window "$1" --delay 60 "$2"; sleep 0.3
  xdotool key --window "$1" Return; sleep 1
}

echo "== single game"
start single
w=$WIN_single
step "single: main menu is up" wait_for 20 in_scene "$tmp/single.status" mainmenu
sleep 1; new_character "$w" Ada
shot "$w" single-home
click "$w" 264 226   # Single game
step "single: play scene zombieland loaded" wait_for 30 in_scene "$tmp/single.status" zombieland
sleep 2; shot "$w" single-play
xdotool key --window "$w" Escape
step "single: InGameMenu shows after Escape" wait_for 5 pause_menu_up "$w"
shot "$w" single-pause
click "$w" 640 463   # Disconnect
step "single: back on the main menu" wait_for 20 in_scene "$tmp/single.status" mainmenu
sleep 1; shot "$w" single-back
kill "${pids[-1]}" 2>/dev/null; wait "${pids[-1]}" 2>/dev/null; pids=()

echo "== host and join on port $port"
start host
# Cleo starts with a helmet on (--give) for the inventory steps of the match.
start client --give Helmet=1,Wood=3
h=$WIN_host c=$WIN_client
# Side by side: without a window manager the pointer goes to whichever window is under it.
use() { xdotool windowmove "$1" 0 0; xdotool windowmove "$2" 1280 0; sleep 0.5; }
# type_field W Y TEXT: replaces the text of the field at row Y (join panel: address 323, port 411) with TEXT.
type_field() {
  click "$1" 323 "$2"; sleep 0.6
  xdotool key --window "$1" ctrl+a; sleep 0.3
  xdotool type --window "$1" --delay 80 "$3"
  xdotool key --window "$1" Tab; sleep 0.5
}
# set_port W Y: the script's port into the field at row Y (7777 is already there).
set_port() { [[ "$port" == 7777 ]] || type_field "$1" "$2" "$port"; }
dead_port=$((port + 1))
players() { tail -n 1 "$1" | grep -o '"object":"PlayerLobby' | wc -l; }
has_players() { [[ "$(players "$1")" == "$2" ]]; }
listening() { grep -qs "Server started on port $port" "$tmp/host.log"; }
in_log() { grep -qsF "$2" "$tmp/$1.log"; }

step "host, client: main menus are up" wait_for 20 bash -c "grep -qs '\"scene\":\"mainmenu\"' '$tmp/host.status' && grep -qs '\"scene\":\"mainmenu\"' '$tmp/client.status'"
use "$h" "$c"
new_character "$h" Hal
new_character "$c" Cleo
click "$h" 264 287   # Host game
sleep 1; set_port "$h" 402   # the host panel's port
shot "$h" host-panel
click "$h" 176 659   # Host on LAN
step "host: listening on port $port" wait_for 10 listening
step "host: in the lobby with its own row" wait_for 10 has_players "$tmp/host.status" 1
use "$c" "$h"
click "$c" 264 345   # Join game
sleep 1
# First a port nobody listens on: the connecting panel waits, then times out; Escape goes back.
type_field "$c" 323 127.0.0.1
type_field "$c" 411 "$dead_port"
shot "$c" join-dead-port
click "$c" 176 481   # Connect
step "client: connecting to 127.0.0.1:$dead_port" wait_for 5 in_log client "Client connecting to 127.0.0.1:$dead_port."
step "client: the connecting panel is up" wait_for 5 connecting_up "$c"
shot "$c" join-connecting
step "client: no answer on port $dead_port shows the time-out" wait_for 20 in_log client "Connecting Time out"
sleep 0.5
step "client: the time-out stays on the connecting panel" connecting_up "$c"
shot "$c" join-timed-out
xdotool key --window "$c" Escape
step "client: Escape goes back to the join panel" wait_for 5 join_panel_up "$c"
type_field "$c" 411 "$port"
shot "$c" join-panel
click "$c" 176 481   # Connect, the good port, in the same window
step "client: connected to 127.0.0.1:$port" wait_for 10 in_log client "Client connected."
step "host: both rows in the lobby" wait_for 10 has_players "$tmp/host.status" 2
sleep 1; shot "$c" client-lobby
# Leaving the lobby goes back to the join panel, once; joining again from there works.
click "$c" 354 527   # Leave (a client's lobby has no quick-match toggle above its buttons)
step "client: Leave goes back to the join panel" wait_for 5 join_panel_up "$c"
step "host: the row of the one who left is gone" wait_for 10 has_players "$tmp/host.status" 1
shot "$c" client-left
click "$c" 176 481   # Connect again
step "host: both rows in the lobby again" wait_for 10 has_players "$tmp/host.status" 2
sleep 1
click "$c" 182 527   # Ready
sleep 1.5; shot "$c" client-ready
use "$h" "$c"
shot "$h" host-lobby
click "$h" 182 607   # Start match
step "host: game begins (zombieland)" wait_for 40 in_scene "$tmp/host.status" zombieland
step "client: game begins (zombieland)" wait_for 40 in_scene "$tmp/client.status" zombieland
sleep 2; shot "$h" host-play; use "$c" "$h"; shot "$c" client-play

echo "== the inventory screens in the match"
# cleo_wears: the host's view of Cleo's body shows the helmet (item 10) in her equipment.
cleo_wears() { tail -n 1 "$tmp/host.status" | python3 -c '
import json, sys
for c in json.loads(sys.stdin.read()).get("characters", []):
    if c["name"] == "Cleo" and not c["mine"]: sys.exit(0 if "10" in c.get("equipment", "").split(",") else 1)
sys.exit(1)'; }
cleo_bare() { tail -n 1 "$tmp/host.status" | grep -q '"name":"Cleo"' && ! cleo_wears; }
# drag W "X Y" "X Y": press on the first point, move in steps, release on the second (window pixels).
drag() {
  local x0 y0 x1 y1 i
  read -r x0 y0 <<<"$2"; read -r x1 y1 <<<"$3"
  xdotool mousemove --window "$1" "$x0" "$y0"; sleep 0.3; xdotool mousedown 1; sleep 0.15
  for i in 1 2 3 4 5 6; do xdotool mousemove --window "$1" $(( x0 + (x1 - x0) * i / 6 )) $(( y0 + (y1 - y0) * i / 6 )); sleep 0.06; done
  sleep 0.2; xdotool mouseup 1; sleep 0.8
}
step "client: Cleo got her things" wait_for 30 grep -q "Given " "$tmp/client.log"
step "host: sees the helmet on Cleo's body" wait_for 15 cleo_wears
front "$c"; xdotool key --window "$c" Tab; sleep 1
drag "$c" "988 184" "650 430"   # the head slot onto the carried list
step "client: the head slot dragged onto the list takes the helmet off; the host sees her bare-headed" wait_for 15 cleo_bare
drag "$c" "491 184" "988 184"   # the helmet's card (first carried) onto the head slot
step "client: the helmet card dragged onto the head slot is worn; the host sees it" wait_for 15 cleo_wears
sleep 0.5; shot "$c" client-inventory
for p in "${pids[@]}"; do kill "$p" 2>/dev/null; wait "$p" 2>/dev/null; done; pids=()

echo "== the online list"
mm_port=$((port + 2)) online_port=$((port + 3))
mm=http://127.0.0.1:$mm_port/
dotnet src/Lastdrop.MatchMaker/bin/Debug/net10.0/lastdrop-matchmaker.dll --listen "127.0.0.1:$mm_port" >"$tmp/matchmaker.out" 2>&1 &
pids+=($!)
step "match-making service listens on 127.0.0.1:$mm_port" wait_for 20 grep -qs "Now listening on: http://127.0.0.1:$mm_port" "$tmp/matchmaker.out"
dotnet "$dll" --headless --online --host zombieland --match "Walk Field" --matchmaker "$mm" --port "$online_port" --name Ann \
  --prefs "$tmp/online-host.db" --status "$tmp/online-host.status" --log "$tmp/online-host.log" --quit-after "$quit_after" >"$tmp/online-host.out" 2>&1 &
pids+=($!)
step "online host: match listed" wait_for 30 in_log online-host "On Match created!! True"
start finder --matchmaker "$mm"
f=$WIN_finder
xdotool windowmove "$f" 0 0; sleep 0.5
step "finder: main menu is up" wait_for 20 in_scene "$tmp/finder.status" mainmenu
sleep 1; new_character "$f" Fay
click "$f" 264 403   # Find online game
step "finder: the list holds Walk Field" wait_for 15 in_log finder "Walk Field 1/"
sleep 1; shot "$f" online-list
click "$f" 384 377   # the match's row
step "finder: joined the online match" wait_for 15 in_log finder "Client connected."
step "online host: both rows in the lobby" wait_for 10 has_players "$tmp/online-host.status" 2
sleep 1; shot "$f" online-lobby
for p in "${pids[@]}"; do kill "$p" 2>/dev/null; wait "$p" 2>/dev/null; done; pids=()

# Alone, the inventory screens played through twice, by dragging and by the keyboard alone
# (scripts/inventory-walk.sh, each on a display and ports of its own).
for mode in pointer keys; do
  echo "== the inventory screens, $mode"
  WALK_DISPLAY=":$(( ${display#:} + 1 ))" WALK_PORT=$(( port + 10 )) MODE=$mode bash scripts/inventory-walk.sh || failed=1
  (( failed )) && exit 1
done

exit $failed
