#!/usr/bin/env bash
# Kills a playing game twenty times in a row and checks its store each time. Every run plays
# "zombieland" alone and headless with the --autopilot on one preference file, so each run
# starts from what the last one saved. While it plays the script reads the character's committed
# save (position and items) from the store now and then, kills the game with SIGKILL at a random
# moment, then opens the store: it must pass SQLite's integrity check and hold the last state
# seen before the kill or a later one (never an earlier one, never none), and keep the same
# user id and character list from run to run. Prints PASS or FAIL; exits 1 on a failure.
# Needs sqlite3. KILL_RUNS (20), KILL_PORT (27150), KILL_MAX_WAIT (8 s of play after the first
# save), KILL_DIR (a fresh temporary folder).
source "$(dirname "$0")/headless-common.sh"
command -v sqlite3 >/dev/null || { echo "FAIL: sqlite3 is not installed"; exit 1; }
RUNS=${KILL_RUNS:-20}
PORT=${KILL_PORT:-27150}
MAX_WAIT=${KILL_MAX_WAIT:-8}
evidence_dir "${KILL_DIR:-}" kill-save
STORE="$DIR/store.db"
rm -f "$STORE" "$STORE"-wal "$STORE"-shm

q() { sqlite3 -batch -noheader "file:$STORE?mode=ro" "$1" 2>/dev/null; }
# The character's state in this level: position and items, one line.
state() { q "SELECT group_concat(value, ' | ') FROM (SELECT value FROM prefs WHERE key LIKE 'POS%' OR key LIKE 'ITEM\_%' ESCAPE '\\' ORDER BY key);"; }

fail=0
uid="" characters=""
for run in $(seq 1 "$RUNS"); do
  dotnet "$GAME" --headless --single zombieland --autopilot --name Saver --port "$PORT" --seed "$run" \
    --prefs "$STORE" --status "$DIR/run$run.jsonl" >"$DIR/run$run.log" 2>&1 &
  pid=$!
  # The first committed save of this run: a position under the character's key.
  start=$(date +%s)
  seen=()
  until [ -n "$(q "SELECT 1 FROM prefs WHERE key LIKE 'POS%' AND value <> '' LIMIT 1;")" ] && [ "$(date +%s)" -gt "$((start + 6))" ]; do
    if ! kill -0 "$pid" 2>/dev/null; then echo "FAIL run $run: the game ended before saving (see $DIR/run$run.log)"; fail=1; break; fi
    if [ "$(date +%s)" -gt "$((start + 90))" ]; then echo "FAIL run $run: nothing saved in 90 s"; fail=1; break; fi
    sleep 0.5
  done
  # Play on for a random while, noting every committed state that goes by.
  stop=$(python3 -c "import random; print(random.uniform(0, $MAX_WAIT))")
  end=$(python3 -c "import time; print(time.time() + $stop)")
  while python3 -c "import time,sys; sys.exit(0 if time.time() < $end else 1)"; do
    s=$(state)
    [ "${#seen[@]}" -eq 0 ] || [ "${seen[-1]}" != "$s" ] && seen+=("$s")
    sleep 0.2
  done
  s=$(state)
  [ "${#seen[@]}" -eq 0 ] || [ "${seen[-1]}" != "$s" ] && seen+=("$s")
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null

  check=$(q "PRAGMA integrity_check;")
  after=$(state)
  last=${seen[-1]:-}
  verdict="ok"
  if [ "$check" != "ok" ]; then verdict="store corrupt: $check"; fi
  if [ -z "$after" ]; then verdict="no saved state after the kill"; fi
  if [ "$after" != "$last" ]; then
    for ((i = 0; i < ${#seen[@]} - 1; i++)); do
      [ "${seen[$i]}" = "$after" ] && verdict="an earlier state came back (seen $((${#seen[@]} - 1 - i)) states before the last)"
    done
  fi
  u=$(q "SELECT value FROM prefs WHERE key = 'UID';")
  c=$(q "SELECT value FROM prefs WHERE key = 'CHARACTERS';")
  [ -n "$uid" ] && [ "$u" != "$uid" ] && verdict="the user id changed: $uid -> $u"
  [ -n "$characters" ] && [ "$c" != "$characters" ] && verdict="the character list changed: $characters -> $c"
  uid=$u characters=$c
  printf 'run %2d: killed after %.1f s of play past the first save, %d states seen, integrity %s, %s\n' \
    "$run" "$stop" "${#seen[@]}" "$check" "$([ "$after" = "$last" ] && echo "the last seen state is there" || echo "a later state is there")"
  if [ "$verdict" != "ok" ]; then echo "FAIL run $run: $verdict"; fail=1; fi
  grep -h "could not be read\|not a readable store" "$DIR/run$run.log" && { echo "FAIL run $run: the game refused its own store"; fail=1; }
done
echo "last state: $(state | cut -c1-160)"
if [ "$fail" -eq 0 ]; then echo "PASS: $RUNS kills, the store intact and the last committed state there each time"; else echo "FAIL"; exit 1; fi
