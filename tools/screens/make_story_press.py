#!/usr/bin/env python3
"""Writes press/chapter1.press: chapter 1's opening after Tutorial One, played with the desktop keys.

Every frame is counted from an anchor the game's log names (a run's log is in DATA/logs; the anchors hold at
--fixed-delta 0.0139 on a fresh data folder, whatever the machine's load):
  Ep1_1         "[Sequence] Ep1_1: its scene plays."           its lines are read on with Enter, one every READ frames
  NAME          "[Modal] InputPlayerNameModalView is up."       (Ep1_1_5 opens on it) the name typed on the keys, Enter
  CONFIRM       "[Modal] ConfirmPlayerNameModalView is up."     its accept button clicked with the free cursor
  HAT           "[Moment] Hat is held out to be taken."         aimed at with the cursor, F reaches, H grips
The later anchors follow from the earlier ones (CONFIRM = NAME + 131, HAT = CONFIRM + 281); with a log given, this
script reads them from it and says where they differ, so a change in the story shows at once.

  make_story_press.py [LOG]
"""
import re
import os
import sys

NAME_TEXT = "Noriva"
READ = 60  # frames a line is read for before Enter moves it on

anchors = {"Ep1_1": 8355, "NAME": 9096}
anchors["CONFIRM"] = anchors["NAME"] + 131
anchors["HAT"] = anchors["CONFIRM"] + 281
patterns = {
    "Ep1_1": r"\[Sequence\] Ep1_1: its scene plays",
    "NAME": r"\[Modal\] InputPlayerNameModalView is up",
    "CONFIRM": r"\[Modal\] ConfirmPlayerNameModalView is up",
    "HAT": r"\[Moment\] Hat is held out to be taken",
}

if len(sys.argv) > 1:
    seen = {}
    for line in open(sys.argv[1], encoding="utf-8"):
        for name, pattern in patterns.items():
            m = re.search(r"#(\d+) .*" + pattern, line)
            if m and name not in seen:
                seen[name] = int(m.group(1))
    for name, frame in anchors.items():
        print(f"{name}: expected {frame}, the log says {seen.get(name, 'nothing')}")

presses = []


def at(frame, what):
    presses.append((frame, what))


# Ep1_1: read on from its first line until the register opens.
for t in range(anchors["Ep1_1"] + 95, anchors["NAME"] - 40, READ):
    at(t, "Enter")

# The name: Shift for the capital, each letter a key (the keys type, and drive nothing else while the keyboard is up);
# the cursor off the keyboard, Enter.
n = anchors["NAME"]
at(n + 30, "LeftShift+3")
for i, letter in enumerate(NAME_TEXT):
    at(n + 31 + i * 9, letter.upper())
at(n + 120, "@640x150")
at(n + 130, "Enter")

# "Keep this name?": the accept button, left of the two.
c = anchors["CONFIRM"]
at(c + 30, "@511x452")
at(c + 40, "Mouse0")

# The register reads on; the hat on its cushion below her eyes: aim, reach with F, close the hand with H.
h = anchors["HAT"]
for t in range(c + 100, h + 1100, READ):
    at(t, "Enter")
at(h + 5, "@639x492")
at(h + 10, "F+60")
at(h + 45, "H+10")

presses.sort(key=lambda p: p[0])
with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "press", "chapter1.press"), "w", encoding="utf-8") as f:
    f.write(",".join(f"{t}:{w}" for t, w in presses) + "\n")
print(f"last press at frame {presses[-1][0]}")
