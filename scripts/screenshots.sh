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
