#!/usr/bin/env bash
# A host window and a client window on 127.0.0.1 under Xvfb: key presses sent to the client's
# window walk its character, the host's window shows that person at the new place, V shows
# the client's own body in third person. Needs Xvfb, xdotool, imagemagick and python3; build
# first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step; evidence stays in the
# temp folder it prints. SHOTS=DIR also copies the screenshots there; NET_SIM=SETTINGS puts the
# client behind a simulated poor network (--net-sim, e.g. loss=10,delay=100,jitter=20).
port=${WALK_PORT:-7793}
# Two 1280x720 windows side by side.
tmp_prefix=lastdrop-two display=${WALK_DISPLAY:-:78} screen_size=2560x720 quit_after=150 tools="import convert compare python3"
source "$(dirname "$0")/windows-common.sh"

# who FILE WHOSE: "x y z" of a character in the last status line; WHOSE is "mine" or a name.
who() {
  tail -n 1 "$1" 2>/dev/null | python3 -c '
import json, sys
line = sys.stdin.read().strip()
if not line: sys.exit(1)
for c in json.loads(line).get("characters", []):
    if (sys.argv[1] == "mine" and c["mine"]) or (sys.argv[1] != "mine" and c["name"] == sys.argv[1] and not c["mine"]):
        print(*c["position"]); sys.exit(0)
sys.exit(1)' "$2"
}
has() { who "$1" "$2" >/dev/null; }
# moved FILE WHOSE X Y Z METRES: the character is more than METRES from (X, Y, Z) on the ground plane.
moved() {
  local p; p=$(who "$1" "$2") || return 1
  python3 -c 'import sys; a=[float(v) for v in sys.argv[1].split()]; b=[float(v) for v in sys.argv[2:5]]; sys.exit(0 if ((a[0]-b[0])**2+(a[2]-b[2])**2)**0.5 > float(sys.argv[5]) else 1)' "$p" "$3" "$4" "$5" "$6"
}
# same FILE1 FILE2 WHOSE1 WHOSE2: both peers place the character within a metre of each other.
same() {
  local a b; a=$(who "$1" "$3") || return 1; b=$(who "$2" "$4") || return 1
  python3 -c 'import sys; a=[float(v) for v in sys.argv[1].split()]; b=[float(v) for v in sys.argv[2].split()]; sys.exit(0 if sum((x-y)**2 for x,y in zip(a,b))**0.5 < 1.0 else 1)' "$a" "$b"
}
shot() { import -window "$1" "$tmp/$2.png"; [[ -n "${SHOTS:-}" ]] && cp "$tmp/$2.png" "$SHOTS/$2.png"; return 0; }
# differs A B: two screenshots differ in more than 1% of their pixels.
differs() {
  local n; n=$(compare -metric AE -fuzz 8% "$tmp/$1.png" "$tmp/$2.png" null: 2>&1 | cut -d' ' -f1)
  python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) > 1280*720*0.01 else 1)' "${n:-0}"
}

# place W X: moves the window until it stays there (the window sets its own place once mapped).
at() { [[ "$(xdotool getwindowgeometry "$1" 2>/dev/null | sed -n 's/.*Position: \([0-9]*\),.*/\1/p')" == "$2" ]]; }
place() {
  local i
  for i in $(seq 20); do xdotool windowmove "$1" "$2" 0; sleep 0.5; at "$1" "$2" && return 0; done
  return 1
}

# Both characters ask for the same spawn marker (the second is put beside the first) and face
# the same way, so the client's walk takes it straight into the host's view.
# Marker 4 stands at the end of the street, looking up it.
start host --host zombieland --autostart --spawn 4 --port "$port"
step "host: window on the left" place "$WIN_host" 0
start client --join "127.0.0.1:$port" --ready --name Bob --spawn 4 ${NET_SIM:+--net-sim "$NET_SIM"}
step "client: window on the right" place "$WIN_client" 1280
h=$WIN_host c=$WIN_client
# Without a window manager the keyboard follows the pointer, and two windows that lock the
# pointer fight over it: give the keyboard to one window at a time, the pointer resting in it.
focus() { xdotool mousemove --window "$1" 640 360; xdotool windowfocus --sync "$1" 2>/dev/null || true; }
focus "$h"

step "host: game begins (zombieland)" wait_for 60 in_scene "$tmp/host.status" zombieland
step "client: game begins (zombieland)" wait_for 60 in_scene "$tmp/client.status" zombieland
step "client: its character is in the world" wait_for 30 has "$tmp/client.status" mine
step "host: holds Bob's character" wait_for 30 has "$tmp/host.status" Bob
sleep 3
read -r x0 y0 z0 <<<"$(who "$tmp/client.status" mine)"
echo "     Bob starts at $x0 $y0 $z0"
shot "$h" host-before

# Hold W in the client's window: the character walks ahead, into the host's view.
focus "$c"
xdotool keydown --window "$c" w; sleep 1.6; xdotool keyup --window "$c" w
step "client: W walked Bob more than 3 m" wait_for 5 moved "$tmp/client.status" mine "$x0" "$y0" "$z0" 3
sleep 2
read -r x1 y1 z1 <<<"$(who "$tmp/client.status" mine)"
echo "     Bob is now at $x1 $y1 $z1"
step "host: Bob's copy follows to the same place" wait_for 5 same "$tmp/host.status" "$tmp/client.status" Bob mine
focus "$h"; sleep 0.5
shot "$h" host-sees-bob
step "host: the window shows something new where Bob walked" differs host-before host-sees-bob
shot "$c" client-first-person

# V: third person shows the own body.
focus "$c"
xdotool key --window "$c" v; sleep 1.5
shot "$c" client-third-person
step "client: V changes the view" differs client-first-person client-third-person

exit $failed
