#!/usr/bin/env bash
# The room list and the level list in a real window under Xvfb, with real pointer events:
# a local match-making service and two headless hosts registering there; a window that opens
# the room list, sees both matches, clicks one, gets ready and lands in that match's level;
# then a window that chooses "Crossroads" in the level list, hosts on the LAN and loads it
# once a headless client has joined. Build first with `dotnet build Lastdrop.slnx`.
# Prints PASS/FAIL per step and exits non-zero on the first failure. With SHOTS=DIR the
# screenshots rooms.png and levels.png are copied there (docs/screenshots for the README).
tmp_prefix=lastdrop-rooms display=${WALK_DISPLAY:-:91} screen_size=1280x720 quit_after=150 tools="import"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# Every port is WALK_PORT or one of the four after it: the service, the two online hosts,
# the LAN host. Addresses are 127.0.0.1 only.
port=${WALK_PORT:-47100}
mm_port=$port north_port=$((port + 1)) cross_port=$((port + 2)) lan_port=$((port + 3))
mm=http://127.0.0.1:$mm_port/

click() {
  front "$1"
  xdotool mousemove --window "$1" "$2" "$3"; sleep 0.3
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
}
in_log() { grep -qsF "$2" "$tmp/$1.log"; }
players() { tail -n 1 "$1" | grep -o '"object":"PlayerLobby' | wc -l; }
has_players() { [[ "$(players "$1")" == "$2" ]]; }
new_character() {
  click "$1" 186 400; sleep 0.6
  click "$1" 304 418; sleep 0.4
  xdotool type --window "$1" --delay 60 "$2"; sleep 0.3
  xdotool key --window "$1" Return; sleep 1
}
# headless NAME ARGS...: a game without a window, its status and log beside the others.
headless() {
  local name=$1; shift
  dotnet "$dll" --headless --prefs "$tmp/$name.db" --status "$tmp/$name.status" --log "$tmp/$name.log" \
    --quit-after "$quit_after" "$@" >"$tmp/$name.out" 2>&1 &
  pids+=($!)
}

echo "== the room list"
dotnet src/Lastdrop.MatchMaker/bin/Debug/net10.0/lastdrop-matchmaker.dll --listen "127.0.0.1:$mm_port" >"$tmp/matchmaker.out" 2>&1 &
pids+=($!)
step "match-making service listens on 127.0.0.1:$mm_port" wait_for 20 grep -qs "Now listening on: http://127.0.0.1:$mm_port" "$tmp/matchmaker.out"
headless north --online --host zombieland --match "North Field" --matchmaker "$mm" --port "$north_port" --name Ann --autostart
step "host North Field: listed" wait_for 30 in_log north "On Match created!! True"
headless cross --online --host crossroads --match "Crossing" --matchmaker "$mm" --port "$cross_port" --name Ben --autostart
step "host Crossing: listed" wait_for 30 in_log cross "On Match created!! True"

start finder --matchmaker "$mm"
f=$WIN_finder
step "finder: main menu is up" wait_for 20 in_scene "$tmp/finder.status" mainmenu
sleep 1; new_character "$f" Fay
click "$f" 264 403   # Find online game
step "finder: the list holds North Field" wait_for 15 in_log finder "North Field 1/"
step "finder: the list holds Crossing" wait_for 5 in_log finder "Crossing 1/"
sleep 1; shot "$f" rooms
# The rows come in the order the service lists them (oldest first): Crossing is the second.
click "$f" 384 427   # the Crossing row
step "finder: connecting to Crossing's port $cross_port" wait_for 10 in_log finder "Client connecting to 127.0.0.1:$cross_port."
step "finder: joined" wait_for 15 in_log finder "Client connected."
step "Crossing: both rows in the lobby" wait_for 10 has_players "$tmp/cross.status" 2
step "North Field: still only its host" has_players "$tmp/north.status" 1
sleep 1
click "$f" 182 527   # Ready
step "finder: lands in Crossing's level (crossroads)" wait_for 60 in_scene "$tmp/finder.status" crossroads
step "Crossing's host plays crossroads" in_scene "$tmp/cross.status" crossroads
step "finder: its character is in the world" wait_for 30 has "$tmp/finder.status" mine
sleep 2; shot "$f" rooms-landed
for p in "${pids[@]}"; do kill "$p" 2>/dev/null; wait "$p" 2>/dev/null; done; pids=()

echo "== the level list"
start hoster
h=$WIN_hoster
step "hoster: main menu is up" wait_for 20 in_scene "$tmp/hoster.status" mainmenu
sleep 1; new_character "$h" Hal
click "$h" 264 287   # Host game
sleep 1
click "$h" 491 610   # Choose level
sleep 1; shot "$h" levels
click "$h" 340 398   # the Crossroads row
sleep 0.5; shot "$h" levels-chosen
# The host panel's port field, then Host on LAN.
click "$h" 323 402; sleep 0.5
xdotool key --window "$h" ctrl+a; sleep 0.2
xdotool type --window "$h" --delay 60 "$lan_port"; xdotool key --window "$h" Tab; sleep 0.5
click "$h" 176 659   # Host on LAN
step "hoster: listening on port $lan_port" wait_for 10 in_log hoster "Server started on port $lan_port"
headless joiner --join "127.0.0.1:$lan_port" --ready --name Joe
step "hoster: both rows in the lobby" wait_for 15 has_players "$tmp/hoster.status" 2
sleep 1
click "$h" 182 607   # Start match
step "hoster: loads crossroads" wait_for 60 in_scene "$tmp/hoster.status" crossroads
step "joiner: loads crossroads" wait_for 60 in_scene "$tmp/joiner.status" crossroads
step "hoster: its character is in the world" wait_for 30 has "$tmp/hoster.status" mine
sleep 2; shot "$h" levels-landed

exit $failed
