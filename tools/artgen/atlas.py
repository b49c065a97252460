"""Packs the small pictures into a few atlases so a frame binds few textures. Each packed entry of the
manifest gets "Atlas" (the atlas's resource path) and "AtlasRect" ([x, y, w, h] in pixels, from the top
left). The single pictures stay as they are; foods, shields and backgrounds are not packed (the cut pieces
of a food take their texture coordinates from the whole picture)."""
import os

import cairo

from common import DATA, save

WIDTH = 2048
PAD = 4

GROUPS = {
    "Sprites/Atlases/World": ("Knife", "Booster", "Pickup", "Turret"),
    "Sprites/Atlases/Effects": ("Effect",),
    "Sprites/Atlases/UI": ("UI", "UINineSlice"),
}
SKIP = {"Sprites/FX/White"}  # opaque to its edges: a fade square must not pick up a neighbour's edge


def pack(entries):
    """Shelf packing, tallest first. Returns {path: (x, y)} and the atlas height."""
    order = sorted(entries, key=lambda e: (-e["Height"], -e["Width"], e["Path"]))
    x = y = PAD
    shelf = 0
    spots = {}
    for e in order:
        w, h = e["Width"], e["Height"]
        if x + w + PAD > WIDTH:
            x = PAD
            y += shelf + PAD
            shelf = 0
        spots[e["Path"]] = (x, y)
        x += w + PAD
        shelf = max(shelf, h)
    height = y + shelf + PAD
    return spots, (height + 3) // 4 * 4


def build_atlases(manifest):
    for atlas, kinds in GROUPS.items():
        entries = [e for e in manifest.entries if e["Kind"] in kinds and e["Path"] not in SKIP]
        if not entries:
            continue
        spots, height = pack(entries)
        s = cairo.ImageSurface(cairo.FORMAT_ARGB32, WIDTH, height)
        ctx = cairo.Context(s)
        ctx.set_operator(cairo.OPERATOR_SOURCE)
        for e in entries:
            img = cairo.ImageSurface.create_from_png(os.path.join(DATA, e["Path"] + ".png"))
            x, y = spots[e["Path"]]
            ctx.set_source_surface(img, x, y)
            ctx.rectangle(x, y, e["Width"], e["Height"])
            ctx.fill()
            e["Atlas"] = atlas
            e["AtlasRect"] = [x, y, e["Width"], e["Height"]]
        s.flush()
        save(s, atlas)
        manifest.add(atlas, s, "Atlas", ppu=100, Name=atlas.rsplit("/", 1)[-1])
