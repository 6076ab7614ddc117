#!/usr/bin/env bash
# Runs each attack against its own headless host on 127.0.0.1 and prints what held.
#   scripts/attacks/run.sh [ATTACK ...]     (default: all; SECONDS=10 per attack, PORT=7890)
# Needs a build: dotnet build src/Lastdrop -c Release && dotnet build scripts/attacks/Lastdrop.Attacks -c Release
set -u
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
config="${CONFIG:-Release}"
# GAME=path/to/lastdrop.dll attacks another build of the host (an older one, to see what broke).
game="${GAME:-$root/src/Lastdrop/bin/$config/net10.0/lastdrop.dll}"
attacks="$here/Lastdrop.Attacks/bin/$config/net10.0/lastdrop-attacks.dll"
port="${PORT:-7890}"
seconds="${SECONDS_PER_ATTACK:-${SECONDS:-10}}"
work="$(mktemp -d /tmp/lastdrop-attacks.XXXXXX)"
[ -f "$game" ] && [ -f "$attacks" ] || { echo "build first: dotnet build src/Lastdrop -c $config && dotnet build scripts/attacks/Lastdrop.Attacks -c $config"; exit 2; }
list=("$@")
[ ${#list[@]} -gt 0 ] || list=(blow nan idle churn garbage text)

failed=0
for a in "${list[@]}"; do
  log="$work/$a.host.log"
  dotnet "$game" --headless --host zombieland --autostart --port "$port" --prefs "$work/$a.host.db" \
    --log "$log" --status "$work/$a.host.jsonl" > "$work/$a.host.out" 2>&1 &
  host=$!
  for _ in $(seq 100); do grep -q "Server started" "$log" 2>/dev/null && break; sleep 0.1; done
  dotnet "$attacks" "$a" --port "$port" --seconds "$seconds" --host-log "$log" 2>&1 | grep -E '^(HELD|BROKE) '
  rc=${PIPESTATUS[0]}
  if kill -0 "$host" 2>/dev/null; then alive="host still running"; else alive="HOST DIED"; rc=1; fi
  echo "    $alive; host log $(stat -c %s "$log" 2>/dev/null || echo 0) bytes"
  kill "$host" 2>/dev/null; wait "$host" 2>/dev/null
  [ "$rc" -eq 0 ] || failed=1
done
echo "logs in $work"
exit $failed
