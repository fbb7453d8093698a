#!/usr/bin/env python3
"""Writes press/tutorial_one.press: Tutorial One's 33 pages played with the desktop keys, one time slot a page.

Frames count from the first page's slide being up (T0 in first_minutes.sh). Each information page gets one Enter;
each action page its keys, held as a player holds them. The slots are long enough for a page's end, the pause
between pages and the next slide's fade at --fixed-delta 0.0139.
"""
import os
import sys

T0 = int(sys.argv[1]) if len(sys.argv) > 1 else 2250
INFO = 130  # frames a page of text takes: its Enter, the pause of 50 frames, the next slide's fade

presses = []
t = T0
starts = []  # the frame each page's slot starts at, for the stops in first_minutes.sh


def at(offset, what):
    presses.append(f"{t + offset}:{what}")


def info(count=1, enters=1):
    global t
    for _ in range(count):
        starts.append(t)
        for n in range(enters):
            at(5 + n * INFO, "Enter")
        t += INFO * enters


def action(slot, *steps):
    global t
    starts.append(t)
    for offset, what in steps:
        at(offset, what)
    t += slot


info(2)                                                   # 0, 1
action(250, (10, "W+120"))                                # 2 walk
info(2)                                                   # 3, 4
action(150, (10, "D+12"), (14, "LeftShift+3"))            # 5 blink aside
action(INFO, (5, "Enter"), (60, "A+12"), (64, "LeftShift+3"))  # 6, and a blink back before the scarecrow
info(1)                                                   # 7
action(330, (10, "Mouse0"), (50, "Mouse0+4"), (120, "Mouse0+4"), (190, "Mouse0+4"), (260, "Mouse0+4"))  # 8 fire at the scarecrow
info(2)                                                   # 9, 10
action(250, (10, "R+120"))                                # 11 reload
info(1)                                                   # 12
info(1)                                                   # 13 (ok, then the HUD's step)
action(330, (10, "Mouse1+4"), (80, "Mouse1+4"), (150, "Mouse1+4"), (220, "Mouse1+4"))  # 14 the second magic
info(1)                                                   # 15
info(1)                                                   # 16
# 17: the changer opens only once the page's wait begins (the slide's fade and the pause after it), so V waits for it
action(400, (80, "V+4"), (110, "Mouse1+4"), (180, "Mouse1+4"), (250, "Mouse1+4"), (320, "Mouse1+4"))  # 17 switch, fire
info(3)                                                   # 18, 19, 20
action(700, (10, "W+50"), (90, "T"), (140, "Mouse0+3"), (150, "@689x498"), (170, "Digit5"))  # 21 throw
info(2)                                                   # 22, 23
action(350, (10, "Up+3"), (30, "T"), (70, "Digit2+120"), (200, "T"))  # 24 drink
info(3)                                                   # 25, 26, 27
info(1, enters=2)                                         # 28 (the guard clip)
info(1)                                                   # 29
info(1, enters=2)                                         # 30 (the parry clip)
info(2)                                                   # 31, 32

with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "press", "tutorial_one.press"), "w", encoding="utf-8") as f:
    f.write(",".join(presses) + "\n")
for page, start in enumerate(starts):
    print(f"page {page}: from frame {start}")
print(f"after the last page: frame {t}")
