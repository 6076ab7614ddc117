#!/usr/bin/env bash
# Walks through the game in real windows under Xvfb with real pointer and key events.
# Needs Xvfb, xdotool and imagemagick; build first with `dotnet build src/Lastdrop`.
# Prints PASS/FAIL per step and exits non-zero on the first failure.
# Evidence (screenshots, logs, status lines) stays in the temp folder it prints.
set -uo pipefail
cd "$(dirname "$0")/.."
dll=src/Lastdrop/bin/Debug/net10.0/lastdrop.dll
[[ -f "$dll" ]] || { echo "FAIL no $dll (run: dotnet build src/Lastdrop)"; exit 1; }
for tool in Xvfb xdotool import convert; do
  command -v "$tool" >/dev/null || { echo "FAIL $tool is not installed"; exit 1; }
done

tmp=$(mktemp -d /tmp/lastdrop-walk.XXXXXX)
echo "evidence in $tmp"
pids=()
xvfb=""
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null; done
  [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null
}
trap cleanup EXIT

Xvfb :77 -screen 0 1920x1080x24 >"$tmp/xvfb.log" 2>&1 &
xvfb=$!
export DISPLAY=:77
for _ in $(seq 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done
sleep 0.3
kill -0 "$xvfb" 2>/dev/null || { xvfb=""; echo "FAIL Xvfb could not start on :77 (is one already running?)"; cat "$tmp/xvfb.log"; exit 1; }

failed=0
pass() { echo "PASS $*"; }
fail() { echo "FAIL $*"; failed=1; exit 1; }

# start NAME [args...]: runs one game with its own preferences, status and log; sets WIN_<NAME>.
start() {
  local name=$1; shift
  dotnet "$dll" --prefs "$tmp/$name.db" --status "$tmp/$name.status" --log "$tmp/$name.log" \
    --quit-after 120 "$@" >"$tmp/$name.out" 2>&1 &
  local pid=$!
  pids+=("$pid")
  local w
  w=$(timeout 30 xdotool search --sync --pid "$pid" --name Lastdrop 2>/dev/null | head -1)
  [[ -n "$w" ]] || fail "$name: a Lastdrop window opens"
  printf -v "WIN_$name" '%s' "$w"
  pass "$name: a Lastdrop window opens ($w)"
}

# scene FILE: the scene in the last status line.
scene() { tail -n 1 "$1" 2>/dev/null | sed -n 's/.*"scene":"\([^"]*\)".*/\1/p'; }

# wait_for SECONDS COMMAND...: polls until the command succeeds.
wait_for() {
  local until=$((SECONDS + $1)); shift
  while (( SECONDS < until )); do "$@" && return 0; sleep 0.25; done
  return 1
}
in_scene() { [[ "$(scene "$1")" == "$2" ]]; }

# The window goes on top and gets the keyboard (there is no window manager to do it).
front() { xdotool windowraise "$1"; xdotool windowfocus --sync "$1" 2>/dev/null || true; }

# click W X Y: in window coordinates of the 1280x720 layout. The pointer settles first so
# the game sees it hover before the button goes down.
click() {
  front "$1"
  xdotool mousemove --window "$1" "$2" "$3"; sleep 0.3
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
}

shot() { import -window "$1" "$tmp/$2.png"; }

# pixel W X Y: "r,g,b" of the window at X,Y (from a fresh capture).
pixel() {
  import -window "$1" "$tmp/probe.png"
  convert "$tmp/probe.png" -format "%[fx:int(255*p{$2,$3}.r)],%[fx:int(255*p{$2,$3}.g)],%[fx:int(255*p{$2,$3}.b)]" info:
}
# near "r,g,b" R G B: every channel within 30.
near() {
  local r g b; IFS=, read -r r g b <<<"$1"
  [[ -n "$b" ]] && (( (r - $2)**2 < 900 && (g - $3)**2 < 900 && (b - $4)**2 < 900 ))
}
pause_menu_up() { near "$(pixel "$1" 500 347)" 255 195 45 && near "$(pixel "$1" 500 463)" 74 39 35; }

step() { local what=$1; shift; if "$@"; then pass "$what"; else fail "$what"; fi; }

echo "== single game"
start single
w=$WIN_single
step "single: main menu is up" wait_for 20 in_scene "$tmp/single.status" mainmenu
sleep 1; shot "$w" single-home
click "$w" 264 226   # Single game
step "single: play scene zombieland loaded" wait_for 30 in_scene "$tmp/single.status" zombieland
sleep 2; shot "$w" single-play
xdotool key --window "$w" Escape
step "single: InGameMenu shows after Escape" wait_for 5 pause_menu_up "$w"
shot "$w" single-pause
click "$w" 640 463   # Disconnect
step "single: back on the main menu" wait_for 20 in_scene "$tmp/single.status" mainmenu
sleep 1; shot "$w" single-back
kill "${pids[-1]}" 2>/dev/null; wait "${pids[-1]}" 2>/dev/null; pids=()

exit $failed
