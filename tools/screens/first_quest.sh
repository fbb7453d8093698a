#!/usr/bin/env bash
# A new player's road in one run from a fresh data folder, played by the real game with the desktop keys and mouse
# (--press) and photographed at 1280x720 under Xvfb: the first minutes as tools/screens/press plays them (the set-up,
# a new game, Tutorial One, chapter 1's opening), then the first quest: its briefing, the Crystal Cave entered, its
# fight, the boss's hall, the result and the save, the town it leads to, the quest board and the next quest's order.
#
#   tools/screens/first_quest.sh LANGUAGE OUTDIR [STOP:FRAME ...]
#
# LANGUAGE: en or ja, chosen in the game's own language step (setup_LANGUAGE.press). Each STOP:FRAME (a frame that is a
# multiple of 50, as first_minutes.sh gives its own) is photographed in the same run as the quest's stops.
#
# The presses after the first minutes are found first: FirstQuest (tools/screens/FirstQuest) plays the whole road in a
# window that draws nothing, in a fresh folder, the first minutes' scripts as they are and then the quest as a player
# who has learnt the fight, and writes every key, button and pointer move it made as a press script, with the frames
# of its stops. The windowed run then plays all the scripts in another fresh folder, frame for frame (the same step
# and seed), drawing only the frames it saves (--shots-only); the stops are kept as OUTDIR/LANGUAGE-STOP.png, the
# found script as OUTDIR/LANGUAGE-first_quest.press. The run must win the fight: the script checks that quest 1 was ranked and the
# game saved in chapter 2. Both steps take some 3-6 minutes on a loaded machine. Needs a Release build of the game
# (dotnet build Vorlen.slnx -c Release) and xvfb-run.
set -euo pipefail

usage="usage: $0 en|ja OUTDIR [STOP:FRAME ...]"
language=${1:?$usage}
out=${2:?$usage}
shift 2
case "$language" in en | ja) ;; *) echo "error: the language is en or ja, got '$language'" >&2; exit 2 ;; esac

# A shot every STEP frames (FirstQuest's Road.ShotEvery: each stop falls on one), and only those drawn.
STEP=50
SEED=1
DELTA=0.0139

extra=()
for stop in "$@"; do
  if [[ ! "$stop" =~ ^[a-z0-9-]+:[0-9]+$ ]] || [ $(( ${stop#*:} % STEP )) -ne 0 ]; then
    echo "error: a stop is NAME:FRAME with FRAME a multiple of $STEP, got '$stop'" >&2
    exit 2
  fi
  extra+=("$stop")
done

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
game="$root/app/bin/Release/net10.0/VorlenQuessel.dll"
[ -f "$game" ] || { echo "error: no Release build at $game (dotnet build Vorlen.slnx -c Release)" >&2; exit 1; }
recorder="$here/FirstQuest/bin/Release/net10.0/FirstQuest.dll"
[ -f "$recorder" ] || { echo "error: no Release build at $recorder (dotnet build Vorlen.slnx -c Release)" >&2; exit 1; }

# The first minutes, in the order first_minutes.sh plays them.
before=("setup_$language.press" new_game.press tutorial_one.press chapter1.press)
files=()
for name in "${before[@]}"; do
  [ -f "$here/press/$name" ] || { echo "error: no press script $here/press/$name" >&2; exit 1; }
  files+=("$here/press/$name")
done

mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/first-quest-XXXXXX")
trap 'rm -rf "$work"' EXIT

xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$recorder" "$work/record" "$work/first_quest.press" "$work/stops" "$SEED" "${files[@]}" > "$work/record.log" 2>&1 \
  || { grep -v '^\[' "$work/record.log" | tail -20 >&2; exit 1; }
last=$(grep -o 'played to frame [0-9]*' "$work/record.log" | grep -o '[0-9]*$')
cp "$work/first_quest.press" "$out/$language-first_quest.press"

presses=()
for file in "${files[@]}" "$work/first_quest.press"; do
  presses+=(--press "$(tr -d '\n' < "$file")")
done

xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" \
  --frames "$((last + STEP))" --fixed-delta "$DELTA" --seed "$SEED" --uncapped --data-dir "$work/play" \
  --screenshot "$work/shot.png" --screenshot-every "$STEP" --shots-only "${presses[@]}" \
  > "$work/run.log" 2>&1 || { tail -20 "$work/run.log" >&2; exit 1; }

# The photographed run played what the recorded one did: quest 1 ranked, the game saved in chapter 2.
python3 - "$work/play" <<'EOF' || { tail -20 "$work/run.log" >&2; exit 1; }
import json, sys
with open(f"{sys.argv[1]}/SaveRankData.es3", encoding="utf-8") as f:
    rank = json.load(f)["SaveRankData_0"]["clearRanks"][1]
with open(f"{sys.argv[1]}/SaveFile.es3", encoding="utf-8") as f:
    chapter = json.load(f)["SaveData_0"]["gameChapterProgress"]["chapterIndex"]
if rank == 0 or chapter != 2:
    sys.exit(f"error: the windowed run did not play as the recorded one: quest 1's rank {rank}, saved in chapter {chapter}")
print(f"quest 1 ranked {'-CBAS'[rank] if rank < 5 else rank}, saved in chapter {chapter}")
EOF

for stop in "${extra[@]}" $(cat "$work/stops"); do
  name=${stop%%:*}
  frame=${stop#*:}
  shot="$work/$(printf 'shot-%06d.png' "$frame")"
  [ -f "$shot" ] || { echo "error: the stop $name at frame $frame is past the run's end ($last)" >&2; exit 1; }
  cp "$shot" "$out/$language-$name.png"
  echo "$out/$language-$name.png"
done
