#!/usr/bin/env bash
# One window, alone in "zombieland" under Xvfb. The character walks from spawn marker 6 to the
# small car parked by the street's west kerb, gets in with F (the view swings out behind the car),
# drives it south along the street with W, past the street's end and off the road onto the grass
# turning with D, backs up with S, turns with A, brakes with
# Space, and gets out with F. The status lines' "vehicles" list shows the car's position, fuel and
# seats all the way; docs/screenshots/driving.png is the car being driven. Needs Xvfb, xdotool,
# imagemagick and python3; build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per
# step; SHOTS=DIR keeps the screenshots. Display :76 and port 47610 unless WALK_DISPLAY /
# WALK_PORT say otherwise.
port=${WALK_PORT:-47610}
tmp_prefix=lastdrop-driving display=${WALK_DISPLAY:-:76} screen_size=1280x720 quit_after=400 tools="import python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# The small car stands at (-6.5, 6) heading south; the character comes at it from its right side.
car="-6.5 6" beside="-9 6"
# car_of FILE: "x z fuel seats" of the vehicle nearest the car's parking place at the start (its net id after that).
car_of() {
  tail -n 1 "$1" 2>/dev/null | python3 -c '
import json, sys
line = sys.stdin.read().strip()
if not line: sys.exit(1)
vs = json.loads(line).get("vehicles", [])
if not vs: sys.exit(1)
want = sys.argv[1]
if want:
    vs = [v for v in vs if str(v["netId"]) == want]
else:
    vs.sort(key=lambda v: (v["position"][0] + 6.5) ** 2 + (v["position"][2] - 6) ** 2)
if not vs: sys.exit(1)
v = vs[0]
print(v["netId"], v["position"][0], v["position"][2], v.get("fuel", 0), v["seats"], v.get("speedKmh", 0), v["hp"])' "${2:-}"
}
seated() { local s; s=$(car_of "$1" "$2") && [[ "$(cut -d' ' -f5 <<<"$s")" != -1,* ]]; }
free() { local s; s=$(car_of "$1" "$2") && [[ "$(cut -d' ' -f5 <<<"$s")" == -1,* ]]; }
hold() { xdotool keydown --window "$w" "$@"; }
let_go() { xdotool keyup --window "$w" "$@"; }

play_alone 6
f=$tmp/game.status
fresh "$f"
read -r id x0 z0 fuel0 seats0 _ <<<"$(car_of "$f")"
echo "     car $id at ($x0, $z0), fuel $fuel0, seats $seats0"
step "the car stands by the kerb, empty" python3 -c 'import sys; sys.exit(0 if abs(float(sys.argv[1]) + 6.5) < 1 and abs(float(sys.argv[2]) - 6) < 1 else 1)' "$x0" "$z0"
step "walks up beside the car" walk_to "$w" "$f" $beside 0.8
fresh "$f"; read -r px _ <<<"$(plan "$f" mine $car)"; turn "$w" "$px"; sleep 0.3
pitch "$w" 60; sleep 0.3
shot "$w" beside-car
xdotool key --window "$w" f
step "F gets in: the car's driver seat holds the character" wait_for 4 seated "$f" "$id"
sleep 1
# The orbit camera starts where the player looked: swing it round behind the car.
turn "$w" 1200; sleep 0.5
# Along the street, south, past its end and off the road onto the grass, turning right with D.
hold w; sleep 2.5
shot "$w" driving
sleep 2.5; hold d; sleep 0.8; let_go d; sleep 1
let_go w
fresh "$f"; read -r _ x1 z1 fuel1 _ speed1 hp1 <<<"$(car_of "$f" "$id")"
echo "     after W and D: car at ($x1, $z1), $speed1 km/h, fuel $fuel1, hp $hp1"
step "W drives the car a long way along the street" python3 -c 'import math, sys; a = [float(v) for v in sys.argv[1:5]]; sys.exit(0 if math.hypot(a[2] - a[0], a[3] - a[1]) > 20 else 1)' "$x0" "$z0" "$x1" "$z1"
step "D steered it west, off the road past the street's south end (x < -8, z < -25)" python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) < -8 and float(sys.argv[2]) < -25 else 1)' "$x1" "$z1"
step "driving burnt fuel" python3 -c 'import sys; sys.exit(0 if float(sys.argv[2]) < float(sys.argv[1]) else 1)' "$fuel0" "$fuel1"
hold space; sleep 1.5; let_go space
hold s; sleep 1.2; let_go s
hold a w; sleep 1.2; let_go a w
hold space; sleep 2; let_go space
fresh "$f"; read -r _ x2 z2 _ _ speed2 _ <<<"$(car_of "$f" "$id")"
echo "     after S, A and the brake: car at ($x2, $z2), $speed2 km/h"
step "S and A moved it again" python3 -c 'import math, sys; a = [float(v) for v in sys.argv[1:5]]; sys.exit(0 if math.hypot(a[2] - a[0], a[3] - a[1]) > 2 else 1)' "$x1" "$z1" "$x2" "$z2"
xdotool key --window "$w" f
step "F gets out: the seat is free" wait_for 4 free "$f" "$id"
sleep 1.5; fresh "$f"
read -r cx _ cz _ <<<"$(me "$f")"
echo "     on foot at ($cx, $cz), the car at ($x2, $z2)"
step "the character stands beside the car" python3 -c 'import math, sys; a = [float(v) for v in sys.argv[1:5]]; sys.exit(0 if math.hypot(a[2] - a[0], a[3] - a[1]) < 6 else 1)' "$cx" "$cz" "$x2" "$z2"
shot "$w" got-out
echo "screenshots: $tmp/driving.png, $tmp/beside-car.png, $tmp/got-out.png"
exit $failed
