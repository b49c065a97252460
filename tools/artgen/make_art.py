#!/usr/bin/python3
"""Regenerates every picture of the game under src/Game/data/Sprites and the manifest beside them.
Deterministic: the same script gives the same files. Run: /usr/bin/python3 tools/artgen/make_art.py [--sheets DIR]"""
import json
import re
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from common import Manifest, DATA, PPU  # noqa: E402
import render_foods  # noqa: E402
import knives  # noqa: E402
import shields  # noqa: E402
import backgrounds  # noqa: E402
import effects  # noqa: E402
import ui  # noqa: E402
import atlas  # noqa: E402


def main(argv):
    only = None
    sheets = None
    i = 0
    while i < len(argv):
        if argv[i] == "--sheets":
            sheets = argv[i + 1]
            i += 2
        elif argv[i] == "--only":
            only = set(argv[i + 1].split(","))
            i += 2
        else:
            i += 1
    m = Manifest()
    steps = [("foods", render_foods.render_foods), ("knives", knives.render_knives),
             ("shields", shields.render_shields),
             ("backgrounds", backgrounds.render_backgrounds),
             ("effects", effects.render_effects),
             ("ui", ui.render_ui)]
    for name, fn in steps:
        if only and name not in only:
            continue
        print("drawing", name, flush=True)
        fn(m)
    out = os.path.join(DATA, "Sprites", "manifest.json")
    if only:
        # keep the other groups' entries as they were
        old = json.load(open(out)) if os.path.exists(out) else {"Sprites": []}
        kinds = {e["Kind"] for e in m.entries} | {"Atlas"}
        keep = [e for e in old["Sprites"] if e["Kind"] not in kinds]
        m.entries = keep + m.entries
    print("packing atlases", flush=True)
    atlas.build_atlases(m)
    m.entries.sort(key=lambda e: e["Path"])
    doc = {"PixelsPerUnit": PPU, "Sprites": m.entries}
    text = json.dumps(doc, indent=1)
    # number arrays (points, pivots, borders) on one line each
    text = re.sub(r"\[\s*(-?[0-9.e+-]+(?:,\s*-?[0-9.e+-]+)*)\s*\]",
                  lambda mo: "[" + ", ".join(x.strip() for x in mo.group(1).split(",")) + "]", text)
    with open(out, "w") as fh:
        fh.write(text + "\n")
    if sheets:
        import sheet
        os.makedirs(sheets, exist_ok=True)
        groups = {}
        for e in m.entries:
            groups.setdefault(e["Kind"], []).append(e)
        for kind, es in groups.items():
            paths = [os.path.join(DATA, e["Path"] + ".png") for e in es]
            outl = [(e["Outline"], e["PixelsPerUnit"]) if "Outline" in e else None for e in es]
            sheet.sheet(paths, os.path.join(sheets, kind + ".png"), outlines=None)
            if any(outl):
                sheet.sheet(paths, os.path.join(sheets, kind + "_outlines.png"), outlines=outl)


if __name__ == "__main__":
    main(sys.argv[1:])
