#!/usr/bin/env bash
# A headless host and two headless --autopilot clients over UDP on 127.0.0.1 in "zombieland",
# all asking for spawn marker 6 (by the house with the rifle), for two minutes: the pilots take what they find and fight
# whoever they see. Then the status lines of every peer must show some character's health falling
# and someone dying; a short summary per peer says who lost how much and who died.
# Build first (dotnet build Lastdrop.slnx, or -c Release: the Release build is used when there).
# FIGHT_PORT (default 43100), FIGHT_SECONDS (120), FIGHT_SEED (5), FIGHT_DIR (a fresh temporary folder).
set -u
cd "$(dirname "$0")/.."
GAME=src/Lastdrop/bin/Release/net10.0/lastdrop.dll
[ -f "$GAME" ] || GAME=src/Lastdrop/bin/Debug/net10.0/lastdrop.dll
[ -f "$GAME" ] || { echo "build first: dotnet build Lastdrop.slnx"; exit 1; }
PORT=${FIGHT_PORT:-43100}
SECONDS_RUN=${FIGHT_SECONDS:-120}
SEED=${FIGHT_SEED:-5}
DIR=${FIGHT_DIR:-$(mktemp -d)}
mkdir -p "$DIR"
rm -f "$DIR"/*.jsonl

dotnet "$GAME" --headless --host zombieland --autostart --port "$PORT" --max-players 3 --name Host --spawn 6 --seed "$SEED" --bots "${FIGHT_BOTS:-0}" \
  --prefs "$DIR/host.db" --status "$DIR/host.jsonl" --quit-after "$((SECONDS_RUN + 10))" >"$DIR/host.log" 2>&1 &
pids=($!)
sleep 2
for i in 1 2; do
  dotnet "$GAME" --headless --join "127.0.0.1:$PORT" --ready --autopilot --name "Pilot$i" --spawn 6 --seed "$((SEED + i))" \
    --prefs "$DIR/c$i.db" --status "$DIR/c$i.jsonl" --quit-after "$((SECONDS_RUN + 8))" >"$DIR/c$i.log" 2>&1 &
  pids+=($!)
  sleep 1
done
wait "${pids[@]}"

python3 - "$DIR" <<'PY'
import json, sys
d = sys.argv[1]
ok = True
anyone_died = False
for peer in ("host", "c1", "c2"):
    try:
        lines = [json.loads(l) for l in open(f"{d}/{peer}.jsonl") if l.strip()]
    except FileNotFoundError:
        print(f"{peer}: no status lines; see {d}/{peer}.log"); ok = False; continue
    first, low, died, names = {}, {}, set(), {}
    for l in lines:
        if l.get("scene") != "zombieland": continue
        for c in l.get("characters", []):
            key = c.get("NetID", -1), c.get("name", "")
            if key[0] == -1: continue
            names[key] = c.get("name") or f"#{key[0]}"
            hp = c.get("hp", 0)
            first.setdefault(key, hp)
            low[key] = min(low.get(key, hp), hp)
            if c.get("alive") is False: died.add(key)
    hurt = [k for k in first if low[k] < first[k] or k in died]
    anyone_died |= bool(died)
    parts = [f"{names[k]} {first[k]}→{low[k]}" + (" died" if k in died else "") for k in sorted(first)]
    print(f"{peer}: {len(lines)} lines; " + (", ".join(parts) if parts else "no characters"))
    if not hurt:
        print(f"FAIL {peer}: nobody's health fell"); ok = False
if not anyone_died:
    print("FAIL: nobody died"); ok = False
print("PASS" if ok else f"logs in {d}")
sys.exit(0 if ok else 1)
PY
