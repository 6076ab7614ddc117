#!/usr/bin/env bash
# A host window on the left and a client window (Bob) on the right on 127.0.0.1 under Xvfb, both
# from spawn marker 4, the one nearest the pickup truck parked at the street's south end. Bob walks
# to the truck and takes the driver's seat with F; the host walks to it and takes a passenger seat
# with F. Both peers' status lines must show the same seats: Bob's net id in seat 0, the host's in
# another. Bob drives off south with real key events (W held, A then D for a while); on both peers
# the truck must go tens of metres and both riders with it. Both windows are caught while driving
# (docs/screenshots/driving-pair.png, host on the left). Then both press F: on both peers the seats
# are free and both stand on open ground beside the truck, not inside it. Prints PASS/FAIL per step
# and a summary; needs Xvfb, xdotool, imagemagick and python3; build first with
# `dotnet build src/Lastdrop`. SHOTS=DIR keeps the screenshots. Display :78 and port 47800 unless
# WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-47800}
tmp_prefix=lastdrop-driving-pair display=${WALK_DISPLAY:-:78} screen_size=2560x720 quit_after=400 tools="import convert python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# The pickup truck stands at (7.2, -27) on the street's east kerb, heading a little west of south;
# Bob comes at it from the street side by the front door, the host by the back door.
truck="7.2 -27" bob_at="4.6 -26.2" host_at="4.6 -28.4"
hs=$tmp/host.status cs=$tmp/client.status

# truck_of FILE [ID]: "id x y z yaw seats speed" of the vehicle ID, or the one nearest the truck's parking place.
truck_of() {
  tail -n 1 "$1" 2>/dev/null | python3 -c '
import json, sys
line = sys.stdin.read().strip()
if not line: sys.exit(1)
vs = json.loads(line).get("vehicles", [])
if sys.argv[1]:
    vs = [v for v in vs if str(v["netId"]) == sys.argv[1]]
else:
    vs.sort(key=lambda v: (v["position"][0] - 7.2) ** 2 + (v["position"][2] + 27) ** 2)
if not vs: sys.exit(1)
v = vs[0]
print(v["netId"], *v["position"], v["yaw"], v["seats"], v.get("speedKmh", 0))' "${2:-}"
}
# net_id FILE WHOSE: the character's net id on this peer.
net_id() {
  tail -n 1 "$1" 2>/dev/null | python3 -c '
import json, sys
for c in json.loads(sys.stdin.read()).get("characters", []):
    if (sys.argv[1] == "mine" and c["mine"]) or (sys.argv[1] != "mine" and c["name"] == sys.argv[1] and not c["mine"]):
        print(c["netId"]); sys.exit(0)
sys.exit(1)' "$2"
}
seats_of() { truck_of "$1" "$id" | cut -d' ' -f6; }
# seat_is FILE N NETID: seat N of the truck holds NETID on this peer.
seat_is() { [[ "$(seats_of "$1" | cut -d, -f$(( $2 + 1 )))" == "$3" ]]; }
# holds FILE NETID: some seat after the driver's holds NETID.
holds() { seats_of "$1" | cut -d, -f2- | tr ',' '\n' | grep -qx "$2"; }
same_seats() { local a b; a=$(seats_of "$hs") && b=$(seats_of "$cs") && [[ -n "$a" && "$a" == "$b" ]]; }
all_free() { [[ "$(seats_of "$1")" =~ ^(-1,)+$ ]]; }
# face W FILE X Z: the character turns to (X, Z) and looks down a little, at the truck's body.
face() { fresh "$2"; local px; read -r px _ <<<"$(plan "$2" mine "$3" "$4")"; turn "$1" "$px"; sleep 0.3; pitch "$1" 60; sleep 0.3; }
hold() { xdotool keydown --window "$c" "$@"; }
let_go() { xdotool keyup --window "$c" "$@"; }
# pos FILE WHOSE: "x y z" of a character on this peer.
pos() { me "$1" "$2" | cut -d' ' -f1-3; }
dist() { python3 -c 'import math, sys; a = [float(v) for v in sys.argv[1].split()]; b = [float(v) for v in sys.argv[2].split()]; print(round(math.hypot(b[0] - a[0], b[-1] - a[-1]), 1))' "$1" "$2"; }
# outside TRUCK "x y z": the spot lies off the truck's body (1.9 x 4.8 m) but within 6 m of it, on the ground by it (not on its roof, nor on someone's head).
outside() {
  python3 -c '
import math, sys
_, tx, ty, tz, yaw = (float(v) for v in sys.argv[1].split()[:5])
x, y, z = (float(v) for v in sys.argv[2].split())
a = math.radians(yaw); dx, dz = x - tx, z - tz
side = dx * math.cos(a) - dz * math.sin(a); ahead = dx * math.sin(a) + dz * math.cos(a)
off = abs(side) > 0.95 + 0.3 or abs(ahead) > 2.4 + 0.3
sys.exit(0 if off and math.hypot(dx, dz) < 6 and abs(y - ty) < 1.2 else 1)' "$1" "$2"
}

play_pair 4 --name Host
step "client: sees the host's character" wait_for 30 has "$cs" Host
sleep 3
read -r id tx0 ty0 tz0 yaw0 seats0 _ <<<"$(truck_of "$hs")"
echo "     truck $id at ($tx0, $tz0) heading $yaw0, seats $seats0"
step "host: the pickup truck stands at the kerb, empty" python3 -c 'import sys; sys.exit(0 if abs(float(sys.argv[1]) - 7.2) < 1 and abs(float(sys.argv[2]) + 27) < 1 and sys.argv[3].strip(",") and set(sys.argv[3].strip(",").split(",")) == {"-1"} else 1)' "$tx0" "$tz0" "$seats0"
step "client: sees the same truck, empty" wait_for 5 all_free "$cs"
bob_h=$(net_id "$hs" Bob) bob_c=$(net_id "$cs" mine) host_h=$(net_id "$hs" mine) host_c=$(net_id "$cs" Host)
echo "     net ids: Bob $bob_h (host) / $bob_c (client), Host $host_h (host) / $host_c (client)"
step "both peers give each character the same net id" test "$bob_h" == "$bob_c" -a "$host_h" == "$host_c"

focus "$c"
step "client: Bob walks up to the truck's front door" walk_to "$c" "$cs" $bob_at 0.7
face "$c" "$cs" $truck
xdotool key --window "$c" f
step "client: F puts Bob in the driver's seat" wait_for 4 seat_is "$cs" 0 "$bob_c"
step "host: sees Bob in the driver's seat" wait_for 4 seat_is "$hs" 0 "$bob_h"

focus "$h"
step "host: walks up to the truck's back door" walk_to "$h" "$hs" $host_at 0.7
face "$h" "$hs" $truck
xdotool key --window "$h" f
step "host: F puts the host in a passenger seat" wait_for 4 holds "$hs" "$host_h"
step "client: sees the host in a passenger seat" wait_for 4 holds "$cs" "$host_c"
step "both peers show the same seats" wait_for 3 same_seats
seats_h=$(seats_of "$hs") seats_c=$(seats_of "$cs")
echo "     seats: host sees $seats_h, client sees $seats_c"
sleep 1
# The host's free view swings round to look at the truck from behind and to the side.
turn "$h" 600; sleep 0.3

fresh "$hs"; fresh "$cs"
read -r _ hx0 _ hz0 _ <<<"$(truck_of "$hs" "$id")"; read -r _ cx0 _ cz0 _ <<<"$(truck_of "$cs" "$id")"
bh0=$(pos "$hs" Bob) hh0=$(pos "$hs" mine) bc0=$(pos "$cs" mine) hc0=$(pos "$cs" Host)

# Bob drives: the keyboard stays with his window; his view swings round behind the truck.
focus "$c"
turn "$c" 1200; sleep 0.5
hold w; sleep 1.5
hold a; sleep 0.8; let_go a; sleep 0.6
shot "$c" client-driving & p=$!; shot "$h" host-driving; wait "$p"
hold d; sleep 0.8; let_go d
shot "$c" client-driving2 & p=$!; shot "$h" host-driving2; wait "$p"
# Stopped short of the rocks further south; the brake stays on (the ground slopes) until both get out.
let_go w
hold space; sleep 3
fresh "$hs"; fresh "$cs"
read -r _ hx1 hy1 hz1 hyaw1 _ <<<"$(truck_of "$hs" "$id")"; read -r _ cx1 cy1 cz1 cyaw1 _ <<<"$(truck_of "$cs" "$id")"
bh1=$(pos "$hs" Bob) hh1=$(pos "$hs" mine) bc1=$(pos "$cs" mine) hc1=$(pos "$cs" Host)
moved_h=$(dist "$hx0 $hz0" "$hx1 $hz1") moved_c=$(dist "$cx0 $cz0" "$cx1 $cz1")
echo "     truck on the host: ($hx0, $hz0) -> ($hx1, $hz1), $moved_h m; on the client: ($cx0, $cz0) -> ($cx1, $cz1), $moved_c m"
echo "     Bob moved $(dist "$bh0" "$bh1") m (host) / $(dist "$bc0" "$bc1") m (client); the host moved $(dist "$hh0" "$hh1") m (host) / $(dist "$hc0" "$hc1") m (client)"
echo "     riders from the truck: Bob $(dist "$hx1 $hz1" "$bh1") m (host) / $(dist "$cx1 $cz1" "$bc1") m (client); the host $(dist "$hx1 $hz1" "$hh1") m (host) / $(dist "$cx1 $cz1" "$hc1") m (client)"
far() { python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) > float(sys.argv[2]) else 1)' "$1" "$2"; }
near() { python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) < float(sys.argv[2]) else 1)' "$1" "$2"; }
step "host: the truck went tens of metres" far "$moved_h" 20
step "client: the truck went tens of metres" far "$moved_c" 20
step "both peers put the stopped truck in the same place" near "$(dist "$hx1 $hz1" "$cx1 $cz1")" 1
step "host: both riders went with the truck" bash -c "$(declare -f dist near); near \$(dist '$hx1 $hz1' '$bh1') 3 && near \$(dist '$hx1 $hz1' '$hh1') 3"
step "client: both riders went with the truck" bash -c "$(declare -f dist near); near \$(dist '$cx1 $cz1' '$bc1') 3 && near \$(dist '$cx1 $cz1' '$hc1') 3"
step "both peers still show the same seats" same_seats

# Host on the left, Bob on the right, as the windows stand.
convert "$tmp/host-driving.png" "$tmp/client-driving.png" +append -resize 1600x "$tmp/driving-pair.png"
[[ -n "${SHOTS:-}" ]] && cp "$tmp/driving-pair.png" "$SHOTS/driving-pair.png"

let_go space
xdotool key --window "$c" f
focus "$h"; xdotool key --window "$h" f
step "host: both seats are free" wait_for 4 all_free "$hs"
step "client: both seats are free" wait_for 4 all_free "$cs"
sleep 1.5
fresh "$hs"; fresh "$cs"
th=$(truck_of "$hs" "$id") tc=$(truck_of "$cs" "$id")
bh2=$(pos "$hs" Bob) hh2=$(pos "$hs" mine) bc2=$(pos "$cs" mine) hc2=$(pos "$cs" Host)
echo "     out: on the host Bob at ($bh2), the host at ($hh2); on the client Bob at ($bc2), the host at ($hc2); truck ($(cut -d' ' -f2-5 <<<"$th")) / ($(cut -d' ' -f2-5 <<<"$tc"))"
step "host: Bob and the host stand beside the truck, not in it" bash -c "$(declare -f outside); outside '$th' '$bh2' && outside '$th' '$hh2'"
step "client: Bob and the host stand beside the truck, not in it" bash -c "$(declare -f outside); outside '$tc' '$bc2' && outside '$tc' '$hc2'"
step "host: Bob and the host stand apart" far "$(dist "$bh2" "$hh2")" 0.7
step "client: Bob and the host stand apart" far "$(dist "$bc2" "$hc2")" 0.7
step "both peers put Bob and the host in the same places" bash -c "$(declare -f dist near); near \$(dist '$bh2' '$bc2') 1 && near \$(dist '$hh2' '$hc2') 1"
shot "$c" client-out & p=$!; shot "$h" host-out; wait "$p"

echo "SUMMARY truck $id driven $moved_h m (host) / $moved_c m (client); seats host $seats_h, client $seats_c (Bob $bob_h, Host $host_h)"
echo "screenshots: $tmp/driving-pair.png, $tmp/host-driving2.png, $tmp/client-driving2.png, $tmp/host-out.png, $tmp/client-out.png"
exit $failed
