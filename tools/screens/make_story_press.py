#!/usr/bin/env python3
"""Writes press/chapter1.press: chapter 1's opening after Tutorial One, played with the desktop keys.

Every frame is counted from an anchor the game's log names (at --fixed-delta 0.0139 on a fresh data folder, the same
headless or windowed, whatever the machine's load):
  EP1_1    "[Sequence] Ep1_1: its scene plays."          its lines are read on with Enter, one every READ frames
  NAME     "[Modal] InputPlayerNameModalView is up."      Ep1_1_5 opens on it: the name typed on the keys, then Enter
  CONFIRM  "[Modal] ConfirmPlayerNameModalView is up."    its accept button clicked with the free cursor
  HAT      "[Moment] Hat is held out to be taken."        aimed at with the cursor, F reaches, H closes the hand
The anchors are kept in ANCHORS below (the English game's; in Japanese Ep1_1 ends sooner, and the same presses hold
as the name entry and the hat wait for her). --find plays the game headless (in seconds) through the set-up, the new
game, Tutorial One and these presses, reads the anchors from its log and writes them here again until they hold:

  make_story_press.py [--find]
"""
import glob
import os
import re
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
NAME_TEXT = "Noriva"
READ = 60  # frames a line is read for before Enter moves it on

ANCHORS = {"EP1_1": 8615, "NAME": 9416, "CONFIRM": 9547, "HAT": 9828}
PATTERNS = {
    "EP1_1": r"\[Sequence\] Ep1_1: its scene plays",
    "NAME": r"\[Modal\] InputPlayerNameModalView is up",
    "CONFIRM": r"\[Modal\] ConfirmPlayerNameModalView is up",
    "HAT": r"\[Moment\] Hat is held out to be taken",
}


def presses(anchors):
    out = []
    # Ep1_1: read on from its first line until the register opens. The cursor leaves the on-screen keyboard's place
    # first: in Japanese the register opens sooner, under the last of these Enters, which would press the key under it.
    for t in range(anchors["EP1_1"] + 95, anchors["NAME"] - 40, READ):
        out.append((t, "Enter"))
    out.append((anchors["NAME"] - 120, "@640x150"))
    # The name: Shift for the capital, a key a letter (while the keyboard is up they only type); the cursor off the
    # keyboard, Enter.
    n = anchors["NAME"]
    out.append((n + 30, "LeftShift+3"))
    out += [(n + 31 + i * 9, letter.upper()) for i, letter in enumerate(NAME_TEXT)]
    out += [(n + 120, "@640x150"), (n + 130, "Enter")]
    # "Keep this name?": the accept button, the left of the two.
    c = anchors["CONFIRM"]
    out += [(c + 30, "@511x452"), (c + 40, "Mouse0")]
    # The register reads on; the hat on its cushion below her eyes: aim, reach with F, close the hand with H; then on
    # to the end of the opening and quest 1's first lines.
    h = anchors["HAT"]
    out += [(t, "Enter") for t in range(c + 100, h + 430, READ)]
    out += [(h + 5, "@639x492"), (h + 10, "F+60"), (h + 45, "H+10")]
    out.sort(key=lambda p: p[0])
    return ",".join(f"{t}:{w}" for t, w in out)


def play(anchors):
    game = os.path.join(ROOT, "app", "bin", "Release", "net10.0", "VorlenQuessel.dll")
    read = lambda name: open(os.path.join(HERE, "press", name), encoding="utf-8").read().strip()
    with tempfile.TemporaryDirectory(prefix="story-press-") as work:
        subprocess.run(["dotnet", game, "--headless", "--frames", str(anchors["HAT"] + 300), "--fixed-delta", "0.0139", "--data-dir", work + "/data",
                        "--press", read("setup_en.press"), "--press", read("new_game.press"), "--press", read("tutorial_one.press"),
                        "--press", presses(anchors)],
                       check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        seen = {}
        for log in glob.glob(work + "/data/logs/*.log"):
            for line in open(log, encoding="utf-8"):
                for name, pattern in PATTERNS.items():
                    m = re.search(r"#(\d+) .*" + pattern, line)
                    if m:
                        seen.setdefault(name, int(m.group(1)))
        return seen


if "--find" in sys.argv:
    anchors = dict(ANCHORS)
    for attempt in range(10):
        seen = play(anchors)
        wrong = next((k for k in anchors if seen.get(k) != anchors[k]), None)
        if wrong is None:
            break
        if wrong not in seen:
            sys.exit(f"error: {wrong} never came ({PATTERNS[wrong]})")
        keys = list(anchors)
        shift = seen[wrong] - anchors[wrong]
        for k in keys[keys.index(wrong):]:
            anchors[k] += shift
    else:
        sys.exit("error: the anchors do not settle")
    ANCHORS = anchors
    source = os.path.abspath(__file__)
    text = open(source, encoding="utf-8").read()
    text = re.sub(r"^ANCHORS = \{.*\}$", "ANCHORS = " + repr(anchors).replace("'", '"'), text, count=1, flags=re.M)
    open(source, "w", encoding="utf-8").write(text)

with open(os.path.join(HERE, "press", "chapter1.press"), "w", encoding="utf-8") as f:
    f.write(presses(ANCHORS) + "\n")
print(f"anchors {ANCHORS}")
