#!/usr/bin/env bash
# A headless host with 16 headless clients over UDP on 127.0.0.1, first alone, then with
# --walkers 50 (server-driven characters walking in the level), side by side in one run.
# Reads the host's --status lines once everyone plays and prints the host's frame p99
# (median of the per-second p99s, and the worst second) and its CPU share of one core.
# Needs a Release build: dotnet build -c Release src/Lastdrop/Lastdrop.csproj
# LOAD_PORT (default 7930; the second run uses the next port), LOAD_CLIENTS (16),
# LOAD_WALKERS (50), LOAD_SECONDS (60), LOAD_DIR (a fresh temporary folder).
set -u
cd "$(dirname "$0")/.."
GAME=src/Lastdrop/bin/Release/net10.0/lastdrop.dll
PORT=${LOAD_PORT:-7930}
CLIENTS=${LOAD_CLIENTS:-16}
WALKERS=${LOAD_WALKERS:-50}
SECONDS_RUN=${LOAD_SECONDS:-60}
DIR=${LOAD_DIR:-$(mktemp -d)}
[ -f "$GAME" ] || { echo "build first: dotnet build -c Release src/Lastdrop/Lastdrop.csproj"; exit 1; }
mkdir -p "$DIR"

run() { # name port walkers
  local name=$1 port=$2 walkers=$3 pids=()
  rm -f "$DIR/$name-host.jsonl"
  dotnet "$GAME" --headless --host zombieland --autostart --port "$port" --max-players "$((CLIENTS + 1))" --walkers "$walkers" \
    --prefs "$DIR/$name-host.db" --status "$DIR/$name-host.jsonl" --quit-after "$SECONDS_RUN" >"$DIR/$name-host.log" 2>&1 &
  local host=$!
  sleep 2
  for i in $(seq 1 "$CLIENTS"); do
    dotnet "$GAME" --headless --join "127.0.0.1:$port" --ready --autopilot --name "C$i" \
      --prefs "$DIR/$name-c$i.db" --quit-after "$((SECONDS_RUN - 2))" >"$DIR/$name-c$i.log" 2>&1 &
    pids+=($!)
    # One address may have only a few connections joining at once (the host's flood guard).
    sleep 0.5
  done
  wait "$host" "${pids[@]}"
}

run alone "$PORT" 0
run walkers "$((PORT + 1))" "$WALKERS"

python3 - "$DIR" "$CLIENTS" "$WALKERS" <<'PY'
import json, sys, statistics
d, clients, walkers = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
res = {}
for name in ("alone", "walkers"):
    lines = [json.loads(l) for l in open(f"{d}/{name}-host.jsonl") if l.strip()]
    # The steady part: every client has its character, the last seconds (quitting) left out.
    full = [l for l in lines if l.get("scene") == "zombieland" and len(l.get("players", [])) == clients + 1
            and sum(1 for c in l.get("characters", []) if c.get("NetID", -1) != -1) == clients + 1]
    steady = full[2:-2]
    if not steady:
        print(f"{name}: no second with all {clients} clients playing; see {d}/{name}-host.log"); sys.exit(1)
    p99 = [l["frameP99Ms"] for l in steady]
    med = [l["frameMedianMs"] for l in steady]
    cpu = [l["cpuShare"] for l in steady if "cpuShare" in l]
    chars = len(steady[-1]["characters"])
    res[name] = (statistics.median(p99), max(p99), statistics.median(med), statistics.mean(cpu))
    print(f"{name:8}: {len(steady)} s, {chars} characters; frame median {res[name][2]:.2f} ms, p99 {res[name][0]:.2f} ms (worst second {res[name][1]:.2f}), CPU {res[name][3]*100:.1f}% of a core")
a, w = res["alone"], res["walkers"]
print(f"with {walkers} walkers against {clients} clients alone: p99 x{w[0]/a[0]:.2f}, CPU x{w[3]/a[3]:.2f}")
PY
echo "logs in $DIR"
