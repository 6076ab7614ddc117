#!/usr/bin/env bash
# Two match-making service processes on one Redis, end to end on 127.0.0.1: a match created
# through the first is listed, joined and heartbeated through the second; a ticket redeemed
# through the first is refused by the second; the first is killed (SIGKILL) and the second
# serves on. Redis asks for a password, handed over in the environment, and the logs must not
# show it. Prints OK or FAIL per step and exits 1 when one failed.
#   REDIS_PORT (47450), SERVICE_PORT (47451; the second process takes the next one)
#   MATCHMAKER_DLL  the service (default: this tree's Debug build; run dotnet build src/Lastdrop.MatchMaker)
set -uo pipefail
cd "$(dirname "$0")/.."
rport=${REDIS_PORT:-47450}
aport=${SERVICE_PORT:-47451}
bport=$((aport + 1))
dll=${MATCHMAKER_DLL:-src/Lastdrop.MatchMaker/bin/Debug/net10.0/lastdrop-matchmaker.dll}
[[ -f "$dll" ]] || { echo "FAIL no $dll (run: dotnet build src/Lastdrop.MatchMaker)"; exit 1; }
for tool in curl jq redis-server; do command -v "$tool" >/dev/null || { echo "FAIL $tool is not installed"; exit 1; }; done

tmp=$(mktemp -d /tmp/lastdrop-redis.XXXXXX)
password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done; wait 2>/dev/null' EXIT

redis-server --port "$rport" --bind 127.0.0.1 --save '' --appendonly no --requirepass "$password" >"$tmp/redis.log" 2>&1 &
pids+=($!)

# Both processes share the Redis, the key prefix and the key secret; the password goes in the environment.
export MatchMaker__RedisPassword="$password"
export MatchMaker__KeySecret
MatchMaker__KeySecret=$(head -c 32 /dev/urandom | base64)
start_service() {
  dotnet "$dll" --listen "127.0.0.1:$1" --MatchMaker:Store=redis --MatchMaker:Redis="127.0.0.1:$rport" \
    --MatchMaker:RedisPrefix="script:$$:" >"$tmp/service-$1.log" 2>&1 &
  pids+=($!)
  eval "$2=$!"
  for _ in $(seq 150); do curl -sf "http://127.0.0.1:$1/health" >/dev/null && return 0; sleep 0.1; done
  echo "FAIL the service on port $1 did not start"; cat "$tmp/service-$1.log"; exit 1
}
start_service "$aport" first
start_service "$bport" second
a="http://127.0.0.1:$aport"
b="http://127.0.0.1:$bport"
echo "Redis on 127.0.0.1:$rport, services at $a and $b (logs in $tmp)"

failed=0
check() { if eval "$2"; then echo "OK   $1"; else echo "FAIL $1"; failed=1; fi; }
# call METHOD URL [JSON] [TOKEN]: prints the status, keeps the body in $tmp/body.
call() {
  local args=(-s -o "$tmp/body" -w '%{http_code}' -X "$1" -H 'Content-Type: application/json')
  [[ $# -ge 3 && -n $3 ]] && args+=(-d "$3")
  [[ $# -ge 4 ]] && args+=(-H "Authorization: Bearer $4")
  curl "${args[@]}" "$2"
}

status=$(call POST "$a/matches" '{"name":"Two Rooms","size":8,"hostPort":7777}')
id=$(jq -r .matchId "$tmp/body"); token=$(jq -r .hostToken "$tmp/body")
check "created through the first (id $id)" '[[ $status == 201 ]]'

call GET "$b/matches" >/dev/null
check "listed through the second" '[[ $(jq -r ".matches[] | select(.networkId == $id) | .name" "$tmp/body") == "Two Rooms" ]]'

status=$(call POST "$b/matches/$id/join" '{}')
ticket=$(jq -r .ticket "$tmp/body")
check "joined through the second, which signs a ticket for host 127.0.0.1:7777" \
  '[[ $status == 200 && $(jq -r ".hostAddress + \":\" + (.hostPort|tostring)" "$tmp/body") == 127.0.0.1:7777 ]]'

status=$(call POST "$b/matches/$id/heartbeat" '{"currentSize":3}' "$token")
call GET "$a/matches" >/dev/null
check "heartbeat through the second, seen by the first (3 players)" \
  '[[ $status == 204 && $(jq -r ".matches[] | select(.networkId == $id) | .currentSize" "$tmp/body") == 3 ]]'

status=$(call POST "$a/matches/$id/redeem" "{\"ticket\":\"$ticket\"}" "$token")
check "ticket redeemed through the first" '[[ $status == 204 ]]'
status=$(call POST "$b/matches/$id/redeem" "{\"ticket\":\"$ticket\"}" "$token")
check "the same ticket refused by the second ($status: $(jq -r .error "$tmp/body"))" '[[ $status == 409 ]]'

kill -9 "$first"; wait "$first" 2>/dev/null
check "the first process is gone" '! curl -s -m 2 "$a/health" >/dev/null'
status=$(call POST "$b/matches/$id/heartbeat" '{"currentSize":4}' "$token")
check "the second still takes its heartbeats" '[[ $status == 204 ]]'
call GET "$b/matches" >/dev/null
check "the second still lists it (4 players)" '[[ $(jq -r ".matches[] | select(.networkId == $id) | .currentSize" "$tmp/body") == 4 ]]'
status=$(call POST "$b/matches/$id/join" '{}')
check "and lets players join it" '[[ $status == 200 ]]'
status=$(call DELETE "$b/matches/$id" '' "$token")
call GET "$b/matches" >/dev/null
check "ended through the second" '[[ $status == 204 && $(jq -r .total "$tmp/body") == 0 ]]'

check "the Redis password is in neither log" '! grep -qF "$password" "$tmp"/service-*.log'

if [[ $failed == 0 ]]; then echo PASS; else echo FAIL; exit 1; fi
