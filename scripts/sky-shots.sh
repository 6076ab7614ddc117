#!/usr/bin/env bash
# Takes the day-night and map screenshots under docs/screenshots/ (needs a display, or xvfb-run):
# the street in the morning, at noon and at midnight (--time-of-day), and the HUD map with the
# closing ring and the safe circle of a quick match's second stage.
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

# shot NAME SECONDS [args...]
shot() {
  local name=$1 at=$2; shift 2
  "${run[@]}" "${game[@]}" --single zombieland --spawn 4 --seed 5 --prefs "$tmp/$name.db" \
    --screenshot "$out/$name.png" --screenshot-at "$at" --quit-after "$((at + 1))" "$@" >"$tmp/$name.log" 2>&1 \
    || { cat "$tmp/$name.log"; exit 1; }
  grep -q "Screenshot saved" "$tmp/$name.log" || { echo "no screenshot for $name"; cat "$tmp/$name.log"; exit 1; }
  echo "$out/$name.png"
}
shot sky-morning 9 --time-of-day 0.1
shot sky-noon 9 --time-of-day 0.25
shot sky-night 9 --time-of-day 0.75
# The ring shows from the quick match's second stage, half a minute after the aircraft.
shot minimap 75 --time-of-day 0.3 --quick-match --aircraft-after 1
