# Shared by the window scripts: sourced after setting
#   tmp_prefix   name of the evidence folder under /tmp
#   display      the Xvfb display to run on, screen_size its size (WxH)
#   quit_after   how long each game may run, in seconds
#   tools        the commands the script needs besides dotnet
# Sets dll, tmp, pids; starts Xvfb and stops it and every game on exit.
set -uo pipefail
cd "$(dirname "$0")/.."
dll=src/Lastdrop/bin/Debug/net10.0/lastdrop.dll
[[ -f "$dll" ]] || { echo "FAIL no $dll (run: dotnet build src/Lastdrop)"; exit 1; }
for tool in Xvfb xdotool $tools; do
  command -v "$tool" >/dev/null || { echo "FAIL $tool is not installed"; exit 1; }
done

tmp=$(mktemp -d "/tmp/$tmp_prefix.XXXXXX")
echo "evidence in $tmp"
pids=()
xvfb=""
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null; done
  # Waited for, so a run straight after this one finds the display free.
  [[ -n "$xvfb" ]] && { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; }
}
trap cleanup EXIT

Xvfb "$display" -screen 0 "${screen_size}x24" >"$tmp/xvfb.log" 2>&1 &
xvfb=$!
export DISPLAY=$display
for _ in $(seq 50); do xdotool getmouselocation >/dev/null 2>&1 && break; sleep 0.1; done
sleep 0.3
kill -0 "$xvfb" 2>/dev/null || { xvfb=""; echo "FAIL Xvfb could not start on $display (is one already running?)"; cat "$tmp/xvfb.log"; exit 1; }

failed=0
pass() { echo "PASS $*"; }
fail() { echo "FAIL $*"; failed=1; exit 1; }
step() { local what=$1; shift; if "$@"; then pass "$what"; else fail "$what"; fi; }

# wait_for SECONDS COMMAND...: polls until the command succeeds.
wait_for() {
  local until=$((SECONDS + $1)); shift
  while (( SECONDS < until )); do "$@" && return 0; sleep 0.25; done
  return 1
}

# start NAME [args...]: runs one game with its own preferences, status and log; sets WIN_<NAME>.
start() {
  local name=$1; shift
  dotnet "$dll" --prefs "$tmp/$name.db" --status "$tmp/$name.status" --log "$tmp/$name.log" \
    --quit-after "$quit_after" "$@" >"$tmp/$name.out" 2>&1 &
  local pid=$!
  pids+=("$pid")
  # The window of this process: other games may have windows of the same name open.
  local w="" until=$((SECONDS + 30)) cand
  while [[ -z "$w" ]] && (( SECONDS < until )); do
    for cand in $(timeout 5 xdotool search --sync --name Lastdrop 2>/dev/null); do
      [[ "$(xdotool getwindowpid "$cand" 2>/dev/null)" == "$pid" ]] && w=$cand
    done
    [[ -n "$w" ]] || sleep 0.25
  done
  [[ -n "$w" ]] || fail "$name: a Lastdrop window opens"
  printf -v "WIN_$name" '%s' "$w"
  pass "$name: a Lastdrop window opens ($w)"
}

# scene FILE: the scene in the last status line.
scene() { tail -n 1 "$1" 2>/dev/null | sed -n 's/.*"scene":"\([^"]*\)".*/\1/p'; }
in_scene() { [[ "$(scene "$1")" == "$2" ]]; }

# The window goes on top and gets the keyboard (there is no window manager to do it).
# The wait for focus is bounded: without a window manager it can wait forever.
front() { xdotool windowraise "$1"; timeout 3 xdotool windowfocus --sync "$1" 2>/dev/null || true; }
