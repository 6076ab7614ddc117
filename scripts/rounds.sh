#!/usr/bin/env bash
# A headless self-hosted server of "zombieland" (--autostart) that plays match after match, with
# ROUNDS_CLIENTS headless --ready --autopilot clients over UDP on 127.0.0.1. A match goes back to
# the lobby ROUNDS_END seconds after it is decided; the run lasts until the host's status line says
# round ROUNDS_COUNT was played and is over, or ROUNDS_SECONDS pass. Then the status lines must show:
#   - the host's "round" counts 1, 2, ... ROUNDS_COUNT, and reached ROUNDS_COUNT;
#   - each round went to the play scene and back to the lobby on the host and on every client;
#   - in the lobby every client had its row again and was ready before the next round began;
#   - what the host holds in the lobby between rounds does not grow from round 2 on: its
#     world's objects within ROUNDS_OBJECT_SLACK (50), its heap within ROUNDS_HEAP_SLACK MB (64)
#     of round 2's (the heap is read without a collection, hence the slack).
# Prints a summary per check and PASS, or FAIL and exits 1.
# A round ends only when its match is decided (a winner, or fewer than two alive).
# Build first (dotnet build -c Release src/Lastdrop; the Debug build is used when there is no other).
# ROUNDS_PORT (48210), ROUNDS_COUNT (3), ROUNDS_CLIENTS (2), ROUNDS_BOTS (4), ROUNDS_END (5),
# ROUNDS_SECONDS (900), ROUNDS_SEED (5), ROUNDS_DIR (a fresh temporary folder), ROUNDS_QUICK (1: quick
# matches of a few minutes; 0: the level's full stages).
source "$(dirname "$0")/headless-common.sh"
PORT=${ROUNDS_PORT:-48210}
COUNT=${ROUNDS_COUNT:-3}
CLIENTS=${ROUNDS_CLIENTS:-2}
BOTS=${ROUNDS_BOTS:-4}
END=${ROUNDS_END:-5}
SECONDS_RUN=${ROUNDS_SECONDS:-900}
SEED=${ROUNDS_SEED:-5}
evidence_dir "${ROUNDS_DIR:-}" rounds

QUICK=()
[ "${ROUNDS_QUICK:-1}" = 1 ] && QUICK=(--quick-match)
dotnet "$GAME" --headless --host zombieland --autostart "${QUICK[@]}" --round-end "$END" --port "$PORT" --max-players "$((CLIENTS + 1))" \
  --name Host --seed "$SEED" --bots "$BOTS" --prefs "$DIR/host.db" --status "$DIR/host.jsonl" \
  --quit-after "$((SECONDS_RUN + 6))" >"$DIR/host.log" 2>&1 &
host=$!
sleep 2
clients=()
for i in $(seq 1 "$CLIENTS"); do
  dotnet "$GAME" --headless --join "127.0.0.1:$PORT" --ready --autopilot --name "Pilot$i" --seed "$((SEED + i))" \
    --prefs "$DIR/client$i.db" --status "$DIR/client$i.jsonl" --quit-after "$((SECONDS_RUN + 2))" >"$DIR/client$i.log" 2>&1 &
  clients+=($!)
done

# Stop early once the host is back in the lobby after the last round.
python3 scripts/until-lobby.py "$DIR/host.jsonl" "$COUNT" "$SECONDS_RUN"
sleep 3
kill "$host" "${clients[@]}" 2>/dev/null
wait "$host" "${clients[@]}" 2>/dev/null

python3 - "$DIR" "$COUNT" "$CLIENTS" "${ROUNDS_OBJECT_SLACK:-50}" "${ROUNDS_HEAP_SLACK:-64}" <<'PY'
import json, sys
d, count, clients, object_slack, heap_slack = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4]), float(sys.argv[5])
ok = True
def fail(msg):
    global ok
    ok = False
    print("FAIL " + msg)

def load(peer):
    try:
        return [json.loads(s) for s in open(f"{d}/{peer}.jsonl") if s.strip()]
    except FileNotFoundError:
        return []

def stretches(lines):
    """The scenes a peer went through, in order, each once per stay."""
    out = []
    for l in lines:
        if not out or out[-1] != l["scene"]: out.append(l["scene"])
    return out

def back_after(lines, r):
    """The host was in the lobby after having played round r."""
    played = False
    for l in lines:
        if l.get("round", 0) >= r and l["scene"] == "zombieland": played = True
        elif played and l["scene"] == "mainmenu": return True
    return False

host = load("host")
if not host:
    print(f"FAIL no status lines from the host; see {d}/host.log"); sys.exit(1)

# 1. The round number counts up one at a time and reaches the asked number.
rounds = [l["round"] for l in host if "round" in l]
seen = sorted(set(rounds))
print(f"host rounds seen: {seen}")
if seen != list(range(seen[0] if seen else 0, (seen[-1] if seen else 0) + 1)): fail("the round number skipped")
if any(b < a for a, b in zip(rounds, rounds[1:])): fail("the round number went down")
if not rounds or max(rounds) < count: fail(f"only round {max(rounds) if rounds else 0} of {count} was reached (a round ends when its match is decided)")
elif not back_after(host, count): fail(f"round {count} never ended back in the lobby (a round ends when its match is decided)")

# 2. Play scene and lobby in turn, on every peer.
for peer in ["host"] + [f"client{i}" for i in range(1, clients + 1)]:
    s = stretches(load(peer))
    plays = sum(1 for x in s if x == "zombieland")
    print(f"{peer}: {' > '.join(s)}")
    if plays < count: fail(f"{peer} played {plays} matches of {count}")

# 3. Every client was in the host's lobby and ready before each next round began.
for r in range(2, max(rounds, default=0) + 1):
    before = [l for l in host if l.get("round") == r - 1 and l["scene"] == "mainmenu"]
    ready = [l for l in before if len(l.get("connections", [])) == clients + 1 and len(l.get("players", [])) == clients + 1]
    if not ready: fail(f"the host never held {clients + 1} rows in its lobby before round {r}")

# 4. Nothing piles up in the lobby from round 2 on.
lobby = {}
for l in host:
    if l["scene"] == "mainmenu" and l.get("round", 0) >= 2 and "objects" in l: lobby.setdefault(l["round"], l)
if len(lobby) >= 2:
    base = lobby[min(lobby)]
    for r, l in sorted(lobby.items()):
        grew_objects = l["objects"] - base["objects"]
        grew_heap = (l["heapBytes"] - base["heapBytes"]) / 1e6
        print(f"lobby after round {r}: {l['objects']} objects, heap {l['heapBytes'] / 1e6:.1f} MB")
        if grew_objects > object_slack: fail(f"the host's objects grew by {grew_objects} from round {min(lobby)} to {r}")
        if grew_heap > heap_slack: fail(f"the host's heap grew by {grew_heap:.1f} MB from round {min(lobby)} to {r}")
else:
    print("fewer than two lobbies after round 2: growth not measured")

print("PASS" if ok else f"logs in {d}")
sys.exit(0 if ok else 1)
PY
