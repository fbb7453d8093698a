#!/usr/bin/env bash
# A new player's first minutes, played by the real game from a fresh data folder with the desktop keys (--press),
# photographed at each stop at 1280x720 under Xvfb: the language step, the play style, the set-up's question, the
# title, the save slots, the difficulty, Tutorial One's pages (the walk, the blink, the shots, the throw, the drink,
# the two clips, the last page), then chapter 1's opening: its first lines, the name typed and kept, the hat taken,
# and the first line of quest 1's own sequence (chapter 1 orders and starts quest 1 by itself; the town comes after it).
#
#   tools/screens/first_minutes.sh LANGUAGE OUTDIR [DATADIR]
#
# LANGUAGE: en or ja, chosen in the game's own language step. When tools/screens/first_quest.sh is there (and no
# DATADIR is given) the whole first ten minutes are one run of it: it plays these press files, then quest 1 on from
# its first line, and photographs these stops with its own (first_quest.sh LANGUAGE OUTDIR STOP:FRAME ...). Otherwise
# this script plays its part alone; DATADIR, when given, is the data folder it plays in and leaves behind (it must
# not exist yet, or be empty), else a temporary one is used.
#
# One run per language: --screenshot-every saves a frame every STEP frames, and the frames of the stops are kept under
# their names (OUTDIR/LANGUAGE-STOP.png), the rest deleted. The press scripts are in tools/screens/press: the tutorial's
# is written by make_tutorial_press.py from the frame its first page is up, chapter 1's by make_story_press.py from the
# anchors the game's log names. The same scripts run with --headless in seconds, frame for frame alike, to find them
# (make_story_press.py LOG checks its anchors against a run's log). Needs a Release build and xvfb-run.
set -euo pipefail

usage="usage: $0 en|ja OUTDIR [DATADIR]"
language=${1:?$usage}
out=${2:?$usage}
kept=${3:-}
case "$language" in en | ja) ;; *) echo "error: the language is en or ja, got '$language'" >&2; exit 2 ;; esac

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
game="$root/app/bin/Release/net10.0/VorlenQuessel.dll"
[ -f "$game" ] || { echo "error: no Release build at $game (dotnet build Vorlen.slnx -c Release)" >&2; exit 1; }

STEP=50

# The name chapter 1's register is given on the keys (make_story_press.py types it); the run must have kept it.
NAME=Noriva

# Stop name and frame (a multiple of STEP); the frames hold at --fixed-delta 0.0139 on a fresh data folder, headless
# or windowed (the log's "[Tutorial] Page N of 33 is up." and the anchors of make_story_press.py say where they come from).
stops=(
  "language:1300"
  "posture:1400"
  "settings:1550"
  "title:1750"
  "slots:1850"
  "difficulty:2000"
  "tutorial-page1:2250"
  "tutorial-walk:2600"
  "tutorial-blink:3050"
  "tutorial-fire:3500"
  "tutorial-items:5650"
  "tutorial-throw:6050"
  "tutorial-after-drink:7000"
  "tutorial-guard-clip:7600"
  "tutorial-parry-clip:8000"
  "tutorial-last-page:8350"
  "chapter1-first-line:8700"
  "chapter1-name:9500"
  "chapter1-keep-name:9550"
  "chapter1-hat:9850"
  "chapter1-hat-taken:9900"
  "quest1-first-line:10400"
)

last=0
for stop in "${stops[@]}"; do
  frame=${stop#*:}
  [ "$frame" -gt "$last" ] && last=$frame
done

mkdir -p "$out"
if [ -z "$kept" ] && [ -f "$here/first_quest.sh" ]; then
  exec bash "$here/first_quest.sh" "$language" "$out" "${stops[@]}"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/first-minutes-XXXXXX")
trap 'rm -rf "$work"' EXIT
data="$work/data"
if [ -n "$kept" ]; then
  if [ -e "$kept" ] && [ -n "$(ls -A "$kept" 2>/dev/null)" ]; then
    echo "error: the data folder $kept is not empty; the first minutes start from a fresh one" >&2
    exit 2
  fi
  mkdir -p "$kept"
  data=$(cd "$kept" && pwd)
fi
press() { tr -d '\n' < "$here/press/$1"; }

xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" \
  --frames "$last" --fixed-delta 0.0139 --uncapped --data-dir "$data" \
  --screenshot "$work/shot.png" --screenshot-every "$STEP" \
  --press "$(press "setup_$language.press")" --press "$(press new_game.press)" --press "$(press tutorial_one.press)" \
  --press "$(press chapter1.press)" \
  > "$work/run.log" 2>&1 || { tail -20 "$work/run.log" >&2; exit 1; }

# The stops hold only if the run went the scripts' way: the last page and quest 1's first sequence where they come.
logs=("$data"/logs/*.log)
grep -q '#8346 \[Debug\] \[Tutorial\] Page 33 of 33 is up' "${logs[@]}" && grep -q "\\[Name\\] \"$NAME\" is kept" "${logs[@]}" \
  && grep -q '\[Sequence\] Ep1_2: its scene plays' "${logs[@]}" || {
  echo "error: the run did not follow the press scripts (Tutorial One's last page at frame 8346, the name $NAME kept, then quest 1's sequence); see ${logs[*]}" >&2
  exit 1
}

for stop in "${stops[@]}"; do
  name=${stop%%:*}
  frame=${stop#*:}
  cp "$work/$(printf 'shot-%06d.png' "$frame")" "$out/$language-$name.png"
  echo "$out/$language-$name.png"
done

