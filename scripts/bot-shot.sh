#!/usr/bin/env bash
# One window plays a single game of "zombieland" with bots (WALK_BOTS, default 6). It waits until
# an armed bot has the own character as its target, turns the player to face that bot and takes
# screenshots while the bot fires, keeping turning after it as it moves. A screenshot counts when
# the player's health fell right after it (the bot was firing at the camera); the first such one
# is kept as docs/screenshots/bot.png (SHOTS=DIR keeps them all). Needs Xvfb, xdotool,
# imagemagick and python3; build first with `dotnet build src/Lastdrop`. Prints PASS/FAIL per step.
# Display :74 and port 47450 unless WALK_DISPLAY / WALK_PORT say otherwise.
port=${WALK_PORT:-47450}
export WALK_BOTS=${WALK_BOTS:-6}
tmp_prefix=lastdrop-botshot display=${WALK_DISPLAY:-:74} screen_size=1280x720 quit_after=240 tools="import python3"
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
  read -r id x y z d hp <<<"$(attacker)" || return 1
  read -r px dist <<<"$(plan "$f" mine "$x" "$z")" || return 1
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

play_alone 6
step "a bot is armed and targets the player" wait_for 90 has_attacker
echo "     $(attacker)"

# Bursts of screenshots: each is kept with the health it was taken at; one taken just before the
# health fell shows the shot on its way.
kept=""
n=0
for round in $(seq 12); do
  alive || break
  has_attacker || { sleep 0.5; continue; }
  face; sleep 0.3; fresh "$f"
  for i in $(seq 8); do
    before=$(my_hp)
    shot "$w" "bot-$n"
    echo "$n $before" >>"$tmp/shots.txt"
    n=$(( n + 1 )); sleep 0.12
  done
  fresh "$f"
  after=$(my_hp)
  if [[ -n "$after" && -n "$before" ]] && (( after < $(head -n 1 <(tail -n 8 "$tmp/shots.txt") | cut -d' ' -f2) )); then
    kept=${kept:-$tmp/bot-$((n - 8)).png}
    echo "     round $round: health fell to $after while the bot faced the camera"
    [[ -n "${SHOTS:-}" ]] || break
  fi
done
[[ -n "$kept" ]] || fail "the player's health fell while facing the bot"
pass "the player's health fell while facing the bot"
cp "$kept" "$out"
pass "kept $(basename "$kept") as $out"
exit "$failed"
