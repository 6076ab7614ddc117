#!/usr/bin/env bash
# The character screens in a real window under Xvfb, with real pointer and key events:
# a first start on an empty store creates "Ada" (preset tile, name, Enter), plays a single
# game, goes back to the menu and quits; the second start on the same store has "Ada" picked.
# Then "Bo" and "Cy" join the list, Bo is played, and a third start has Bo picked.
# Needs Xvfb, xdotool and imagemagick; build first with `dotnet build src/Lastdrop`.
# CHARS_DISPLAY (default :92) may be set (a single game opens no port);
# CHARS_SHOTS=DIR also copies the screenshots there (docs/screenshots for the docs).
tmp_prefix=lastdrop-chars display=${CHARS_DISPLAY:-:92} screen_size=1280x720 quit_after=90 tools="import convert"
source "$(dirname "$0")/windows-common.sh"

click() {
  front "$1"
  xdotool mousemove --window "$1" "$2" "$3"; sleep 0.3
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4
}
key() { front "$1"; xdotool key --window "$1" "$2"; sleep 0.4; }
type_text() { front "$1"; xdotool type --window "$1" --delay 80 "$2"; sleep 0.3; }
# shot W FILE [DOC]: a capture into the evidence, and into CHARS_SHOTS as DOC.png when both are given.
shot() { timeout 10 import -window "$1" "$tmp/$2.png"; [[ -n "${CHARS_SHOTS:-}" && -n "${3:-}" ]] && cp "$tmp/$2.png" "$CHARS_SHOTS/$3.png"; return 0; }
in_log() { grep -qsF "$2" "$tmp/$1.log"; }
count_in_log() { grep -cF "$2" "$tmp/$1.log"; }
# quit W NAME: Quit on the home panel; the game ends by itself, its store written.
quit_game() {
  click "$1" "${home_quit[@]}"
  step "$2: Quit closes the game" wait_for 10 bash -c "! kill -0 ${pids[-1]} 2>/dev/null"
  pids=()
}
# carry FROM TO: the next start gets the store the last one left.
carry() { for f in "$tmp/$1".db*; do cp "$f" "$tmp/$2${f#"$tmp/$1"}"; done; }

# Where things are in the 1280x720 layout.
tile_scout=(186 400) tile_ranger=(341 400) tile_medic=(496 400)
name_field=(304 418)
home_single=(264 227) home_characters=(264 520) home_quit=(264 590)
pause_disconnect=(640 463)
# The list's rows: the play button of row N (0-based) is at (365, 297 + 65 N), delete at x 452.
row_play_x=365 row_delete_x=452

# make W NAME TILE_X TILE_Y: from the create screen, a preset tile, the name, Enter.
make() {
  click "$1" "$3" "$4"
  click "$1" "${name_field[@]}"
  type_text "$1" "$2"
  key "$1" Return
}

echo "== first start, empty store"
start one
w=$WIN_one
step "one: main menu is up" wait_for 20 in_scene "$tmp/one.status" mainmenu
sleep 1.5; shot "$w" 01-create characters-create
make "$w" Ada "${tile_ranger[@]}"
step "one: Ada is created" wait_for 5 in_log one "Character created: Ada"
step "one: Ada is picked" wait_for 5 in_log one "Character picked: Ada"
sleep 1.5; shot "$w" 02-home-ada
click "$w" "${home_single[@]}"
step "one: the single game plays zombieland" wait_for 40 in_scene "$tmp/one.status" zombieland
step "one: the game plays Ada" in_log one "Playing as Ada"
sleep 3; shot "$w" 03-play
key "$w" Escape
sleep 0.8
click "$w" "${pause_disconnect[@]}"
step "one: back on the main menu" wait_for 20 in_scene "$tmp/one.status" mainmenu
sleep 1.5; quit_game "$w" one

echo "== second start, same store"
carry one two
start two
w=$WIN_two
step "two: main menu is up" wait_for 20 in_scene "$tmp/two.status" mainmenu
step "two: Ada is picked again" wait_for 5 in_log two "Character picked: Ada"
sleep 1.5; shot "$w" 04-home-again
click "$w" "${home_characters[@]}"
click "$w" 176 572   # New character
make "$w" Bo "${tile_medic[@]}"
step "two: Bo is created" wait_for 5 in_log two "Character created: Bo"
click "$w" "${home_characters[@]}"
click "$w" 176 572
make "$w" Cy "${tile_scout[@]}"
step "two: Cy is created" wait_for 5 in_log two "Character created: Cy"
click "$w" "${home_characters[@]}"
click "$w" "$row_play_x" $((297 + 65))   # Bo's play button
sleep 1.5; shot "$w" 05-enter-world characters-enter
key "$w" Escape   # back home
click "$w" "${home_characters[@]}"
sleep 1.5; shot "$w" 06-characters characters
# A delete asks first; saying no keeps the character.
click "$w" "$row_delete_x" $((297 + 130))   # Cy's delete button
sleep 0.5; shot "$w" 07-delete-asked characters-delete
key "$w" Escape   # no
key "$w" Escape   # back home
step "two: Bo is picked" bash -c "grep -F 'Character picked:' '$tmp/two.log' | tail -1 | grep -q Bo"
quit_game "$w" two

echo "== third start, same store"
carry two three
start three
w=$WIN_three
step "three: main menu is up" wait_for 20 in_scene "$tmp/three.status" mainmenu
step "three: Bo is picked" wait_for 5 in_log three "Character picked: Bo"
sleep 1.5; shot "$w" 08-home-bo
quit_game "$w" three
echo "all steps passed"
