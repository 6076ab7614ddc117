#!/usr/bin/env bash
# Records a quick last-survivor match of "zombieland" with bots on a headless host (its character
# on the autopilot) with --record, then watches the file in a window with --replay under Xvfb:
#   docs/screenshots/replay-1.png   the riders coming down under their canopies, from the free camera;
#   docs/screenshots/replay-2.png   later, at 2×, the camera flown on over the town: the zone closing, the supply aircraft.
# Checks the host's "Recorded" line, the replay line on the status, pause (Space: the clock stands),
# speed (4: 2×) and the end of the recording. Needs Xvfb, xdotool, imagemagick and python3; build
# first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step. Display :95 and ports from
# 47540 unless WALK_DISPLAY / WALK_PORT say otherwise; REPLAY_SECONDS (70) is the match recorded.
port=${WALK_PORT:-47540}
seconds=${REPLAY_SECONDS:-70}
tmp_prefix=lastdrop-replay display=${WALK_DISPLAY:-:95} screen_size=1280x720 quit_after=200 tools="import python3"
source "$(dirname "$0")/windows-common.sh"
out=docs/screenshots
file=$tmp/match.replay
f=$tmp/replay.status

# r FIELD: the replay's field on the last status line.
r() { tail -n 1 "$f" 2>/dev/null | python3 -c 'import json,sys; print(json.loads(sys.stdin.read())["replay"][sys.argv[1]])' "$1" 2>/dev/null; }
past() { python3 -c 'import sys; sys.exit(0 if float(sys.argv[1]) >= float(sys.argv[2]) else 1)' "$(r clock || echo 0)" "$1"; }
finished() { [[ "$(r finished)" == True ]]; }
shoot() { import -window root "$1" && pass "screenshot $1 at replay $(r clock) s"; }

dotnet "$dll" --headless --host zombieland --autostart --min-players 1 --quick-match --bots 8 --autopilot --name Host --seed 3 \
  --port "$port" --record "$file" --prefs "$tmp/host.db" --log "$tmp/host.log" --quit-after "$seconds" >/dev/null 2>&1
step "the host recorded its match ($(grep -o 'Recorded .*' "$tmp/host.log"))" grep -q "Recorded .*bytes a minute" "$tmp/host.log"

start replay --replay "$file"
w=$WIN_replay
front "$w"
step "the replay reaches the level" wait_for 60 in_scene "$f" zombieland
step "the riders are under their canopies (replay past 30 s)" wait_for 60 past 30
# Forward, towards the riders coming down over the town.
xdotool keydown w; sleep 0.35; xdotool keyup w
sleep 0.5
shoot "$out/replay-1.png"

xdotool key space
sleep 1.5
a=$(r clock); sleep 1.5; b=$(r clock)
step "Space pauses: the clock stands at $a" test "$a" == "$b"
step "the status says paused" test "$(r paused)" == True
xdotool key space key 3
sleep 1.5
step "3 plays at 2x" test "$(r speed)" == 2
step "the riders are down and the zone closes (replay past 44 s)" wait_for 60 past 44
# On over the town.
xdotool keydown w; sleep 0.5; xdotool keyup w
sleep 1
shoot "$out/replay-2.png"
step "the replay plays to its end" wait_for 90 finished
step "its clock stops at the end ($(r clock) of $(r duration) s)" test "$(r clock)" == "$(r duration)"
grep -q "Replay finished" "$tmp/replay.log" && pass "the log says the replay finished" || fail "the log says the replay finished"
