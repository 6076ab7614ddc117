#!/usr/bin/env bash
# Regenerates the screenshots under docs/screenshots/ (needs a display, or xvfb-run).
# Each screen is opened with the development option --panel, with a fresh preference store.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/Lastdrop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Lastdrop/bin/Release/net10.0/lastdrop.dll)
run=()
if [[ -z "${DISPLAY:-}" ]]; then run=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# name  panel      seconds
shots=(
  "home       -            3"
  "options    Options      3"
  "join       JoinGame     3"
  "lobby      Lobby        3"
  "password   Password     3"
  "in-match   Match        6"
  "pause      InGameMenu   6"
  "scoreboard Scoreboard   6"
  "lose       Lose         6"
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
play() {
  local name=$1 keys=$2; shift 2
  local args=(--single zombieland --prefs "$tmp/$name.db" --screenshot "$out/$name.png" --screenshot-at 10 --quit-after 11 "$@")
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
play first-person ""
if command -v xdotool >/dev/null; then play third-person "v"; else echo "xdotool missing: third-person.png left as it is"; fi
play touch-controls "" --touch --autopilot
