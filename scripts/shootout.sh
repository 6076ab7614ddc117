#!/usr/bin/env bash
# A host window and a client window on 127.0.0.1 under Xvfb. The client's character (Bob) walks
# into the tall concrete house (House2), takes the rifle and its ammunition with F and the rifle
# into the hand with 1; the host's character waits outside the door. Bob turns to the host and
# fires single shots with real pointer events: one at the legs, one at the head, then at the head
# until the host falls. Both peers' status lines must show the host's health falling by the same
# amounts, the head shot doing more than the leg shot, and the host dead with its corpse left
# (docs/screenshots/shootout.png is the client's view of it). Then both peers' tables credit the
# kill, both windows show its notice, N shows the same scoreboard on both
# (docs/screenshots/scoreboard.png), and a chat line typed in the client's window shows in the host's. Needs Xvfb, xdotool, imagemagick
# and python3; build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step;
# SHOTS=DIR keeps the screenshots. Display :96 and port 7710 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-7710}
tmp_prefix=lastdrop-shootout display=${WALK_DISPLAY:-:96} screen_size=2560x720 quit_after=300 tools="import convert compare python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# Where things lie (world x z): House2 stands at (-16, 8) turned 90°, its door at x = -20.
door_out="-23.5 8" door_in="-18.6 8" rifle="-17.8 7.4" ammo="-17.4 6.8" wait_at="-26.5 8"

# hp FILE WHOSE / alive FILE WHOSE: the character's health and life in the last status line.
hp() { me "$1" "$2" | cut -d' ' -f7; }
alive() { [[ "$(me "$1" "$2" | cut -d' ' -f8)" == "true" ]]; }
dead_on_both() { ! alive "$tmp/host.status" mine && ! alive "$tmp/client.status" Host; }
# agree: both peers give the host the same health.
agree() { local a b; a=$(hp "$tmp/host.status" mine) && b=$(hp "$tmp/client.status" Host) && [[ -n "$a" && "$a" == "$b" ]]; }
# below HP: the host's health fell under HP on both peers, and both agree.
below() { local a; a=$(hp "$tmp/host.status" mine) && (( a < $1 )) && agree; }

# aim_at HEIGHT: Bob turns to the host and looks at the point HEIGHT metres above its feet; the
# pitch used is kept in $pitched so the next aim starts from level.
pitched=0
aim_at() {
  local s px d
  fresh "$tmp/client.status"
  read -r px d <<<"$(plan "$tmp/client.status" mine $(me "$tmp/client.status" Host | cut -d' ' -f1,3))"
  turn "$c" "$px"
  pitch "$c" $(( -pitched ))
  pitched=$(python3 -c '
import math, sys
me = [float(v) for v in sys.argv[1].split()[:3]]; him = [float(v) for v in sys.argv[2].split()[:3]]
d = math.hypot(him[0] - me[0], him[2] - me[2])
up = him[1] + float(sys.argv[3]) - (me[1] + 1.6)
print(int(round(-math.degrees(math.atan2(up, d)) / float(sys.argv[4]))))' \
    "$(me "$tmp/client.status" mine)" "$(me "$tmp/client.status" Host)" "$1" "$deg_per_px")
  pitch "$c" "$pitched"; sleep 0.6
  echo "     aims at $1 m: Bob at $(me "$tmp/client.status" mine | cut -d' ' -f1-4), the host at $(me "$tmp/client.status" Host | cut -d' ' -f1-3), pitch $pitched px"
}
# fire: one shot (the rifle fires at most once in 0.1 s).
# The hit marker shows for 0.2 s and the host's red edges for 0.6 s: both windows are caught at once.
fire() {
  xdotool mousedown --window "$c" 1; sleep 0.05; xdotool mouseup --window "$c" 1; sleep 0.08
  local p
  shot "$c" "client-hit-$hits" & p=$!
  shot "$h" "host-hurt-$hits"; wait "$p"
  hits=$(( hits + 1 ))
}
hits=0
# shoot_at HEIGHT: aims, fires once and waits for the host's health to fall on both peers;
# a miss (recoil, a step of the host) gets two more tries.
shoot_at() {
  local before tries
  before=$(hp "$tmp/host.status" mine)
  for tries in 1 2 3; do
    aim_at "$1"; shot "$c" "aim-$1-$tries"; fire
    wait_for 4 below "$before" && return 0
  done
  return 1
}

play_pair 6 --name Host
step "client: sees the host's character" wait_for 30 has "$tmp/client.status" Host
sleep 3

focus "$c"
step "client: walks up to House2's door" walk_to "$c" "$tmp/client.status" $door_out 0.8
step "client: walks through the door" walk_to "$c" "$tmp/client.status" $door_in 0.5
step "client: F takes the rifle" take_item "$c" "$tmp/client.status" $rifle QK1
step "client: F takes the rifle ammunition" take_item "$c" "$tmp/client.status" $ammo QK4
step "client: back at the door, inside" walk_to "$c" "$tmp/client.status" $door_in 0.5
xdotool key --window "$c" 1; sleep 1
loaded() { [[ -n "$(value_of "$tmp/client.status" mine 2 QK1)" && "$(value_of "$tmp/client.status" mine 2 QK1)" != "-1" ]]; }
step "client: 1 takes the rifle into the hand" wait_for 4 loaded

focus "$h"
step "host: waits outside the door" walk_to "$h" "$tmp/host.status" $wait_at 0.6
focus "$c"
step "both: the host starts with full health" agree
hp0=$(hp "$tmp/host.status" mine)
echo "     host's health: $hp0"

step "client: a shot at the host's legs hurts him on both peers" shoot_at 0.5
hp1=$(hp "$tmp/host.status" mine)
step "client: a shot at the host's head hurts him on both peers" shoot_at 1.68
hp2=$(hp "$tmp/host.status" mine)
legs=$(( hp0 - hp1 )) head=$(( hp1 - hp2 ))
echo "     leg shot took $legs, head shot took $head (host $hp0 -> $hp1 -> $hp2)"
step "the head shot did more than the leg shot" test "$head" -gt "$legs"
shot "$c" client-before-kill
for i in 1 2 3 4; do
  dead_on_both && break
  aim_at 1.68; fire; sleep 1
done
step "both: the host is dead" wait_for 6 dead_on_both
sleep 1.5
shot "$c" shootout
shot "$h" host-dead
corpse() { local n; n=$(compare -metric AE -fuzz 8% "$tmp/client-before-kill.png" "$tmp/shootout.png" null: 2>&1 | cut -d' ' -f1); python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) > 500 else 1)' "${n:-0}"; }
step "client: the view changed where the host fell" corpse

# The match's table: every peer credits Bob with the kill and the host with the death.
# score FILE NAME FIELD: kills or deaths of NAME in this peer's table.
score() { tail -n 1 "$1" | python3 -c '
import json, sys
for r in json.loads(sys.stdin.read()).get("scores", []):
    if r["name"] == sys.argv[1]: print(r[sys.argv[2]]); sys.exit(0)
sys.exit(1)' "$2" "$3"; }
credited() { [[ "$(score "$1" Bob kills)" == 1 && "$(score "$1" Host deaths)" == 1 ]]; }
step "host: the table gives Bob the kill and the host the death" wait_for 5 credited "$tmp/host.status"
step "client: the same table" wait_for 5 credited "$tmp/client.status"
# gold SHOT: pixels of the kill word's colour (gold, dimmed or not) on the right, where kill notices are.
gold() { convert "$tmp/$1.png" -crop 240x300+1040+150 +repage -fx "(r>g && g>0.15 && b<0.4*g) ? 1 : 0" -format '%[fx:int(mean*w*h)]' info:; }
gh=$(gold host-dead) gc=$(gold shootout) g0=$(gold host-hurt-0) g1=$(gold aim-0.5-1)
echo "     kill-word pixels on the right: host $g0 before, $gh after; client $g1 before, $gc after"
step "both: the kill notice shows" test "$gh" -gt $(( g0 + 50 )) -a "$gc" -gt $(( g1 + 50 ))

# N on both: the same scoreboard.
xdotool key --window "$c" n; sleep 0.3
focus "$h"; xdotool key --window "$h" n; sleep 1
shot "$c" client-scoreboard; shot "$h" host-scoreboard
# Side by side, client on the left (docs/screenshots/scoreboard.png comes from it).
convert "$tmp/client-scoreboard.png" "$tmp/host-scoreboard.png" +append -resize 1600x "$tmp/scoreboard.png"
focus "$c"; xdotool key --window "$c" n; focus "$h"; xdotool key --window "$h" n; sleep 0.3

# A chat line typed in the client's window shows in the host's.
focus "$c"
xdotool key --window "$c" Return; sleep 0.5
xdotool type --window "$c" --delay 60 "nice shot"; sleep 0.3
xdotool key --window "$c" Return; sleep 1.5
shot "$h" host-chat; shot "$c" client-chat
# white CHAT: bright text pixels in the lower left, where the chat log is.
white() { convert "$tmp/$1.png" -crop 500x200+10+330 +repage -fuzz 8% -fill black +opaque white -fill white -opaque white -threshold 50% -format '%[fx:int(mean*w*h)]' info:; }
wb=$(white host-dead) wa=$(white host-chat)
echo "     chat text pixels in the host's lower left: $wb before, $wa after"
step "host: the client's chat line shows" test "$wa" -gt $(( wb + 10 ))
echo "screenshots: $tmp/shootout.png (client), $tmp/host-dead.png (host), $tmp/scoreboard.png, $tmp/host-chat.png"
exit $failed
