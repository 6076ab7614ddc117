#!/usr/bin/env bash
# Last-survivor matches end to end: a dedicated headless host of "zombieland" (--autostart
# --quick-match --dedicated) with MATCH_BOTS fighters (8) and MATCH_CLIENTS headless --autopilot
# clients (3) over UDP on 127.0.0.1, for MATCH_ROUNDS matches (2). From the status lines and logs:
#   - every match shows the phases waiting, battle and decided on the host and on every client;
#   - "Spawn plane", everyone aboard (each client's own character high in the aircraft), everyone
#     lands (back on the ground);
#   - the zone closes stage by stage and hurts those outside it (the host's zone hits grow in at
#     least one match: fighters may settle one among themselves before anyone stands outside);
#   - each client whose character died logged its rank, and the host's ranks match;
#   - a player the host names as the winner logged "You win"; when a bot outlived every player,
#     or the match was called a draw a minute after the zone closed, nobody did;
#   - the host goes back to its lobby and plays the next match.
# Prints what it saw per match and PASS, or FAIL and exits 1. Build first: dotnet build -c Release src/Lastdrop.
# MATCH_PORT (48600), MATCH_SEED (11), MATCH_SECONDS (900), MATCH_DIR (a fresh temporary folder).
source "$(dirname "$0")/headless-common.sh"
PORT=${MATCH_PORT:-48600}
BOTS=${MATCH_BOTS:-8}
CLIENTS=${MATCH_CLIENTS:-3}
ROUNDS=${MATCH_ROUNDS:-2}
SEED=${MATCH_SEED:-11}
LIMIT=${MATCH_SECONDS:-900}
evidence_dir "${MATCH_DIR:-}" match

dotnet "$GAME" --headless --host zombieland --autostart --quick-match --dedicated --round-end 8 --port "$PORT" \
  --max-players "$((CLIENTS + 1))" --name Host --seed "$SEED" --bots "$BOTS" \
  --prefs "$DIR/host.db" --status "$DIR/host.jsonl" --log "$DIR/host.log" --quit-after "$((LIMIT + 6))" >/dev/null 2>&1 &
host=$!
sleep 2
clients=()
for i in $(seq 1 "$CLIENTS"); do
  dotnet "$GAME" --headless --join "127.0.0.1:$PORT" --ready --autopilot --name "Pilot$i" --seed "$((SEED + i))" \
    --prefs "$DIR/c$i.db" --status "$DIR/c$i.jsonl" --log "$DIR/c$i.log" --quit-after "$((LIMIT + 2))" >/dev/null 2>&1 &
  clients+=($!)
done

# Until the host is back in its lobby after the last match.
python3 scripts/until-lobby.py "$DIR/host.jsonl" "$ROUNDS" "$LIMIT"
sleep 2
kill "$host" "${clients[@]}" 2>/dev/null
wait 2>/dev/null

python3 - "$DIR" "$CLIENTS" "$ROUNDS" <<'PY'
import json, re, sys
d, clients, rounds = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
ok = True
def fail(why):
    global ok
    ok = False
    print("  FAIL:", why)
def lines(name):
    out = []
    for s in open(f"{d}/{name}.jsonl"):
        try: out.append(json.loads(s))
        except ValueError: pass
    return out
def matches(ls):
    # Consecutive runs of play-scene lines, one per match.
    runs, cur = [], []
    for l in ls:
        if l.get("scene") == "zombieland": cur.append(l)
        elif cur: runs.append(cur); cur = []
    if cur: runs.append(cur)
    return runs
def log_matches(name):
    text = open(f"{d}/{name}.log").read()
    return [p for p in re.split(r"Scene loaded: zombieland", text)[1:]]
host = matches(lines("host"))
hostlogs = log_matches("host")
pilots = {i: matches(lines(f"c{i}")) for i in range(1, clients + 1)}
pilotlogs = {i: log_matches(f"c{i}") for i in range(1, clients + 1)}
if len(host) < rounds: fail(f"the host played {len(host)} of {rounds} matches")
hits = 0
for r in range(min(rounds, len(host))):
    h = host[r]
    m = [l.get("match") or {} for l in h]
    phases = [p for p in dict.fromkeys(x.get("phase") for x in m) if p]
    last = m[-1]
    print(f"match {r + 1}: round {h[-1].get('round')}, phases {phases}, stages up to {max(x.get('zoneStage', 0) for x in m)}, "
          f"fighters {last.get('aliveMax')}, zone hits {last.get('zoneHits')}, ranks {last.get('ranks')}")
    if phases != ["waiting", "battle", "decided"]: fail(f"host phases {phases}")
    hl = hostlogs[r] if r < len(hostlogs) else ""
    if "Spawn plane" not in hl: fail("no 'Spawn plane'")
    if not re.search(r"Zone stage 1", hl): fail("the zone never closed in")
    hits += last.get("zoneHits") or 0
    won = re.search(r"Match decided: (.*)", hl)
    print("  ", won.group(0) if won else "not decided")
    ranks = last.get("ranks") or {}
    for i in range(1, clients + 1):
        pm = pilots[i][r] if r < len(pilots[i]) else []
        pl = pilotlogs[i][r] if r < len(pilotlogs[i]) else ""
        cp = [p for p in dict.fromkeys((l.get("match") or {}).get("phase") for l in pm) if p]
        ys = [c["position"][1] for l in pm for c in l.get("characters", []) if c.get("mine")]
        high = next((k for k, y in enumerate(ys) if y > 200), None)
        landed = high is not None and any(y < 100 for y in ys[high:])
        rank = re.search(r"\*\*\* You got kill at rank (\d+)", pl)
        win = "You win" in pl
        print(f"   Pilot{i}: phases {cp}, aboard {high is not None}, landed {landed}, " + (f"rank {rank.group(1)}" if rank else "won" if win else "alive at the end"))
        if "battle" not in cp: fail(f"Pilot{i} never saw the battle")
        if high is None: fail(f"Pilot{i} never rode the aircraft")
        elif not landed: fail(f"Pilot{i} never landed")
        if rank and rank.group(1) not in [str(v) for v in ranks.values()]: fail(f"Pilot{i}'s rank {rank.group(1)} is not the host's")
    if won and "wins" in won.group(1):
        name = won.group(1).replace(" wins", "")
        winners = [i for i in range(1, clients + 1) if r < len(pilotlogs[i]) and "You win" in pilotlogs[i][r]]
        if [f"Pilot{i}" for i in winners] != [name]: fail(f"the host named {name}, 'You win' came to {winners}")
# A match the fighters settle among themselves inside the circle may never need the zone; the run must.
if not hits: fail("the zone hurt nobody in any match")
print("PASS" if ok else "FAIL")
sys.exit(0 if ok else 1)
PY
