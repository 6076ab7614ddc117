#!/usr/bin/env bash
# One window plays a single game of "zombieland" with bots (WALK_BOTS, default 6). It waits until
# an armed bot has the own character as its target, turns the player to face that bot and takes
# screenshots while the bot fires, turning after it as it moves.
# Of the frames of a burst during which the player's health fell, the one with the most muzzle-flash
# or tracer yellow by the crosshair is kept as docs/screenshots/bot.png (SHOTS=DIR keeps them all). Needs Xvfb, xdotool,
# imagemagick and python3; build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step.
# Display :74 and port 47450 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-47450}
export WALK_BOTS=${WALK_BOTS:-6}
tmp_prefix=lastdrop-botshot display=${WALK_DISPLAY:-:74} screen_size=1280x720 quit_after=240 tools="import convert python3"
source "$(dirname "$0")/windows-common.sh"
source "$(dirname "$0")/walking-common.sh"
out=docs/screenshots/bot.png
f=$tmp/game.status

# attacker: "netId x y z distance hp" of the nearest armed, living bot whose target is the own
# character, and the own health, from the last status line.
attacker() {
  tail -n 1 "$f" 2>/dev/null | python3 -c '
import json, math, sys
l = json.loads(sys.stdin.read())
me = next((c for c in l.get("characters", []) if c["mine"]), None)
if me is None or not me["alive"]: sys.exit(1)
best = None
for c in l["characters"]:
    if not c.get("bot") or not c["alive"] or c.get("target") != me["netId"]: continue
    if not c.get("inventory", "").split("|")[0]: continue
    d = math.dist(c["position"], me["position"])
    if best is None or d < best[0]: best = (d, c)
if best is None: sys.exit(1)
d, c = best
print(c["netId"], *c["position"], round(d, 1), me["hp"])'
}
has_attacker() { attacker >/dev/null; }
my_hp() { me "$f" | cut -d' ' -f7; }
alive() { [[ "$(me "$f" | cut -d' ' -f8)" == "true" ]]; }

# face: turns the player to the attacker and levels the look at its chest (about 1.3 m up).
pitched=0
face() {
  local id x y z d hp px dist
  local a p
  a=$(attacker) || return 1; read -r id x y z d hp <<<"$a"
  p=$(plan "$f" mine "$x" "$z") || return 1; read -r px dist <<<"$p"
  turn "$w" "$px"
  pitch "$w" $(( -pitched ))
  pitched=$(python3 -c '
import math, sys
me = [float(v) for v in sys.argv[1].split()[:3]]; y, d = float(sys.argv[2]), float(sys.argv[3])
print(int(round(-math.degrees(math.atan2(y + 1.3 - (me[1] + 1.6), max(d, 0.5))) / float(sys.argv[4]))))' \
    "$(me "$f")" "$y" "$dist" "$deg_per_px")
  pitch "$w" "$pitched"
  echo "     faces bot $id at ($x, $y, $z), $dist m away, own health $hp"
}

# glow FILE: pixels of white tracer or muzzle-flash yellow in the view (above the health panel, left
# of the kill notices; the white crosshair adds a steady 78); 0 for a frame of the death screen
# (its panel is dark, its buttons yellow too).
glow() {
  local dark
  dark=$(convert "$1" -format '%[fx:p{640,190}.r < 0.2 && p{640,190}.b < 0.25 && p{440,530}.r < 0.25 ? 1 : 0]' info:)
  (( dark )) && { echo 0; return; }
  convert "$1" -crop 1000x440+0+120 +repage -fuzz 12% -fill white -opaque '#ffd966' -fill black +opaque white \
    -format '%[fx:round(mean*w*h)]' info:
}
play_alone "${BOTSHOT_SPAWN:-6}"

# One try: waits for an armed bot that targets the player, then takes frames all the while the
# player turns after it (the player can fall within a second or two). Of the frames before the
# death screen, the one with the most tracer white or flash yellow is the try's best, provided the
# player's health fell meanwhile.
best="" best_glow=0
attempt() {
  local try=$1 capture start_hp end_hp frame g frames=0 round faced="" k
  wait_for 90 has_attacker || return 1
  echo "     try $try: $(attacker)"
  start_hp=$(my_hp)
  ( i=0; while :; do import -window "$w" "$tmp/cap-$try-$(printf %03d $i).png" 2>/dev/null; i=$(( i + 1 )); done ) &
  capture=$!
  pids+=("$capture")
  for round in $(seq 12); do
    alive || { echo "     the player died"; break; }
    has_attacker || { sleep 0.3; continue; }
    face || continue
    # Frames from here on show the bot near the middle of the view.
    [[ -n "$faced" ]] || faced=$(ls "$tmp"/cap-"$try"-*.png 2>/dev/null | wc -l)
    sleep 0.4
  done
  kill "$capture" 2>/dev/null; wait "$capture" 2>/dev/null
  end_hp=$(my_hp)
  (( ${end_hp:-0} < ${start_hp:-0} )) || { echo "     health stayed $start_hp"; return 0; }
  for frame in "$tmp"/cap-"$try"-*.png; do
    [[ -s "$frame" ]] || continue
    g=$(glow "$frame" 2>/dev/null) || continue
    frames=$(( frames + 1 ))
    k=${frame##*-}; k=$(( 10#${k%.png} ))
    # A frame taken while the player still turned counts for half.
    (( k < ${faced:-0} )) && g=$(( g / 2 ))
    (( g > best_glow )) && { best_glow=$g; best=$frame; }
    [[ -n "${SHOTS:-}" ]] && cp "$frame" "$SHOTS/"
  done
  echo "     $frames frames; health $start_hp → $end_hp; brightest so far $best_glow px ($(basename "${best:-none}"))"
}
# respawn: the death screen's Respawn button, then the character is back.
respawn() {
  alive && return 0
  sleep 1.5; xdotool mousemove --window "$w" 640 397 click 1
  wait_for 20 alive || return 1
  sleep 2; xdotool mousemove --window "$w" 640 360
}

for try in 1 2 3 4; do
  attempt "$try" || break
  (( best_glow > 150 )) && break
  respawn || break
done
(( best_glow > 100 )) || fail "a frame shows a bot's tracer or flash while the player's health falls"
pass "a frame shows a bot's tracer or flash while the player's health falls ($best_glow px)"
cp "$best" "$out"
pass "kept $(basename "$best") as $out"
exit "$failed"
