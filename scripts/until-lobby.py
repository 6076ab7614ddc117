# Waits until a host's status lines (argument 1) show that round COUNT (argument 2) was played in
# the level and the host is back in its lobby, or LIMIT seconds (argument 3) pass. Exit 0 once
# back, 1 on the limit. Shared by the scripts that run a server for several matches.
import json, sys, time
path, count, limit = sys.argv[1], int(sys.argv[2]), float(sys.argv[3])
start = time.time()
while time.time() - start < limit:
    try:
        played = False
        for s in open(path):
            if not s.strip(): continue
            l = json.loads(s)
            if l.get("round", 0) >= count and l.get("scene") == "zombieland": played = True
            elif played and l.get("scene") == "mainmenu": sys.exit(0)
    except (FileNotFoundError, json.JSONDecodeError):
        pass
    time.sleep(2)
sys.exit(1)
