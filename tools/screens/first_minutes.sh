#!/usr/bin/env bash
# A new player's first minutes, played by the real game from a fresh data folder with the desktop keys (--press),
# photographed at each stop at 1280x720 under Xvfb: the language step, the play style, the set-up's question, the
# title, the save slots, the difficulty, and Tutorial One's first pages (its walk, blink and first shots).
#
#   tools/screens/first_minutes.sh LANGUAGE OUTDIR    (LANGUAGE: en or ja, chosen in the game's own language step)
#
# One run per language: --screenshot-every saves a frame every STEP frames, and the frames of the stops are kept under
# their names (OUTDIR/LANGUAGE-STOP.png), the rest deleted. The press scripts are in tools/screens/press; the tutorial's
# is written by make_tutorial_press.py from the frame its first page is up. Needs a Release build and xvfb-run.
set -euo pipefail

language=${1:?"usage: $0 en|ja OUTDIR"}
out=${2:?"usage: $0 en|ja OUTDIR"}
case "$language" in en | ja) ;; *) echo "error: the language is en or ja, got '$language'" >&2; exit 2 ;; esac

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
game="$root/app/bin/Release/net10.0/VorlenQuessel.dll"
[ -f "$game" ] || { echo "error: no Release build at $game (dotnet build Vorlen.slnx -c Release)" >&2; exit 1; }

STEP=50

# Stop name and frame (a multiple of STEP); the frames hold at --fixed-delta 0.0139 on a fresh data folder. The
# tutorial's press script goes on through all its pages, but it has been watched only as far as page 20 ("Next, items."):
# whether each later page's keys land (the throw, the drink, the clips) is not yet seen.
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
)

last=0
for stop in "${stops[@]}"; do
  frame=${stop#*:}
  [ "$frame" -gt "$last" ] && last=$frame
done

mkdir -p "$out"
work=$(mktemp -d "${TMPDIR:-/tmp}/first-minutes-XXXXXX")
trap 'rm -rf "$work"' EXIT
press() { tr -d '\n' < "$here/press/$1"; }

xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" \
  --frames "$last" --fixed-delta 0.0139 --data-dir "$work/data" \
  --screenshot "$work/shot.png" --screenshot-every "$STEP" \
  --press "$(press "setup_$language.press")" --press "$(press new_game.press)" --press "$(press tutorial_one.press)" \
  > "$work/run.log" 2>&1 || { tail -20 "$work/run.log" >&2; exit 1; }

for stop in "${stops[@]}"; do
  name=${stop%%:*}
  frame=${stop#*:}
  cp "$work/$(printf 'shot-%06d.png' "$frame")" "$out/$language-$name.png"
  echo "$out/$language-$name.png"
done
