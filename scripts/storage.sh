#!/usr/bin/env bash
# One window, alone in "zombieland" under Xvfb, twice on the same preference file. The character
# takes the storage box kit and the wall kit in House6, walks out, places the box, opens it with F
# and puts the wall kit in with the pointer (docs/screenshots/storage.png is the open view). The
# game quits; the preference file holds the kit under the box's unique id. The game starts again
# hosting zombieland: where the placed box came back, the character opens it and takes the kit.
# Needs Xvfb, xdotool, imagemagick and python3; build first with `dotnet build src/Lastdrop`.
# Prints PASS/FAIL per step; SHOTS=DIR keeps the screenshots. Display :95 and port 27510 unless
# WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-27510}
tmp_prefix=lastdrop-storage display=${WALK_DISPLAY:-:95} screen_size=1280x720 quit_after=400 tools="import python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"

# The storage view's first cards (canvas pixels): yours and the box's; a click moves one.
put_one="269 204" take_one="695 204"
click() { xdotool mousemove --window "$w" $1 $2; sleep 0.3; xdotool mousedown --window "$w" 1; sleep 0.06; xdotool mouseup --window "$w" 1; sleep 0.8; }
# stored ID: the preference file holds ID in an entry keyed by a unique id (three hex numbers).
stored() { python3 - "$tmp/game.db" "$1" <<'PY'
import re, sqlite3, sys
db = sqlite3.connect(sys.argv[1])
for table, in db.execute("select name from sqlite_master where type='table'"):
    for row in db.execute(f"select * from {table}"):
        texts = [str(v) for v in row]
        if any(re.fullmatch(r"[0-9A-F]+-[0-9A-F]+-[0-9A-F]+", t) for t in texts) and any(sys.argv[2] + "," in t for t in texts):
            print(*texts); sys.exit(0)
sys.exit(1)
PY
}
# play: a single game of zombieland from spawn marker 2; the aircraft comes after the script.
play() {
  start game --single zombieland --spawn 2 --port "$port" --bots 0 --aircraft-after 600
  w=$WIN_game
  step "game begins (zombieland)" wait_for 60 in_scene "$tmp/game.status" zombieland
  step "the own character is in the world" wait_for 30 has "$tmp/game.status" mine
  sleep 3
  xdotool mousemove --window "$w" 640 360; front "$w"; sleep 0.5
}
quit_game() { kill "${pids[-1]}" 2>/dev/null; wait "${pids[-1]}" 2>/dev/null; return 0; }

play
fetch_kits "$w" "$tmp/game.status"
walk_to "$w" "$tmp/game.status" 28 14 0.8
fresh "$tmp/game.status"; read -r px _ <<<"$(plan "$tmp/game.status" mine 60 14)"; turn "$w" "$px"; sleep 0.4
pitch "$w" 190; sleep 0.4
xdotool key --window "$w" 1; sleep 1
xdotool mousedown --window "$w" 1; sleep 0.06; xdotool mouseup --window "$w" 1
placed() { ! carries "$tmp/game.status" QK15; }
step "the box kit in hand and the left button places the box" wait_for 4 placed
fresh "$tmp/game.status"; read -r sx _ sz syaw _ <<<"$(me "$tmp/game.status")"
# A step up to it: the interaction reaches 3 m from the eyes.
xdotool keydown --window "$w" w; sleep 0.4; xdotool keyup --window "$w" w; sleep 0.5
xdotool key --window "$w" f; sleep 1.5
shot "$w" open
click $put_one
gave() { ! carries "$tmp/game.status" QK14; }
step "the open box takes the wall kit from a click on its card" wait_for 4 gave
sleep 0.5
shot "$w" storage
mkdir -p docs/screenshots && cp "$tmp/storage.png" docs/screenshots/storage.png
step "the preference file keeps the kit under the box's unique id" wait_for 4 stored QK14
quit_game

: >"$tmp/game.status"
play
step "after the restart the kit is still stored under the box's id" stored QK14
walk_to "$w" "$tmp/game.status" 30 14 0.8
walk_to "$w" "$tmp/game.status" "$sx" "$sz" 0.3
fresh "$tmp/game.status"; read -r _ _ _ yaw _ <<<"$(me "$tmp/game.status")"
turn "$w" "$(python3 -c 'import sys; print(int(round(((float(sys.argv[1]) - float(sys.argv[2]) + 540) % 360 - 180) / 0.15)))' "$syaw" "$yaw")"
pitch "$w" 190; sleep 0.5
xdotool keydown --window "$w" w; sleep 0.4; xdotool keyup --window "$w" w; sleep 0.5
xdotool key --window "$w" f; sleep 1.5
shot "$w" again
click $take_one
took() { carries "$tmp/game.status" QK14; }
step "the box came back with the kit, and a click on its card takes it" wait_for 4 took
echo "screenshots: $tmp/open.png, $tmp/storage.png, $tmp/again.png"
exit $failed
