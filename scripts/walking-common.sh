# Shared by the window scripts that walk a character about with real key and pointer events:
# sourced after windows-common.sh. Reads each game's status lines (one a second).

# me FILE [WHOSE]: "x y z yaw inventory equipment hp alive" of a character in the last status
# line; WHOSE is "mine" (the default) or another character's name.
me() {
  tail -n 1 "$1" 2>/dev/null | python3 -c '
import json, sys
line = sys.stdin.read().strip()
if not line: sys.exit(1)
for c in json.loads(line).get("characters", []):
    if (sys.argv[1] == "mine" and c["mine"]) or (sys.argv[1] != "mine" and c["name"] == sys.argv[1] and not c["mine"]):
        print(*c["position"], c.get("yaw", 0), c.get("inventory", "") or "-", c.get("equipment", "") or "-",
              c.get("hp", 0), str(c.get("alive", True)).lower()); sys.exit(0)
sys.exit(1)' "${2:-mine}"
}
has() { me "$1" "${2:-mine}" >/dev/null; }
stamp() { tail -n 1 "$1" 2>/dev/null | sed -n 's/^{"t":\([0-9.]*\),.*/\1/p'; }
# fresh FILE: waits for the next status line.
fresh() { local t0; t0=$(stamp "$1"); wait_for 3 bash -c '[[ "$(tail -n 1 "$1" | sed -n "s/^{\"t\":\([0-9.]*\),.*/\1/p")" != "$2" ]]' _ "$1" "$t0"; }
shot() { import -window "$1" "$tmp/$2.png"; [[ -n "${SHOTS:-}" ]] && cp "$tmp/$2.png" "$SHOTS/$2.png"; return 0; }

# Windows placed side by side (the window sets its own place once mapped, so it is moved until it stays).
at() { [[ "$(xdotool getwindowgeometry "$1" 2>/dev/null | sed -n 's/.*Position: \([0-9]*\),.*/\1/p')" == "$2" ]]; }
place() {
  local i
  for i in $(seq 20); do xdotool windowmove "$1" "$2" 0; sleep 0.5; at "$1" "$2" && return 0; done
  return 1
}
# Without a window manager the keyboard follows the pointer: it rests in the window that gets the keys.
focus() { xdotool mousemove --window "$1" 640 360; xdotool windowfocus --sync "$1" 2>/dev/null || true; }

# Degrees of heading per pixel of pointer motion to the right (the default look speed).
deg_per_px=0.15
# plan FILE WHOSE X Z: "pixels-to-turn metres-away" to face (X, Z) from the character's place.
plan() {
  local s; s=$(me "$1" "$2") || return 1
  python3 -c '
import math, sys
x, y, z, yaw = (float(v) for v in sys.argv[1].split()[:4])
tx, tz, k = float(sys.argv[2]), float(sys.argv[3]), float(sys.argv[4])
want = math.degrees(math.atan2(tx - x, tz - z))
d = (want - yaw + 540) % 360 - 180
print(int(round(d / k)), round(math.hypot(tx - x, tz - z), 2))' "$s" "$3" "$4" "$deg_per_px"
}
# turn W PIXELS / pitch W PIXELS: the pointer moves right (down) in small steps, as a hand would.
turn() {
  local left=$2 step
  while (( left != 0 )); do
    step=$(( left > 40 ? 40 : (left < -40 ? -40 : left) ))
    xdotool mousemove_relative -- "$step" 0; left=$(( left - step )); sleep 0.03
  done
}
pitch() {
  local left=$2 step
  while (( left != 0 )); do
    step=$(( left > 40 ? 40 : (left < -40 ? -40 : left) ))
    xdotool mousemove_relative -- 0 "$step"; left=$(( left - step )); sleep 0.03
  done
}
# walk_to W FILE X Z STOP: turn towards (X, Z) and walk in short bursts until within STOP metres.
walk_to() {
  local w=$1 f=$2 tx=$3 tz=$4 stop=$5 i px d t
  for i in $(seq 30); do
    fresh "$f"
    read -r px d <<<"$(plan "$f" mine "$tx" "$tz")" || return 1
    python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) <= float(sys.argv[2]) else 1)' "$d" "$stop" && { turn "$w" "$px"; return 0; }
    turn "$w" "$px"; sleep 0.2
    t=$(python3 -c 'import sys; print(round(min(0.8, max(0.12, (float(sys.argv[1]) - float(sys.argv[2])) / 5)), 2))' "$d" "$stop")
    xdotool keydown --window "$w" w; sleep "$t"; xdotool keyup --window "$w" w
    sleep 0.3
  done
  return 1
}
# inv_of FILE WHOSE N: list N of the inventory text (0 ids, 1 counts, 2 tags) as "id=value ...".
inv_of() { me "$1" "$2" | cut -d' ' -f5 | python3 -c '
import sys
parts = sys.stdin.read().strip().split("|")
ids = [v for v in parts[0].split(",") if v] if parts else []
col = int(sys.argv[1])
vals = parts[col].split(",") if len(parts) > col else []
print(" ".join(f"{i}={v}" for i, v in zip(ids, vals)))' "$3"; }
# value_of FILE WHOSE N ID: the item's value in list N (count 1, loaded cartridges 2).
value_of() { inv_of "$1" "$2" "$3" | tr ' ' '\n' | sed -n "s/^$4=//p" | head -n 1; }
# carries FILE ID: the own character's inventory holds item ID.
carries() { [[ -n "$(value_of "$1" mine 1 "$2")" ]]; }
# take_item W FILE X Z ID: walk up to the item, look down at it, press F until it is carried.
take_item() {
  local w=$1 f=$2 tx=$3 tz=$4 id=$5 px d down off
  walk_to "$w" "$f" "$tx" "$tz" 1.2 || return 1
  fresh "$f"; read -r px d <<<"$(plan "$f" mine "$tx" "$tz")"; turn "$w" "$px"
  # From the eyes (about 1.6 m up) down to the item on the floor.
  down=$(python3 -c 'import math, sys; print(int(round(math.degrees(math.atan2(1.45, float(sys.argv[1]))) / 0.15)))' "$d")
  pitch "$w" "$down"; sleep 0.6
  for off in 0 -25 50 -75 100; do
    pitch "$w" "$off"; down=$(( down + off )); sleep 0.4
    xdotool key --window "$w" f
    wait_for 2 carries "$f" "$id" && break
  done
  pitch "$w" $(( -down )); sleep 0.3
  carries "$f" "$id"
}

# fetch_kits W FILE [PREFIX]: from outside House6 ((16, 14) turned -90°, its door at x = 21), in through
# the door, the storage box kit (QK15) and the wooden wall kit (QK14) taken with F, and out again,
# each a step (named after PREFIX).
fetch_kits() {
  local w=$1 f=$2 p=${3:-} door_out="24.5 14" door_in="19.6 14"
  step "${p}walks up to House6's door" walk_to "$w" "$f" $door_out 1.5
  step "${p}walks through the door" walk_to "$w" "$f" $door_in 0.5
  step "${p}F takes the storage box kit" take_item "$w" "$f" 12.5 18.5 QK15
  step "${p}F takes the wooden wall kit" take_item "$w" "$f" 12.5 9.5 QK14
  walk_to "$w" "$f" $door_in 0.5
  step "${p}walks out of the door" walk_to "$w" "$f" $door_out 0.8
}

# play_alone SPAWN: one window playing a single game of "zombieland" from spawn marker SPAWN, its
# character in the world and the window given the keyboard; sets w. The match's aircraft would take
# the character away about 12 s in: it comes WALK_AIRCRAFT_AFTER (600) seconds after the start instead.
play_alone() {
  start game --single zombieland --spawn "$1" --port "$port" --bots "${WALK_BOTS:-0}" --aircraft-after "${WALK_AIRCRAFT_AFTER:-600}"
  w=$WIN_game
  step "game begins (zombieland)" wait_for 60 in_scene "$tmp/game.status" zombieland
  step "the own character is in the world" wait_for 30 has "$tmp/game.status" mine
  sleep 3
  xdotool mousemove --window "$w" 640 360; front "$w"
}

# play_pair SPAWN [HOST ARGS...]: a host window on the left and a client window (Bob) on the
# right, both asking for spawn marker SPAWN, until each peer holds both characters; sets h and c.
play_pair() {
  local spawn=$1; shift
  start host --host zombieland --autostart --spawn "$spawn" --port "$port" --bots "${WALK_BOTS:-0}" "$@"
  step "host: window on the left" place "$WIN_host" 0
  start client --join "127.0.0.1:$port" --ready --name Bob --spawn "$spawn"
  step "client: window on the right" place "$WIN_client" 1280
  h=$WIN_host c=$WIN_client
  step "host: game begins (zombieland)" wait_for 60 in_scene "$tmp/host.status" zombieland
  step "client: game begins (zombieland)" wait_for 60 in_scene "$tmp/client.status" zombieland
  step "client: its character is in the world" wait_for 30 has "$tmp/client.status" mine
  step "host: holds Bob's character" wait_for 30 has "$tmp/host.status" Bob
}
