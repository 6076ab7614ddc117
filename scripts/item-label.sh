#!/usr/bin/env bash
# A single game of "zombieland" (seed 3) in a real window under Xvfb: the mouse turns the
# character towards the box of ammunition on the doorstep of the brick house beside the spawn,
# W walks up to it, the mouse looks down, and the crosshair on it shows its label. Needs Xvfb,
# xdotool and imagemagick; build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per
# step; SHOTS=DIR copies the screenshot there (docs/screenshots/item-label.png comes from it).
port=${WALK_PORT:-7795}
tmp_prefix=lastdrop-item display=${WALK_DISPLAY:-:79} screen_size=1280x720 quit_after=60 tools="import convert"
source "$(dirname "$0")/windows-common.sh"

start game --single zombieland --seed 3 --port "$port"
w=$WIN_game
step "the game reaches zombieland" wait_for 30 in_scene "$tmp/game.status" zombieland
sleep 3
front "$w"
xdotool mousemove --window "$w" 640 360; sleep 0.5
# 0.15° a pixel: about 14° to the right, then 3.2 s at a walk, then about 37° down.
for _ in 1 2 3 4 5 6; do xdotool mousemove_relative -- 15 0; sleep 0.05; done
sleep 0.5
xdotool keydown --window "$w" w; sleep 3.2; xdotool keyup --window "$w" w
sleep 0.5
for _ in $(seq 10); do xdotool mousemove_relative -- 0 25; sleep 0.05; done
sleep 1
import -window "$w" "$tmp/item-label.png"
[[ -n "${SHOTS:-}" ]] && cp "$tmp/item-label.png" "$SHOTS/item-label.png"

# The label is white text over the crosshair: far more white pixels in the middle band than the crosshair alone.
# (The crosshair alone makes about 100.)
white() { convert "$tmp/item-label.png" -crop 360x100+460+300 +repage -fuzz 10% -fill black +opaque white -threshold 50% -format '%[fx:int(mean*w*h)]' info:; }
label_shown() { local n; n=$(white); echo "  white pixels around the crosshair: $n"; (( n > 300 )); }
step "the crosshair on the ammunition shows its label" label_shown
echo "screenshot: $tmp/item-label.png"
exit $failed
