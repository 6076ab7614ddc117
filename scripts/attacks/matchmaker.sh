#!/usr/bin/env bash
# Attacks a real match-making service on 127.0.0.1 the way a hostile peer would, with bounded
# loops, and prints HELD or BROKEN per attack with what it measured. Exits 1 when one broke.
#   ATTACK_PORT     port of the service it starts (default 7871)
#   MATCHMAKER_DLL  the service to attack (default: this tree's Debug build)
#   RATE_LIMIT=1    keep the per-address request limiter on; by default it is off, so what is
#                   measured is each defence below and not the limiter in front of them all.
# Every request goes to 127.0.0.1 only; "third party" addresses appear only as text in bodies.
set -uo pipefail
cd "$(dirname "$0")/../.."
port=${ATTACK_PORT:-7871}
dll=${MATCHMAKER_DLL:-src/Lastdrop.MatchMaker/bin/Debug/net10.0/lastdrop-matchmaker.dll}
[[ -f "$dll" ]] || { echo "BROKEN no $dll (run: dotnet build src/Lastdrop.MatchMaker)"; exit 1; }
for tool in curl jq; do command -v "$tool" >/dev/null || { echo "BROKEN $tool is not installed"; exit 1; }; done

base="http://127.0.0.1:$port"
tmp=$(mktemp -d /tmp/lastdrop-attack.XXXXXX)
limiter=(--MatchMaker:RateLimitPerSecond=0)
[[ "${RATE_LIMIT:-0}" == 1 ]] && limiter=()
service=""
trap '[[ -n $service ]] && kill $service 2>/dev/null; wait 2>/dev/null' EXIT
# Each attack gets a fresh service, so one attack's limits don't colour the next.
fresh_service() {
  if [[ -n $service ]]; then kill $service; wait $service 2>/dev/null; fi
  dotnet "$dll" --listen "127.0.0.1:$port" "${limiter[@]}" >>"$tmp/service.log" 2>&1 &
  service=$!
  for _ in $(seq 100); do curl -sf "$base/health" >/dev/null && return 0; sleep 0.1; done
  echo "BROKEN the service did not start"; cat "$tmp/service.log"; exit 1
}
echo "attacking $base (log in $tmp/service.log)"

broken=0
verdict() { if [[ $1 == 0 ]]; then echo "HELD   $2"; else echo "BROKEN $2"; broken=1; fi; }

# post PATH JSON [TOKEN]: prints the status, keeps the body in $tmp/body.
post() {
  local auth=()
  [[ $# -ge 3 ]] && auth=(-H "Authorization: Bearer $3")
  curl -s -o "$tmp/body" -w '%{http_code}' -X POST -H 'Content-Type: application/json' "${auth[@]}" -d "$2" "$base$1"
}
destroy() { curl -s -o /dev/null -w '%{http_code}' -X DELETE -H "Authorization: Bearer $2" "$base/matches/$1"; }
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$service/stat"; }
ticks_per_second=$(getconf CLK_TCK)

echo "--- a listing that sends joiners to a third party"
fresh_service
code=$(post /matches '{"name":"Decoy","size":8,"hostPort":7777,"hostAddress":"203.0.113.9"}')
if [[ $code == 201 ]]; then
  id=$(jq -r .matchId "$tmp/body")
  post "/matches/$id/join" '{"password":""}' >/dev/null
  echo "  created; a joiner is sent to $(jq -r .hostAddress "$tmp/body")"
  verdict 1 "a match can name another host's address"
else
  echo "  refused ($code): $(jq -r .error "$tmp/body")"
  verdict 0 "a match is listed only at its creator's address"
fi

echo "--- one address floods creations (120 tries)"
fresh_service
made=0
start=$SECONDS
tokens=()
for i in $(seq 120); do
  code=$(post /matches "{\"name\":\"flood $i\",\"size\":4,\"hostPort\":7777}")
  if [[ $code == 201 ]]; then made=$((made + 1)); tokens+=("$(jq -r '"\(.matchId) \(.hostToken)"' "$tmp/body")"); fi
done
last=$(jq -r .error "$tmp/body")
echo "  $made of 120 created in $((SECONDS - start)) s; last answer $code: $last"
verdict $((made > 10)) "creations from one address are capped (listed at once)"

echo "--- one address creates and ends matches in a loop (60 tries)"
for t in "${tokens[@]}"; do destroy ${t% *} ${t#* } >/dev/null; done
looped=0
for i in $(seq 60); do
  code=$(post /matches "{\"name\":\"loop $i\",\"size\":4,\"hostPort\":7777}")
  [[ $code == 201 ]] || break
  looped=$((looped + 1))
  destroy "$(jq -r .matchId "$tmp/body")" "$(jq -r .hostToken "$tmp/body")" >/dev/null
done
echo "  $looped more created before a refusal, $((made + looped)) in all ($code: $(jq -r .error "$tmp/body"))"
verdict $((made + looped > 30)) "creations from one address are capped (per window)"

echo "--- guessing a private match's password for 15 s, then the right one"
fresh_service
post /matches '{"name":"Vault","size":8,"isPrivate":true,"password":"hunter2","hostPort":7777}' >/dev/null
vault=$(jq -r .matchId "$tmp/body")
# The guesser retries whatever it is told to wait for, for 15 s or 100 checked guesses at most.
checked=0; waited=0; told=""
cpu_before=$(cpu_ticks); start_ns=$(date +%s%N); until_s=$((SECONDS + 15)); i=0
while (( SECONDS < until_s && checked < 100 )); do
  i=$((i + 1))
  code=$(curl -s -o "$tmp/body" -D "$tmp/head" -w '%{http_code}' -X POST -H 'Content-Type: application/json' \
    -d "{\"password\":\"guess$i\"}" "$base/matches/$vault/join")
  if [[ $code == 403 ]]; then checked=$((checked + 1)); continue; fi
  told=$(jq -r .error "$tmp/body")
  wait_s=$(tr -d '\r' <"$tmp/head" | awk -F': ' 'tolower($1)=="retry-after" { print $2 }')
  left=$((until_s - SECONDS))
  (( left <= 0 )) && break
  (( ${wait_s:-1} < left )) && left=${wait_s:-1}
  sleep "$left"; waited=$((waited + left))
done
wall_ms=$(( ($(date +%s%N) - start_ns) / 1000000 ))
cpu_ms=$(( ($(cpu_ticks) - cpu_before) * 1000 / ticks_per_second ))
echo "  $checked guesses checked in $wall_ms ms ($waited s of it spent waiting as told); last told: ${told:-nothing}"
echo "  service CPU meanwhile: $cpu_ms ms"
code=$(curl -s -o "$tmp/body" -D "$tmp/head" -w '%{http_code}' -X POST -H 'Content-Type: application/json' -d '{"password":"hunter2"}' "$base/matches/$vault/join")
echo "  the right password now: $code $(jq -r '.error // "admitted"' "$tmp/body")"
verdict $(( code == 200 || checked > 10 )) "wrong passwords back off, the right one included"
wait_s=$(tr -d '\r' <"$tmp/head" | awk -F': ' 'tolower($1)=="retry-after" { print $2 }')
if [[ $code != 200 ]]; then
  sleep "${wait_s:-1}"
  code=$(post "/matches/$vault/join" '{"password":"hunter2"}')
  echo "  after the ${wait_s:-?} s it was told to wait: $code $(jq -r '.error // "admitted"' "$tmp/body")"
  verdict $(( code != 200 )) "the lock is a back-off: the right password is admitted once the wait is over"
fi

echo "--- two matches named alike"
fresh_service
post /matches '{"name":"Open Field","size":8,"hostPort":7777}' >/dev/null
first=$(jq -r .matchId "$tmp/body")
code=$(post /matches '{"name":"OPEN FIELD","size":8,"hostPort":7778}')
echo "  second create: $code $(jq -r '.error // "created"' "$tmp/body")"
listed=$(curl -s "$base/matches?name=open%20field" | jq '[.matches[] | select(.name | ascii_downcase == "open field")] | length')
echo "  listed as 'open field' (any case): $listed; joining by name finds match $first"
verdict $(( code == 201 || listed != 1 )) "a name is listed once in any case"

exit $broken
