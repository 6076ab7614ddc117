#!/usr/bin/env bash
# A soak: a headless host, honest --autopilot players and the attacks running together.
#   scripts/attacks/soak.sh            (MINUTES=10, HONEST=7, PORT=7895, OUT=a new folder under /tmp)
# The host seats 8 connections: with 8 honest players it is full and the attackers are turned
# away before they say a word; 7 leave them a seat to try.
# Needs Release builds of src/Lastdrop and scripts/attacks/Lastdrop.Attacks. Prints whether every
# honest player kept moving on every status line, the host's memory samples and its log size.
set -u
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
game="$root/src/Lastdrop/bin/Release/net10.0/lastdrop.dll"
attacks="$here/Lastdrop.Attacks/bin/Release/net10.0/lastdrop-attacks.dll"
minutes="${MINUTES:-10}"
port="${PORT:-7895}"
out="${OUT:-$(mktemp -d /tmp/lastdrop-soak.XXXXXX)}"
mkdir -p "$out"
pids=()
stop() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; wait 2>/dev/null; }
trap stop EXIT

dotnet "$game" --headless --host zombieland --autostart --port "$port" --prefs "$out/host.db" \
  --log "$out/host.log" --status "$out/host.jsonl" > "$out/host.out" 2>&1 &
host=$!; pids+=("$host")
for _ in $(seq 100); do grep -q "Server started" "$out/host.log" 2>/dev/null && break; sleep 0.1; done

honest="${HONEST:-7}"
for i in $(seq "$honest"); do
  dotnet "$game" --headless --join "127.0.0.1:$port" --ready --autopilot --name "Honest$i" --prefs "$out/c$i.db" \
    --status "$out/c$i.jsonl" --log "$out/c$i.log" > "$out/c$i.out" 2>&1 &
  pids+=("$!")
  # One address may have only a few connections joining at once.
  sleep 3
done
sleep 10
start=$(date +%s)
end=$((start + minutes * 60))

# Memory of the host every 10 s.
( while kill -0 "$host" 2>/dev/null && [ "$(date +%s)" -lt "$end" ]; do
    echo "$(( $(date +%s) - start )) $(ps -o rss= -p "$host")"; sleep 10; done > "$out/rss.txt" ) &
pids+=("$!")

# The attacks, round after round; after the churn the address waits out its reconnect window.
( while [ "$(date +%s)" -lt "$end" ]; do
    dotnet "$attacks" blow,nan,garbage,text,idle,churn --port "$port" --seconds 20 --host-log "$out/host.log" > "$out/attack-round.txt" 2>&1 &
    echo $! > "$out/attack.pid"; wait "$!"
    grep -E '^(HELD|BROKE) ' "$out/attack-round.txt"
    sleep 60
  done > "$out/attacks.txt" ) &
attackLoop=$!; pids+=("$attackLoop")

while [ "$(date +%s)" -lt "$end" ]; do sleep 5; kill -0 "$host" 2>/dev/null || break; done
alive=yes; kill -0 "$host" 2>/dev/null || alive=no
kill "$attackLoop" 2>/dev/null; kill "$(cat "$out/attack.pid" 2>/dev/null)" 2>/dev/null
sleep 2

python3 "$here/soak-report.py" "$out" "$alive" "$honest"
echo "files in $out"
