#!/usr/bin/env bash
# A headless host (its character idle) and one window client, Bob, play a quick last-survivor
# match of "zombieland" on 127.0.0.1. Bob plays as a player would: waits out the countdown, rides the transport aircraft, jumps
# with F near the middle, falls, lands under the canopy, then from the ground takes
#   docs/screenshots/zone.png         the closing ring and the safe circle, with "N Alive";
#   docs/screenshots/aircraft.png     the supply aircraft crossing over the safe circle;
#   docs/screenshots/match-end.png    the "Lose" (or "Win") panel with the rank,
# walking out of the zone after the aircraft; whoever the zone takes first, the other wins.
# The status lines' "match" and "vehicles" steer the view (turn and pitch toward what is shot).
# Needs Xvfb, xdotool, imagemagick and python3; build first with `dotnet build src/Lastdrop`.
# Prints PASS/FAIL per step; SHOTS=DIR keeps every screenshot. Display :94 and port 48400 unless
# WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-48400}
tmp_prefix=lastdrop-match display=${WALK_DISPLAY:-:94} screen_size=1280x720 quit_after=330 tools="import convert python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"
f=$tmp/game.status
out=docs/screenshots

# q EXPR: a Python expression over the last status line (l, m = its "match", me = own character,
# planes = the aircraft), printed; fails when it is false or cannot be read.
q() {
  tail -n 1 "$f" 2>/dev/null | python3 -c '
import json, math, sys
line = sys.stdin.read().strip()
if not line: sys.exit(1)
l = json.loads(line)
m = l.get("match") or {}
me = next((c for c in l.get("characters", []) if c["mine"]), None)
planes = [v for v in l.get("vehicles", []) if v["kind"] == "Transport"]
def aboard(c): return c is not None and any(str(c["netId"]) in v["seats"].split(",") for v in planes)
def flat(a, b): return math.hypot(a[0] - b[0], a[2] - b[2])
try: r = eval(sys.argv[1])
except Exception: sys.exit(1)
if r is False or r is None: sys.exit(1)
if r is not True: print(r)' "$1"
}
hold() { xdotool keydown --window "$w" "$@"; }
let_go() { xdotool keyup --window "$w" "$@"; }
# look_at X Y Z [BELOW]: turns and pitches the view from level toward the point (eyes 1.6 m up),
# BELOW degrees short of it (the point then stands that high above the middle of the view);
# leaves $pitched so level_view can bring it back.
pitched=0
level_view() { pitch "$w" $(( -pitched )); pitched=0; }
look_at() {
  local px d up
  fresh "$f"; read -r px d <<<"$(plan "$f" mine "$1" "$3")" || return 1
  turn "$w" "$px"
  level_view
  up=$(python3 -c 'import math, sys; me = [float(v) for v in sys.argv[1].split()[:3]]
print(int(round(-(math.degrees(math.atan2(float(sys.argv[2]) - me[1] - 1.6, max(float(sys.argv[3]), 0.5))) - float(sys.argv[5])) / float(sys.argv[4]))))' \
    "$(me "$f")" "$2" "$d" "$deg_per_px" "${4:-0}")
  pitch "$w" "$up"; pitched=$up
}

# The host plays without a window; its character rides along and lands where the aircraft leaves it.
dotnet "$dll" --headless --host zombieland --autostart --quick-match --max-players 2 --bots 0 --name Host \
  --port "$port" --prefs "$tmp/host.db" --status "$tmp/host.status" --log "$tmp/host.log" \
  --quit-after "$quit_after" >"$tmp/host.out" 2>&1 &
pids+=("$!")
step "headless host: in the lobby" wait_for 30 grep -qs "On Start Host" "$tmp/host.log"
start game --join "127.0.0.1:$port" --ready --name Bob
w=$WIN_game
step "game begins (zombieland)" wait_for 60 in_scene "$f" zombieland
step "the own character is in the world" wait_for 30 has "$f" mine
xdotool mousemove --window "$w" 640 360; front "$w"
step "the countdown: the match is waiting" wait_for 10 q 'm.get("phase") == "waiting"'
shot "$w" countdown
step "the battle begins and the aircraft takes the player aboard" wait_for 30 q 'm.get("phase") == "battle" and aboard(me)'
echo "     $(q '"%d alive of %d; aircraft at %s" % (m["alive"], m["aliveMax"], planes[0]["position"])')"
sleep 1.5; shot "$w" aboard
# The player jumps as the aircraft nears the middle (MATCH_JUMP_AT metres before it, default 80):
# the zone's centre moves off the middle, and Bob should land inside the first ring.
jump_at=${MATCH_JUMP_AT:-80}
step "the aircraft nears the middle ($jump_at m)" wait_for 40 q "flat(me['position'], m['zoneCentre']) < $jump_at"
echo "     jumps $(q 'round(flat(me["position"], m["zoneCentre"]))') m from the middle"
xdotool key --window "$w" f
step "F jumps: the player is out of the aircraft" wait_for 4 q 'not aboard(me)'
y0=$(q 'me["position"][1]'); sleep 1.5; shot "$w" falling
step "the player falls" q "me['position'][1] < $y0 - 5"
sleep 4; shot "$w" canopy
# Landed: two status lines a second apart at the same height, near the ground.
landed() { local a b; a=$(q 'me["position"][1]') || return 1; fresh "$f"; b=$(q 'me["position"][1]') || return 1
  python3 -c 'import sys; sys.exit(0 if abs(float(sys.argv[1]) - float(sys.argv[2])) < 0.05 and float(sys.argv[2]) < 60 else 1)' "$a" "$b"; }
step "the player lands" wait_for 90 landed
echo "     landed at $(q 'me["position"]'), $(q 'round(flat(me["position"], m["zoneCentre"]))') m from the middle"
shot "$w" landed

# The zone shows from stage 1: the safe circle inside, the closing ring (the last circle) outside.
step "the zone closes in: stage 1" wait_for 80 q 'm.get("zoneStage", 0) >= 1'
sleep 1
# Inside the safe circle the view goes out from its centre through the player (the safe band
# first, the ring beyond); outside it, toward the centre (the band ahead, in front of the ring's far side).
read -r tx tz <<<"$(q '"%s %s" % ((lambda c, p, d: (p[0] + (p[0] - c[0]) / d * 40, p[2] + (p[2] - c[2]) / d * 40) if d < m["zoneRadius"] else (c[0], c[2]))(m["zoneCentre"], me["position"], max(flat(me["position"], m["zoneCentre"]), 0.1)))')"
step "Bob is alive on the ground" q 'me["alive"]'
look_at "$tx" "$(q 'me["position"][1] + 1.6 + 4')" "$tz"
sleep 1; shot "$w" zone
step "zone.png: the HUD counts the living" q 'm["alive"] >= 2'
cp "$tmp/zone.png" "$out/zone.png"; pass "kept $out/zone.png ($(q 'm["alive"]') alive, $(q 'round(flat(me["position"], m["zoneCentre"]))') m from the safe circle's centre, its radius $(q 'm["zoneRadius"]') m)"

# Stage 2 sends a supply aircraft over the safe circle's centre; the view follows it as it comes.
step "stage 2 sends the supply aircraft" wait_for 60 q 'm.get("zoneStage", 0) >= 2 and len(planes) > 0'
step "Bob is still alive" q 'me["alive"] and m.get("rank") is None'
# open_sky FILE: a good share of sky, blue or tinted by the ring's wall, in the upper half (no
# roof or wall in the way).
open_sky() { (( $(convert "$1" -crop 1280x300+0+40 +repage -fx 'b >= 0.45 && b >= g - 0.05 ? 1 : 0' -format '%[fx:round(100*mean)]' info:) > 40 )); }
# calm FILE: the screen's edges are not flashing red (the zone hurts once a second).
calm() { [[ "$(convert "$1" -format '%[fx:p{3,360}.r > p{120,360}.r + 0.12 ? 1 : 0]' info:)" == 0 ]]; }
best=""
for i in $(seq 20); do
  fresh "$f"
  # Where it will be once the view has turned (about 1.5 s at its 20 m/s).
  read -r ax ay az ad <<<"$(q '(lambda p, y: "%s %s %s %s" % (round(p[0] + math.sin(y) * 30, 1), p[1], round(p[2] + math.cos(y) * 30, 1), round(flat(p, me["position"]))))(planes[-1]["position"], math.radians(planes[-1]["yaw"]))')" || break
  # The aircraft high in the view and the ground below it: it crosses over the safe circle.
  look_at "$ax" "$ay" "$az" 12
  echo "     aircraft about ($ax, $ay, $az), $ad m away across the ground"
  for k in 1 2 3 4 5 6; do
    sleep 0.2; shot "$w" "aircraft-$i-$k"
    calm "$tmp/aircraft-$i-$k.png" && { best=$tmp/aircraft-$i-$k.png; break; }
  done
  [[ -n "$best" ]] && (( ${ad%.*} < 240 )) && break
  best=""
done
[[ -n "$best" ]] || fail "the view turns to the supply aircraft"
step "aircraft.png: the view up is open sky" open_sky "$best"
cp "$best" "$out/aircraft.png"; pass "kept $(basename "$best") as $out/aircraft.png"
level_view

# Out of the zone in short walks until the match is over for Bob: the rank comes with the panel.
read -r px _ <<<"$(plan "$f" mine $(q '"%s %s" % (m["zoneCentre"][0], m["zoneCentre"][2])'))"
turn "$w" $(( px + 1200 ))
has_rank() { q 'm.get("rank")' >/dev/null; }
for i in $(seq 150); do
  has_rank && break
  hold shift w; sleep 0.8; let_go w shift; sleep 0.2
done
step "the match ends for Bob with a rank" has_rank
rank=$(q 'm["rank"]')
sleep 1.5; shot "$w" match-end
echo "     rank $rank: $(grep -o 'You win\|\*\*\* You got kill at rank [0-9]*' "$tmp/game.log" | tail -n 1)"
step "the log tells the rank" grep -q "You win\|\*\*\* You got kill at rank $rank" "$tmp/game.log"
cp "$tmp/match-end.png" "$out/match-end.png"; pass "kept $out/match-end.png"
exit "$failed"
