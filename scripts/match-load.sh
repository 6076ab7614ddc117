#!/usr/bin/env bash
# A full quick match under load: a headless host with LOAD_BOTS fighters (default 50) and
# LOAD_CLIENTS headless autopilot clients (default 16) on 127.0.0.1. Prints the host's frame
# times over the battle (median and 99th percentile of its per-second status figures) and what
# one client receives: bytes a second at the busiest second, split into the game's own payload,
# the transport's overhead and the 28 B of IP and UDP header of each datagram.
# Build first: dotnet build -c Release src/Lastdrop. Port 47950 unless LOAD_PORT says otherwise.
source "$(dirname "$0")/headless-common.sh"
PORT=${LOAD_PORT:-47950}
BOTS=${LOAD_BOTS:-50}
CLIENTS=${LOAD_CLIENTS:-16}
RUN=${LOAD_SECONDS:-230}
SEED=${LOAD_SEED:-7}
evidence_dir "${LOAD_DIR:-}" load

dotnet "$GAME" --headless --host zombieland --autostart --quick-match --dedicated --port "$PORT" --max-players "$((CLIENTS + 1))" --min-players "$((CLIENTS + 1))" --name Host \
  --seed "$SEED" --bots "$BOTS" --prefs "$DIR/host.db" --status "$DIR/host.jsonl" --quit-after "$((RUN + 6))" >"$DIR/host.log" 2>&1 &
pids=($!)
sleep 2
for i in $(seq 1 "$CLIENTS"); do
  dotnet "$GAME" --headless --join "127.0.0.1:$PORT" --ready --autopilot --name "Pilot$i" --seed "$((SEED + i))" \
    --prefs "$DIR/c$i.db" --status "$DIR/c$i.jsonl" --quit-after "$RUN" >"$DIR/c$i.log" 2>&1 &
  pids+=($!)
  # The host lets at most four connections from one address join at once.
  (( i % 4 == 0 )) && sleep 3
done
wait "${pids[@]}"

python3 - "$DIR" "$CLIENTS" <<'PY'
import json, sys, statistics
d, clients = sys.argv[1], int(sys.argv[2])
def lines(name):
    out = []
    for l in open(f"{d}/{name}.jsonl"):
        try: out.append(json.loads(l))
        except ValueError: pass
    return out
host = lines("host")
battle = [l for l in host if (l.get("match") or {}).get("phase") in ("battle", "decided")]
if not battle:
    print("FAIL: the battle never began"); sys.exit(1)
med = [l["frameMedianMs"] for l in battle]
p99 = [l["frameP99Ms"] for l in battle]
alive = max((l.get("match") or {}).get("aliveMax", 0) for l in host)
print(f"host: {len(battle)} s of battle, {alive} fighters at the start")
def pct(xs, q):
    xs = sorted(xs)
    return xs[min(len(xs) - 1, int(q * len(xs)))]
print(f"host frame over the battle's seconds: p50 {statistics.median(med):.2f} ms (median of per-second medians), "
      f"p99 {statistics.median(p99):.2f} ms (median of per-second p99s); the 99th-percentile second's p99 {pct(p99, 0.99):.2f} ms, the worst {max(p99):.2f} ms")
joined = max(len([c for c in l.get("connections", [])]) for l in host)
print(f"clients connected: {joined}")
stages = sorted({(l.get('match') or {}).get('zoneStage') for l in battle})
print("zone stages seen:", stages, "phases:", sorted({(l.get('match') or {}).get('phase') for l in host if l.get('match')}))
c = lines("c1")
best = None
for a, b in zip(c, c[1:]):
    ta, tb = a.get("traffic"), b.get("traffic")
    if not ta or not tb or (b.get("match") or {}).get("phase") != "battle": continue
    dt = b["t"] - a["t"]
    if dt <= 0: continue
    rate = {k: (tb[k] - ta[k]) / dt for k in tb}
    fps = next((h.get("fps", 60) for h in host if abs(h["t"] - b["t"]) < 1.0), 60)
    if best is None or rate["received"] > best[1]["received"]: best = (b["t"], rate, fps)
if best is None:
    print("FAIL: no traffic figures from client 1"); sys.exit(1)
t, r, fps = best
wire = r["received"] + 28 * r["packetsReceived"]
# The least it could be: the game's payload, with its IP and UDP header once per host frame.
floor = r["userReceived"] + 28 * min(fps, r["packetsReceived"])
apart = r["userReceived"] + 28 * r["messagesReceived"]
print(f"client 1 busiest second (t={t:.0f} s): {wire:.0f} B/s on the wire = payload {r['userReceived']:.0f} + transport {r['received'] - r['userReceived']:.0f} + headers {28 * r['packetsReceived']:.0f} "
      f"({r['packetsReceived']:.0f} datagrams, {r['messagesReceived']:.0f} messages)")
print(f"floor, the payload with one 28 B header per host frame ({min(fps, r['packetsReceived']):.0f}/s): {floor:.0f} B/s; the wire carries {wire / floor:.2f}x that "
      f"(each message in a datagram of its own would take {apart:.0f} B/s)")
print(f"payload per message {r['userReceived'] / max(1, r['messagesReceived']):.1f} B")
decided = [l for l in host if (l.get('match') or {}).get('phase') == 'decided']
print("decided:", bool(decided), (decided[0]['match'] if decided else ''))
PY
