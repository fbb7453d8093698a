#!/usr/bin/env python3
"""Builds the graphics check's levels from the game's own: a dungeon area and a town district with only what is seen
(meshes, lights, particles, text, colliders to stand on) kept, so that the check shows them without their game flow.
Run from anywhere: python3 tools/devtools/build_graphic_check_levels.py"""
import json
import pathlib
import re

ROOT = pathlib.Path(__file__).resolve().parents[2]
OUT = ROOT / "content/levels/devtools"

# The component kinds that only show or hold up the set; everything else belongs to a flow the check does not run.
KEEP = {"MeshRenderer", "BoxCollider", "Light", "TextMesh", "ParticleSystem", "Cone", "NavMeshSurface"}

# Source level, output name, the pose she stands in and a note for the file's head.
LEVELS = [
    ("levels/dungeons/Cave_1", "graphic_cave", [0, 0, 12], [0, 0, 0], "The graphics check's cave hall: the first area of the cave with its enemies, gates and flags taken out."),
    ("levels/town/Hiroba", "graphic_plaza", None, None, "The graphics check's town square: the square with its counters, people and ways out taken out."),
]


def strip_comments(text):
    out = []
    for line in text.splitlines():
        # Whole-line and trailing comments; no string in these files holds "//" but the address prefixes, which have no spaces before.
        out.append(re.sub(r'(^|\s)//.*$', '', line))
    return "\n".join(out)


def keep(node):
    if "prefab" in node:
        return None
    node = dict(node)
    if "components" in node:
        node["components"] = [c for c in node["components"] if c.get("type") in KEEP]
    if "children" in node:
        node["children"] = [k for k in (keep(c) for c in node["children"]) if k is not None]
    return node


def main():
    for source, name, position, rotation, note in LEVELS:
        doc = json.loads(strip_comments((ROOT / "content" / (source + ".json")).read_text(encoding="utf-8")))
        doc["root"] = keep(doc["root"])
        doc["root"]["name"] = name
        if position is not None:
            doc["settings"]["startPosition"] = position
            doc["settings"]["startRotation"] = rotation
        text = "// " + note + " Built by tools/devtools/build_graphic_check_levels.py from " + source + ".\n" + json.dumps(doc, indent=1, ensure_ascii=False) + "\n"
        (OUT / (name + ".json")).write_text(text, encoding="utf-8")


if __name__ == "__main__":
    main()
