#!/usr/bin/env bash
# A headless host of "zombieland" with 12 bots and one headless --autopilot client over UDP on
# 127.0.0.1, for four minutes. Then the status lines of both peers must show:
#   - every bot came down near a player: its first place within BOTS_NEAR metres (100) of the
#     nearest player's first place;
#   - the bots got their weapons in stages: the inventory / equipment / in-hand item of a bot
#     changes more than once over time (the host's lines hold the list);
#   - they fought: the client's health falls on both peers, bots lose health and die, and the
#     bots' "target" names other bots and the client's character;
#   - the client dies within the run;
#   - every bot stays inside the level: x and z within ±256 m, and never under the lowest
#     ground of the terrain (3 m, less half a metre of slack).
# Prints a summary per check and PASS, or FAIL and exits 1.
# Build first (dotnet build -c Release src/Lastdrop; the Debug build is used when there is no other).
# BOTS_PORT (default 47400), BOTS_SECONDS (240), BOTS_SEED (5), BOTS_COUNT (12), BOTS_NEAR (100),
# BOTS_DIR (a fresh temporary folder).
source "$(dirname "$0")/headless-common.sh"
PORT=${BOTS_PORT:-47400}
SECONDS_RUN=${BOTS_SECONDS:-240}
SEED=${BOTS_SEED:-5}
COUNT=${BOTS_COUNT:-12}
evidence_dir "${BOTS_DIR:-}" bots

dotnet "$GAME" --headless --host zombieland --autostart --port "$PORT" --max-players 2 --name Host --seed "$SEED" --bots "$COUNT" \
  --prefs "$DIR/host.db" --status "$DIR/host.jsonl" --quit-after "$((SECONDS_RUN + 6))" >"$DIR/host.log" 2>&1 &
pids=($!)
sleep 2
dotnet "$GAME" --headless --join "127.0.0.1:$PORT" --ready --autopilot --name Pilot --seed "$((SEED + 1))" \
  --prefs "$DIR/client.db" --status "$DIR/client.jsonl" --quit-after "$((SECONDS_RUN + 2))" >"$DIR/client.log" 2>&1 &
pids+=($!)
wait "${pids[@]}"

python3 - "$DIR" "${BOTS_NEAR:-100}" <<'PY'
import json, math, sys
d, near = sys.argv[1], float(sys.argv[2])
LOWEST = 3.0 - 0.5   # the terrain's lowest ground, less some slack for feet on a slope
EDGE = 256.0
ok = True
def fail(msg):
    global ok
    ok = False
    print("FAIL " + msg)

def load(peer):
    try:
        return [l for l in (json.loads(s) for s in open(f"{d}/{peer}.jsonl") if s.strip()) if l.get("scene") == "zombieland" and "characters" in l]
    except FileNotFoundError:
        return None

host, client = load("host"), load("client")
if not host or not client:
    print(f"FAIL no status lines in zombieland; see {d}/host.log and {d}/client.log"); sys.exit(1)

def bots(c): return c.get("bot") and c.get("kind") == "human"
def players(c): return c.get("kind") == "player" and c.get("NetID", -1) != -1

# The client's character: on the client it is the own one; the host knows it by name.
pilot_id = next((c["netId"] for l in client for c in l["characters"] if c.get("mine") and players(c)), None)
if pilot_id is None:
    print("FAIL the client never had a character"); sys.exit(1)

# 1. Where the bots came down, against the players' first places.
spawn, first_seen = {}, {}
for l in host:
    for c in l["characters"]:
        if players(c): spawn.setdefault(c["netId"], c["position"])
for l in host:
    for c in l["characters"]:
        if bots(c) and c["netId"] not in first_seen: first_seen[c["netId"]] = (l["t"], c["position"])
if not first_seen:
    print("FAIL the host never held a bot"); sys.exit(1)
dist = {}
for b, (t, p) in first_seen.items():
    dist[b] = min((math.hypot(p[0] - s[0], p[2] - s[2]) for s in spawn.values()), default=math.inf)
print(f"spawn: {len(first_seen)} bots, nearest player spawn {min(dist.values()):.0f}–{max(dist.values()):.0f} m away "
      f"(players at {', '.join(f'({s[0]:.0f}, {s[2]:.0f})' for s in spawn.values())})")
far = [b for b, v in dist.items() if v > near]
if far: fail(f"bots {far} came down more than {near:.0f} m from every player")

# 2. Stages: the armed state of each bot over time (host's view: inventory list, equipment, in hand).
stages = {}
for l in host:
    for c in l["characters"]:
        if not bots(c) or not c.get("alive"): continue
        state = (c["inventory"].split("|")[0], c["equipment"], c["inHand"])
        seq = stages.setdefault(c["netId"], [])
        if not seq or seq[-1][1] != state: seq.append((l["t"], state))
def armed(state): return state[0] != ""
staged = {b: seq for b, seq in stages.items() if sum(1 for _, s in seq if armed(s)) >= 2}
first_arm = sorted(next(t for t, s in seq if armed(s)) - first_seen[b][0] for b, seq in stages.items() if any(armed(s) for _, s in seq))
print(f"stages: {len(first_arm)} of {len(stages)} bots armed, {first_arm[0] if first_arm else 0:.0f}–{first_arm[-1] if first_arm else 0:.0f} s after coming down; "
      f"{len(staged)} changed their kit again")
if staged:
    b, seq = next(iter(staged.items()))
    for t, (inv, eq, hand) in seq:
        print(f"   bot {b} at {t:.0f} s: items [{inv.rstrip(',')}] in hand #{hand}")
# The client sees only what others see: the equipment text and the item in hand.
seen = {}
for l in client:
    for c in l["characters"]:
        if bots(c) and c.get("alive"): seen.setdefault(c["netId"], set()).add((c["equipment"], c["inHand"]))
print(f"stages on the client: {sum(1 for v in seen.values() if len(v) >= 3)} bots showed two changes of equipment")
if not first_arm: fail("no bot ever got a weapon")
if not staged: fail("no bot got a second stage of items")

# 3. Fighting.
def track(lines, match):
    hp = [(l["t"], c["hp"], c["alive"]) for l in lines for c in l["characters"] if match(c)]
    return hp
pilot_host = track(host, lambda c: c["netId"] == pilot_id)
pilot_own = track(client, lambda c: c.get("mine") and players(c))
for peer, seq in (("host", pilot_host), ("client", pilot_own)):
    falls = sum(1 for a, b in zip(seq, seq[1:]) if b[1] < a[1])
    print(f"client's health on the {peer}: {falls} falls, lowest {min((h for _, h, _ in seq), default='-')}")
    if not falls: fail(f"the client's health never fell on the {peer}")
died = [t for t, h, a in pilot_own if not a]
print(f"client died: {'at %.0f s' % died[0] if died else 'never'}")
if not died: fail("the client did not die within the run")

bot_hp, bot_dead, targets = {}, set(), {}
for l in host:
    alive_now = set()
    for c in l["characters"]:
        if not bots(c): continue
        alive_now.add(c["netId"])
        lo = bot_hp.setdefault(c["netId"], [c["hp"], c["hp"]])
        lo[1] = min(lo[1], c["hp"])
        if not c["alive"]: bot_dead.add(c["netId"])
        if c.get("target") is not None: targets.setdefault(c["netId"], set()).add(c["target"])
    # A body that is gone from the world died earlier (corpses are cleared).
    bot_dead |= set(bot_hp) - alive_now
hurt = [b for b, (a, lo) in bot_hp.items() if lo < a or b in bot_dead]
all_targets = set().union(*targets.values()) if targets else set()
at_bots = {t for t in all_targets if t in first_seen}
kinds = {c["netId"]: c["kind"] for l in host for c in l["characters"]}
others = ", ".join(f"{t} ({kinds.get(t, '?')})" for t in sorted(all_targets - at_bots - {pilot_id})) or "none"
print(f"bots: {len(hurt)} hurt, {len(bot_dead)} died; targets seen: {len(at_bots)} bots, "
      f"client {'yes' if pilot_id in all_targets else 'no'}, others {others}")
if not hurt: fail("no bot lost health")
if not bot_dead: fail("no bot died")
if not at_bots: fail("no bot ever targeted another bot")
if pilot_id not in all_targets: fail("no bot ever targeted the client")
# The client's losses come from the bots: some fall of its health comes within 5 s of a bot
# having it as its target (a stray shot at another bot may land first).
losses = [b[0] for a, b in zip(pilot_host, pilot_host[1:]) if b[1] < a[1]]
aimed = sorted({l["t"] for l in host for c in l["characters"] if bots(c) and c.get("target") == pilot_id})
lead = [t for t in losses if any(0 <= t - a <= 5 for a in aimed)]
print(f"client's losses on the host at {', '.join(f'{t:.0f}' for t in losses)} s; {len(lead)} while a bot aimed at it")
if not lead: fail("the client never lost health while a bot aimed at it")

# 4. Inside the level, on both peers.
for peer, lines in (("host", host), ("client", client)):
    xs, ys = [], []
    out = set()
    for l in lines:
        for c in l["characters"]:
            if not bots(c): continue
            x, y, z = c["position"]
            xs.append(max(abs(x), abs(z))); ys.append(y)
            if abs(x) > EDGE or abs(z) > EDGE or y < LOWEST: out.add((c["netId"], l["t"], x, y, z))
    print(f"bounds on the {peer}: farthest {max(xs):.0f} m from the centre, lowest y {min(ys):.1f}")
    for b, t, x, y, z in sorted(out)[:5]:
        print(f"   bot {b} at {t:.0f} s: ({x}, {y}, {z})")
    if out: fail(f"{len({o[0] for o in out})} bots left the level on the {peer}")

print("PASS" if ok else f"logs in {d}")
sys.exit(0 if ok else 1)
PY
