#!/usr/bin/env bash
# The splash, the remote text and the house ads in real windows under Xvfb, against a real
# match-making service on 127.0.0.1 serving the text from a file:
#   1. the first start fetches the text (its link, key and control number in the log),
#   2. the file is changed and the next start picks the change up,
#   3. with the service down the next start uses the kept copy, and a fresh store the defaults,
#      each with its log line, and the menu still comes up;
# then a click on the menu's house banner opens its ad, and Escape closes it.
# Needs Xvfb, xdotool and imagemagick; build first with `dotnet build Lastdrop.slnx`.
# WALK_DISPLAY (default :93), WALK_PORT (default 47380) may be set;
# SHOTS=DIR copies splash.png and house-ad.png there (docs/screenshots for the docs).
tmp_prefix=lastdrop-remote display=${WALK_DISPLAY:-:93} screen_size=1280x720 quit_after=40 tools="import"
source "$(dirname "$0")/windows-common.sh"
port=${WALK_PORT:-47380}
service=src/Lastdrop.MatchMaker/bin/Debug/net10.0/lastdrop-matchmaker.dll
[[ -f "$service" ]] || fail "no $service (run: dotnet build Lastdrop.slnx)"

in_log() { grep -qsF "$2" "$tmp/$1.log"; }
# shot W NAME [DOC]: a capture into the evidence, and into SHOTS when DOC is given.
shot() { timeout 10 import -window "$1" "$tmp/$2.png"; [[ -n "${SHOTS:-}" && -n "${3:-}" ]] && cp "$tmp/$2.png" "$SHOTS/$2.png"; return 0; }
serve() {
  dotnet "$service" --listen "127.0.0.1:$port" --RemoteText:File="$tmp/remote.txt" >"$tmp/service.out" 2>&1 &
  svc=$!
  pids+=("$svc")
  step "the service answers" wait_for 20 curl -sf -o /dev/null "http://127.0.0.1:$port/remote-config"
}
# carry FROM TO: the next start gets the store the last one left.
carry() { for f in "$tmp/$1".db*; do cp "$f" "$tmp/$2${f#"$tmp/$1"}"; done; }
# run NAME: one start to the menu, then quits.
run() {
  start "$1" --matchmaker "http://127.0.0.1:$port/"
  step "$1: the splash goes on to the main menu" wait_for 20 in_scene "$tmp/$1.status" mainmenu
  sleep 1
  kill "${pids[-1]}"; wait "${pids[-1]}" 2>/dev/null; unset 'pids[-1]'
}

printf 'LinkBeginhttps://lastdrop.example/rateLinkIDLast appkeyFIRSTxxx control1int' >"$tmp/remote.txt"
serve
start one --matchmaker "http://127.0.0.1:$port/"
sleep 2.5; shot "$WIN_one" splash doc
step "one: the text is fetched" wait_for 10 in_log one "Remote config: fetched from http://127.0.0.1:$port/remote-config"
step "one: its control number" wait_for 5 in_log one "int:1"
step "one: its link" wait_for 5 in_log one "LinK :https://lastdrop.example/rate"
step "one: ads started" wait_for 5 in_log one "Ads: house ads started"
step "one: the main menu" wait_for 20 in_scene "$tmp/one.status" mainmenu
sleep 2
# The bottom banner, centred on the lower edge.
front "$WIN_one"
xdotool mousemove --window "$WIN_one" 640 690; sleep 0.3; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 1.2
shot "$WIN_one" house-ad doc
xdotool key --window "$WIN_one" Escape; sleep 0.8
shot "$WIN_one" after-escape
kill "${pids[-1]}"; wait "${pids[-1]}" 2>/dev/null; unset 'pids[-1]'

printf 'LinkBeginhttps://lastdrop.example/newLinkIDLast appkeySECONDxxx control12int' >"$tmp/remote.txt"
carry one two
run two
step "two: the changed text is picked up" in_log two "int:12"
step "two: its new link" in_log two "LinK :https://lastdrop.example/new"

kill "$svc"; wait "$svc" 2>/dev/null
carry two three
run three
step "three: service down, the kept copy" in_log three "nobody answers there; using the last good copy"
step "three: the kept control number" in_log three "int:12"
run four
step "four: service down, fresh store, the defaults" in_log four "nobody answers there; using the built-in defaults"
step "four: ads start all the same" in_log four "Ads: house ads started"
echo "ALL PASS"
