# What a soak run left in its folder: movement of each honest player, host memory, log size, attacks.
import json, os, sys
out, alive, honest = sys.argv[1], sys.argv[2], int(sys.argv[3])
print(f"host alive at the end: {alive}")
for i in range(1, honest + 1):
    path = os.path.join(out, f"c{i}.jsonl")
    pos, still, lines = None, 0, 0
    first_mine = None
    for n, line in enumerate(open(path) if os.path.exists(path) else []):
        try: d = json.loads(line)
        except ValueError: continue
        mine = [c for c in d.get("characters", []) if c.get("mine")]
        if not mine: continue
        p = tuple(mine[0]["position"])
        if first_mine is None: first_mine = n
        else:
            lines += 1
            if p == pos: still += 1
        pos = p
    print(f"Honest{i}: {lines} status lines with its character, {still} without movement")
# The same players as the host saw them: its copies follow the players' reports.
seen, stills = {}, {}
for line in open(os.path.join(out, "host.jsonl")):
    try: d = json.loads(line)
    except ValueError: continue
    for c in d.get("characters", []):
        n = c.get("name", "")
        if not n.startswith("Honest"): continue
        p = tuple(c["position"])
        if n in seen:
            stills[n] = stills.get(n, 0) + (p == seen[n][0])
            seen[n] = (p, seen[n][1] + 1)
        else:
            seen[n] = (p, 0)
print("as the host saw them: " + ", ".join(f"{n} {stills.get(n, 0)}/{seen[n][1]} still" for n in sorted(seen)))
rss = [tuple(map(int, l.split())) for l in open(os.path.join(out, "rss.txt")) if len(l.split()) == 2]
if rss:
    mb = [r / 1024 for _, r in rss]
    half = len(mb) // 2
    print(f"host RSS MB: first {mb[0]:.0f}, max {max(mb):.0f}, last {mb[-1]:.0f}; mean of first half {sum(mb[:half])/max(half,1):.0f}, second half {sum(mb[half:])/max(len(mb)-half,1):.0f} ({len(mb)} samples)")
print(f"host log: {os.path.getsize(os.path.join(out, 'host.log'))} bytes")
held = sum(1 for l in open(os.path.join(out, "attacks.txt")) if l.startswith("HELD"))
broke = [l.strip() for l in open(os.path.join(out, "attacks.txt")) if l.startswith("BROKE")]
print(f"attacks: {held} held, {len(broke)} broke")
for b in broke: print("  " + b)
