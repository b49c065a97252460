"""Renders the foods, their damaged boss pictures, and their manifest entries."""
import math

import cairo

from common import world_surface, save, alpha_outline, src, dark, rng, fitted, PPU
from foods import FOODS, NORMAL_CANVAS, BOSS_CANVAS


def farthest(s, ang):
    """Distance (world units) from the centre to the farthest opaque pixel along an angle (y down)."""
    w, h = s.get_width(), s.get_height()
    data = s.get_data()
    stride = s.get_stride()
    best = 0.0
    r = 0.0
    step = 1.0 / PPU
    while r < w / 2 / PPU:
        x = int(w / 2 + r * PPU * math.cos(ang))
        y = int(h / 2 + r * PPU * math.sin(ang))
        if 0 <= x < w and 0 <= y < h and data[y * stride + x * 4 + 3] > 128:
            best = r
        r += step
    return best


def damage(base, f, units, scale=1.0):
    """The damaged picture of a boss: bites out of the rim, cracks and bruises, same size and registration."""
    s, ctx = world_surface(units)
    ctx.save()
    ctx.identity_matrix()
    ctx.set_source_surface(base, 0, 0)
    ctx.paint()
    ctx.restore()
    ctx.scale(scale, scale)
    g = rng(sum(map(ord, f["name"])))
    inner = f["inner"]
    outline = dark(f["fx"], 0.7)
    bites = []
    a0 = g.uniform(0, 2 * math.pi)
    for k in range(2):
        a = a0 + k * (math.pi * 0.9 + g.uniform(-0.3, 0.3))
        d = farthest(base, a)
        cx, cy = (d + 0.08) * math.cos(a), (d + 0.08) * math.sin(a)
        tx, ty = -math.sin(a), math.cos(a)
        for off, rr in [(-0.44, 0.33), (0.0, 0.44), (0.44, 0.33)]:
            bites.append((cx + tx * off, cy + ty * off, rr))
    ctx.set_operator(cairo.OPERATOR_ATOP)
    for cx, cy, rr in bites:
        ctx.arc(cx, cy, rr + 0.13, 0, 2 * math.pi)
        ctx.close_path()
        src(ctx, inner)
        ctx.fill()
    ctx.set_operator(cairo.OPERATOR_CLEAR)
    for cx, cy, rr in bites:
        ctx.arc(cx, cy, rr, 0, 2 * math.pi)
        ctx.close_path()
        ctx.fill()
    ctx.set_operator(cairo.OPERATOR_ATOP)
    for cx, cy, rr in bites:
        ctx.arc(cx, cy, rr, 0, 2 * math.pi)
        ctx.set_line_width(0.07)
        src(ctx, outline)
        ctx.stroke()
    # bruises
    for i in range(4):
        a, d = g.uniform(0, 2 * math.pi), g.uniform(0.3, 1.3)
        ctx.save()
        ctx.translate(d * math.cos(a), d * math.sin(a))
        ctx.rotate(g.uniform(0, 3))
        ctx.scale(g.uniform(0.25, 0.45), g.uniform(0.15, 0.3))
        ctx.arc(0, 0, 1, 0, 2 * math.pi)
        ctx.restore()
        ctx.set_source_rgba(0.1, 0.05, 0.0, 0.12)
        ctx.fill()
    # cracks
    for k in range(3):
        a = a0 + math.pi * 0.45 + k * 2.1 + g.uniform(-0.3, 0.3)
        d = farthest(base, a) - 0.02
        x, y = d * math.cos(a), d * math.sin(a)
        pts = [(x, y)]
        heading = a + math.pi
        length = g.uniform(0.9, 1.4)
        steps = 6
        for j in range(steps):
            heading += g.uniform(-0.6, 0.6)
            x += math.cos(heading) * length / steps
            y += math.sin(heading) * length / steps
            pts.append((x, y))
        branch = pts[3]
        bh = heading + g.choice([-1, 1]) * 0.9
        bpts = [branch, (branch[0] + 0.25 * math.cos(bh), branch[1] + 0.25 * math.sin(bh)),
                (branch[0] + 0.45 * math.cos(bh + 0.3), branch[1] + 0.45 * math.sin(bh + 0.3))]
        for line, width in ((pts, 0.075), (bpts, 0.05)):
            ctx.move_to(*line[0])
            for p in line[1:]:
                ctx.line_to(*p)
            ctx.set_line_width(width + 0.04)
            ctx.set_source_rgba(1, 1, 1, 0.35)
            ctx.save()
            ctx.translate(0.02, 0.03)
            ctx.stroke_preserve()
            ctx.restore()
            ctx.new_path()
            ctx.move_to(*line[0])
            for p in line[1:]:
                ctx.line_to(*p)
            ctx.set_line_width(width)
            src(ctx, outline, 0.9)
            ctx.stroke()
    return s


def render_foods(manifest):
    out = []
    for f in FOODS:
        units = BOSS_CANVAS if f["boss"] else NORMAL_CANVAS
        s, scale = fitted(f["draw"], units)
        if scale < 1.0:
            print("  %s drawn at %.2f to fit its picture" % (f["name"], scale))
        path = save(s, "Sprites/Enemies/" + f["name"])
        outline = alpha_outline(s)
        extra = {"Name": f["name"], "DisplayName": f["display"], "IsBoss": f["boss"], "FXColor": f["fx"],
                 "Outline": outline}
        if f["boss"]:
            d = damage(s, f, units, scale)
            dpath = save(d, "Sprites/Enemies/" + f["name"] + "_damaged")
            extra["DamagedPath"] = dpath
            manifest.add(dpath, d, "FoodDamaged", Name=f["name"])
        manifest.add(path, s, "Food", **extra)
        out.append((f, s))
    return out
