#!/usr/bin/env bash
# Regenerates the screenshots under docs/screenshots/ (needs a display, or xvfb-run).
# Each screen is opened with the development option --panel, with a fresh preference store
# (which would otherwise open the character creation first: scripts/characters.sh shoots those).
# The online list runs a match-making service and a headless host on 127.0.0.1, on
# SHOT_PORT (default 7790) and the port after it.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/Lastdrop -c Release -v quiet -nologo >/dev/null
dotnet build src/Lastdrop.MatchMaker -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Lastdrop/bin/Release/net10.0/lastdrop.dll)
run=()
if [[ -z "${DISPLAY:-}" ]]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# name  panel      seconds
shots=(
  "home       Home         3"
  "options    Options      3"
  "join       JoinGame     3"
  "lobby      Lobby        3"
  "password   Password     3"
  "in-match   Match        6"
  "pause      InGameMenu   6"
  "lose       Lose         6"
  "boards     Boards       6"
  "team-choice TeamChoice  6"
  "timed-out  Connecting   12"
)
for line in "${shots[@]}"; do
  read -r name panel at <<<"$line"
  args=(--prefs "$tmp/$name.db" --screenshot "$out/$name.png" --screenshot-at "$at" --quit-after "$(echo "$at + 0.5" | bc)")
  if [[ "$panel" != "-" ]]; then args+=(--panel "$panel"); fi
  "${run[@]}" "${game[@]}" "${args[@]}" >"$tmp/$name.log" 2>&1 || { cat "$tmp/$name.log"; exit 1; }
  grep -q "Screenshot saved" "$tmp/$name.log" || { echo "no screenshot for $name"; cat "$tmp/$name.log"; exit 1; }
  echo "$out/$name.png"
done

# In play: first person, third person after a V press (needs xdotool), the touch controls.
# play NAME KEYS SPAWN [args...]
play() {
  local name=$1 keys=$2 spawn=$3; shift 3
  local args=(--single zombieland --spawn "$spawn" --prefs "$tmp/$name.db" --screenshot "$out/$name.png" --screenshot-at 10 --quit-after 11 "$@")
  "${run[@]}" bash -c '
    "${@:3}" & pid=$!
    if [[ -n "$2" ]]; then
      sleep 6
      w=$(xdotool search --name Lastdrop | head -1)
      for k in $2; do xdotool keydown --window "$w" "$k"; sleep 0.15; xdotool keyup --window "$w" "$k"; done
    fi
    wait $pid' _ "$name" "$keys" "${game[@]}" "${args[@]}" >"$tmp/$name.log" 2>&1 || { cat "$tmp/$name.log"; exit 1; }
  grep -q "Screenshot saved" "$tmp/$name.log" || { echo "no screenshot for $name"; cat "$tmp/$name.log"; exit 1; }
  echo "$out/$name.png"
}
# The spawn markers are picked so the town is in view: 4 looks up the street, and the
# autopilot from 2 (seed fixed; its path still follows the frame times) walks into the town.
play first-person "" 4
if command -v xdotool >/dev/null; then play third-person "v" 4; else echo "xdotool missing: third-person.png left as it is"; fi
play touch-controls "" 2 --touch --autopilot --seed 2

# The online list with a match in it: a service, a headless host listing "Town Square", and a
# window that opens the list and presses Refresh (a fresh store would open the character
# creation from the home panel; needs xdotool).
if command -v xdotool >/dev/null; then
  mm_port=${SHOT_PORT:-7790}
  dotnet src/Lastdrop.MatchMaker/bin/Release/net10.0/lastdrop-matchmaker.dll --listen "127.0.0.1:$mm_port" >"$tmp/matchmaker.log" 2>&1 &
  mm_pid=$!
  "${game[@]}" --headless --online --host zombieland --match "Town Square" --matchmaker "http://127.0.0.1:$mm_port/" \
    --port $((mm_port + 1)) --name Ann --prefs "$tmp/online-host.db" --quit-after 30 >"$tmp/online-host.log" 2>&1 &
  host_pid=$!
  until grep -qs "On Match created!! True" "$tmp/online-host.log"; do
    kill -0 "$host_pid" 2>/dev/null || { echo "the online host stopped"; cat "$tmp/online-host.log" "$tmp/matchmaker.log"; kill "$mm_pid"; exit 1; }
    sleep 0.25
  done
  "${run[@]}" bash -c '
    "${@:1}" & pid=$!
    sleep 4
    w=$(xdotool search --name Lastdrop | head -1)
    xdotool mousemove --window "$w" 167 579; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
    wait $pid' _ "${game[@]}" --panel FindGame --matchmaker "http://127.0.0.1:$mm_port/" --prefs "$tmp/online-list.db" \
    --screenshot "$out/online-list.png" --screenshot-at 7 --quit-after 7.5 >"$tmp/online-list.log" 2>&1
  kill "$host_pid" "$mm_pid" 2>/dev/null; wait "$host_pid" "$mm_pid" 2>/dev/null
  grep -q "Town Square 1/" "$tmp/online-list.log" || { echo "the online list did not show the match"; cat "$tmp/online-list.log"; exit 1; }
  echo "$out/online-list.png"
else
  echo "xdotool missing: online-list.png left as it is"
fi
