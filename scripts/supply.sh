#!/usr/bin/env bash
# One window plays a single game of "zombieland" from spawn marker 0, at the town's north end. The
# player walks to the treasure box by the kerb, whose loot spawner drops one to three finds when
# the player comes near, looks down at them and keeps the view as docs/screenshots/supply.png.
# Needs Xvfb, xdotool, imagemagick and python3; build first with `dotnet build src/Lastdrop`.
# Prints PASS/FAIL per step. Display :91 and port 48110 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-48110}
tmp_prefix=lastdrop-supply display=${WALK_DISPLAY:-:91} screen_size=1280x720 quit_after=120 tools="import python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"
out=docs/screenshots/supply.png
f=$tmp/game.status
# Where the kerb's box and spawner stand (ZombielandLoot.KerbBox, KerbSpawner).
box_x=-2.6 box_z=29.6 spawner_x=-4.5 spawner_z=27

play_alone 0
step "walks up to the treasure box by the kerb" walk_to "$w" "$f" "$spawner_x" "$spawner_z" 2.5
sleep 2
# Between the box and the middle of the spawner's ground, where its finds lie.
read -r px d <<<"$(plan "$f" mine "$(python3 -c "print(($box_x + $spawner_x) / 2)")" "$(python3 -c "print(($box_z + $spawner_z) / 2)")")"
turn "$w" "$px"
# A step back, so the box and the finds round it are all in view.
xdotool keydown --window "$w" s; sleep 1.0; xdotool keyup --window "$w" s
pitch "$w" 170
sleep 1.5
import -window "$w" "$tmp/supply.png"
mkdir -p docs/screenshots
cp "$tmp/supply.png" "$out" && pass "screenshot saved as $out"
exit $failed
