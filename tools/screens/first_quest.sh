#!/usr/bin/env bash
# The second half of a new player's first minutes, played by the real game with the desktop keys and mouse (--press)
# and photographed at each stop at 1280x720 under Xvfb: Continue from the title, the first quest's briefing, the
# Crystal Cave entered, its fight, the boss's hall, the result and the save, the town it leads to, the quest board and
# the next quest's order.
#
#   tools/screens/first_quest.sh LANGUAGE OUTDIR DATADIR [NAME]
#
# LANGUAGE (en or ja) is the one DATADIR's game was set up in. DATADIR is the data folder a new game was started in
# (first_minutes.sh leaves it after Tutorial One and chapter 1's opening); it is not changed. The game saves nothing
# between a new game and the first quest's end, so the copy played here is given in its slot what that first run had
# reached in memory: chapter 1 with its opening played, and NAME if given, the name typed in the opening. Continuing it
# orders the first quest at once, as the game does.
#
# The presses are found first: FirstQuest (tools/screens/FirstQuest) plays the road headless on a copy, as a player who
# has learnt the fight, and writes every key, button and pointer move it made as a press script with the frames of the
# stops. The windowed run then plays that script on another copy, frame for frame (the same step and seed), drawing
# only the frames it saves (--shots-only), and the frames of the stops are kept as OUTDIR/LANGUAGE-STOP.png, the script
# as OUTDIR/LANGUAGE-first_quest.press. The run must win the fight: the script checks that the quest was ranked and the
# game saved in chapter 2. Both steps together take some 2-3 minutes on a loaded machine.
# Needs a Release build of the game (dotnet build Vorlen.slnx -c Release) and xvfb-run.
set -euo pipefail

usage="usage: $0 en|ja OUTDIR DATADIR [NAME]"
language=${1:?$usage}
out=${2:?$usage}
data=${3:?$usage}
name=${4:-}
case "$language" in en) locale=1 ;; ja) locale=0 ;; *) echo "error: the language is en or ja, got '$language'" >&2; exit 2 ;; esac
[ -f "$data/SaveFile.es3" ] || { echo "error: no saved game in '$data' (SaveFile.es3)" >&2; exit 2; }

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
game="$root/app/bin/Release/net10.0/VorlenQuessel.dll"
[ -f "$game" ] || { echo "error: no Release build at $game (dotnet build Vorlen.slnx -c Release)" >&2; exit 1; }
recorder="$here/FirstQuest/bin/Release/net10.0/FirstQuest.dll"
dotnet build "$here/FirstQuest/FirstQuest.csproj" -c Release -v quiet -nologo > /dev/null \
  || { echo "error: tools/screens/FirstQuest does not build" >&2; exit 1; }

# A shot every STEP frames (FirstQuest's Road.ShotEvery: each stop falls on one), and only those drawn.
STEP=50
SEED=1
DELTA=0.0139

mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/first-quest-XXXXXX")
trap 'rm -rf "$work"' EXIT

# A copy of the folder in chapter 1 with the opening played; its game must be in LANGUAGE.
continued() {
  cp -r "$data" "$1"
  rm -rf "$1/logs"
  python3 - "$1/SaveFile.es3" "$locale" "$name" <<'EOF'
import json, sys
path, locale, name = sys.argv[1], int(sys.argv[2]), sys.argv[3]
with open(path, encoding="utf-8") as f:
    save = json.load(f)
if "SaveData_0" not in save:
    sys.exit(f"error: {path} holds no game in slot 0")
saved = save.get("KexoSystemData", {}).get("optionData", {}).get("localeType")
if saved != locale:
    sys.exit(f"error: the game in {path} is set up in language {saved}, not {locale}")
chapter = save["SaveData_0"]["gameChapterProgress"]["chapterIndex"]
if chapter > 1:
    sys.exit(f"error: the game in {path} is saved in chapter {chapter}, past the first quest")
save["SaveData_0"]["gameChapterProgress"] = {"chapterIndex": 1, "chapterFlagList": [True]}
if name:
    if len(name) > 12:
        sys.exit(f"error: the name '{name}' is longer than the 12 characters the name entry takes")
    save["SaveData_0"]["playerName"] = name
with open(path, "w", encoding="utf-8") as f:
    json.dump(save, f, ensure_ascii=False, indent=2)
EOF
}

continued "$work/record"
dotnet "$recorder" "$work/record" "$work/first_quest.press" "$work/stops" "$SEED" > "$work/record.log" 2>&1 \
  || { grep -v '^\[' "$work/record.log" | tail -20 >&2; exit 1; }
last=$(grep -o 'played to frame [0-9]*' "$work/record.log" | grep -o '[0-9]*$')
cp "$work/first_quest.press" "$out/$language-first_quest.press"

continued "$work/play"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" \
  --frames "$((last + STEP))" --fixed-delta "$DELTA" --seed "$SEED" --uncapped --data-dir "$work/play" \
  --screenshot "$work/shot.png" --screenshot-every "$STEP" --shots-only \
  --press "$(tr -d '\n' < "$work/first_quest.press")" \
  > "$work/run.log" 2>&1 || { tail -20 "$work/run.log" >&2; exit 1; }

# The windowed run played what the headless one did: quest 1 ranked, the game saved in chapter 2.
python3 - "$work/play" <<'EOF' || { tail -20 "$work/run.log" >&2; exit 1; }
import json, sys
with open(f"{sys.argv[1]}/SaveRankData.es3", encoding="utf-8") as f:
    rank = json.load(f)["SaveRankData_0"]["clearRanks"][1]
with open(f"{sys.argv[1]}/SaveFile.es3", encoding="utf-8") as f:
    chapter = json.load(f)["SaveData_0"]["gameChapterProgress"]["chapterIndex"]
if rank == 0 or chapter != 2:
    sys.exit(f"error: the windowed run did not play as the headless one: quest 1's rank {rank}, saved in chapter {chapter}")
print(f"quest 1 ranked {'-CBAS'[rank] if rank < 5 else rank}, saved in chapter {chapter}")
EOF

while IFS=: read -r name frame; do
  cp "$work/$(printf 'shot-%06d.png' "$frame")" "$out/$language-$name.png"
  echo "$out/$language-$name.png"
done < "$work/stops"
