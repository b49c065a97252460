"""The 18 knives: pointing up, pivot at the centre, about 0.55 units wide and 1.85 long. Drawn with y down
(tip at negative y)."""
import math

from common import (world_surface, fitted, save, src, rgb, dark, light, mix, circle, ellipse, rrect, poly, smooth_closed,
                    smooth_open, star_pts, fill, shaded)

W_UNITS, H_UNITS = 0.625, 1.875
LW = 0.035  # knife outline, thinner than a food's


def steel(ctx, path, base="#D5DEE3", edge=None, split=0.0, outline=None, shine=True):
    """A blade: the left half lit, the right half shaded (a ground bevel), with a shine line."""
    base = rgb(base)
    edge = dark(base, 0.2) if edge is None else rgb(edge)
    outline = dark(base, 0.7) if outline is None else rgb(outline)
    ctx.save()
    ctx.new_path()
    path(ctx)
    src(ctx, base)
    ctx.fill_preserve()
    ctx.clip()
    ctx.new_path()
    ctx.rectangle(split, -2, 2, 4)
    src(ctx, edge)
    ctx.fill()
    if shine:
        ctx.rectangle(split - 0.07, -2, 0.035, 4)
        src(ctx, (1, 1, 1), 0.55)
        ctx.fill()
    ctx.restore()
    ctx.new_path()
    path(ctx)
    ctx.set_line_width(LW)
    src(ctx, outline)
    ctx.stroke()


def part(ctx, path, c, outline=None, hi=True):
    c = rgb(c)
    ctx.save()
    ctx.new_path()
    path(ctx)
    src(ctx, c)
    ctx.fill_preserve()
    ctx.clip()
    ctx.new_path()
    ctx.rectangle(0.06, -2, 2, 4)
    src(ctx, dark(c, 0.18))
    ctx.fill()
    if hi:
        ctx.rectangle(-0.14, -2, 0.05, 4)
        src(ctx, light(c, 0.5), 0.6)
        ctx.fill()
    ctx.restore()
    ctx.new_path()
    path(ctx)
    ctx.set_line_width(LW)
    src(ctx, dark(c, 0.65) if outline is None else outline)
    ctx.stroke()


def rivets(ctx, ys, c="#ECEFF1", r=0.035):
    for y in ys:
        circle(ctx, 0, y, r)
        src(ctx, c)
        ctx.fill_preserve()
        ctx.set_line_width(0.015)
        src(ctx, dark(c, 0.6))
        ctx.stroke()


def handle(ctx, y0, y1, w, c, r=0.08, bands=(), band_c="#B0BEC5"):
    part(ctx, lambda k: rrect(k, -w / 2, y0, w, y1 - y0, r), c)
    for y in bands:
        part(ctx, lambda k, y=y: rrect(k, -w / 2 - 0.015, y - 0.03, w + 0.03, 0.06, 0.02), band_c)


def guard(ctx, y, w, h, c, r=0.03):
    part(ctx, lambda k: rrect(k, -w / 2, y - h / 2, w, h, r), c)


KNIVES = []


def knife(name):
    def deco(fn):
        KNIVES.append((name, fn))
        return fn
    return deco


@knife("CLASSIC")
def classic(ctx):
    handle(ctx, 0.12, 0.86, 0.2, "#8D5A34", 0.07)
    rivets(ctx, [0.3, 0.5, 0.7])
    blade = lambda k: (k.move_to(-0.1, 0.08), k.line_to(-0.1, -0.62), k.curve_to(-0.1, -0.75, -0.08, -0.84, -0.02, -0.9),
                       k.curve_to(0.12, -0.7, 0.17, -0.3, 0.16, 0.08), k.close_path())
    steel(ctx, blade, split=0.04)
    guard(ctx, 0.1, 0.3, 0.09, "#B0BEC5")


@knife("HIT")
def hit(ctx):
    handle(ctx, 0.14, 0.86, 0.2, "#D32F2F", 0.06)
    for y in (0.28, 0.42, 0.56, 0.7):
        ctx.rectangle(-0.1, y - 0.02, 0.2, 0.04)
        src(ctx, "#5D1010")
        ctx.fill()
    blade = lambda k: (k.move_to(-0.13, 0.08), k.line_to(-0.13, -0.45), k.line_to(-0.03, -0.62), k.line_to(-0.08, -0.9),
                       k.curve_to(0.12, -0.72, 0.18, -0.4, 0.15, 0.08), k.close_path())
    steel(ctx, blade, base="#90A4AE", split=0.02)
    for i in range(5):
        y = -0.35 + i * 0.08
        poly(ctx, [(-0.13, y), (-0.19, y + 0.04), (-0.13, y + 0.08)])
        src(ctx, "#78909C")
        ctx.fill_preserve()
        ctx.set_line_width(0.015)
        src(ctx, "#263238")
        ctx.stroke()
    guard(ctx, 0.11, 0.46, 0.08, "#37474F", 0.04)
    circle(ctx, 0, 0.88, 0.06)
    src(ctx, "#37474F")
    ctx.fill()


@knife("PARALLEL")
def parallel(ctx):
    handle(ctx, 0.14, 0.86, 0.22, "#00897B", 0.08, bands=(0.35, 0.65), band_c="#FFD54F")
    for x in (-0.14, 0.14):
        blade = lambda k, x=x: (k.move_to(x - 0.065, 0.08), k.line_to(x - 0.065, -0.7), k.line_to(x, -0.9),
                                k.line_to(x + 0.065, -0.7), k.line_to(x + 0.065, 0.08), k.close_path())
        ctx.save()
        ctx.translate(0, 0)
        steel(ctx, blade, base="#E0F2F1", edge="#A7C4C0", split=x, shine=False)
        ctx.restore()
    guard(ctx, 0.1, 0.5, 0.1, "#FFC107", 0.05)
    circle(ctx, 0, 0.1, 0.04)
    src(ctx, "#00695C")
    ctx.fill()


@knife("SLICE_FRUIT")
def slice_fruit(ctx):
    handle(ctx, 0.05, 0.86, 0.22, "#8BC34A", 0.1)
    ellipse(ctx, 0, 0.45, 0.06, 0.14)
    src(ctx, "#33691E")
    ctx.fill()
    def blade(k):
        k.move_to(-0.11, 0.0)
        k.line_to(-0.11, -0.55)
        k.curve_to(-0.1, -0.7, -0.05, -0.82, 0.0, -0.88)
        pts = []
        for i in range(9):
            t = i / 8
            y = -0.82 + t * 0.82
            x = 0.03 + 0.12 * math.sin(t * math.pi / 2)
            pts.append((x + (0.03 if i % 2 else 0.0), y))
        for x, y in pts:
            k.line_to(x, y)
        k.line_to(0.14, 0.0)
        k.close_path()
    steel(ctx, blade, base="#F1F8E9", edge="#C5D6B0", split=0.02)
    guard(ctx, 0.02, 0.26, 0.07, "#FFEB3B", 0.03)


@knife("NINJA")
def ninja(ctx):
    ring = lambda k: (circle(k, 0, 0.8, 0.11), circle(k, 0, 0.8, 0.055))
    ctx.set_fill_rule(1)
    part(ctx, ring, "#455A64", hi=False)
    ctx.set_fill_rule(0)
    handle(ctx, 0.1, 0.7, 0.12, "#37474F", 0.03)
    for i in range(7):
        y = 0.14 + i * 0.08
        ctx.move_to(-0.07, y)
        ctx.line_to(0.07, y + 0.07)
        ctx.move_to(0.07, y)
        ctx.line_to(-0.07, y + 0.07)
    ctx.set_line_width(0.035)
    src(ctx, "#C62828")
    ctx.stroke()
    blade = lambda k: (k.move_to(0, -0.92), k.curve_to(0.12, -0.6, 0.2, -0.3, 0.19, -0.18), k.line_to(0.05, 0.06),
                       k.line_to(-0.05, 0.06), k.line_to(-0.19, -0.18), k.curve_to(-0.2, -0.3, -0.12, -0.6, 0, -0.92),
                       k.close_path())
    steel(ctx, blade, base="#607D8B", edge="#37474F", split=0.0, outline="#151D21")
    ctx.move_to(0, -0.85)
    ctx.line_to(0, 0.02)
    ctx.set_line_width(0.02)
    src(ctx, "#B0BEC5", 0.8)
    ctx.stroke()


@knife("WIND")
def wind(ctx):
    handle(ctx, 0.14, 0.84, 0.18, "#E0F7FA", 0.08, bands=(0.3, 0.5, 0.7), band_c="#26C6DA")
    # tassel
    for dx in (-0.05, 0.0, 0.05):
        ctx.move_to(0, 0.84)
        ctx.curve_to(dx, 0.88, dx * 2 + 0.06, 0.9, dx * 2 + 0.1, 0.93)
        ctx.set_line_width(0.03)
        src(ctx, "#4DD0E1")
        ctx.stroke()
    blade = lambda k: (k.move_to(-0.12, 0.1), k.curve_to(-0.2, -0.3, -0.05, -0.7, 0.16, -0.92),
                       k.curve_to(0.1, -0.6, 0.12, -0.25, 0.16, 0.1), k.close_path())
    steel(ctx, blade, base="#B3E5FC", edge="#81D4FA", split=0.02, outline="#01579B")
    for y, s in ((-0.2, 1), (-0.5, -1)):
        ctx.arc(0.0, y, 0.06, 0, 1.6 * math.pi * s)
        ctx.set_line_width(0.025)
        src(ctx, "#FFFFFF", 0.9)
        ctx.stroke()
    guard(ctx, 0.12, 0.36, 0.08, "#00ACC1", 0.04)


@knife("HOOK")
def hook(ctx):
    handle(ctx, 0.12, 0.86, 0.2, "#FF8F00", 0.07)
    for y in (0.25, 0.4, 0.55, 0.7):
        poly(ctx, [(-0.1, y), (0.1, y - 0.05), (0.1, y + 0.0), (-0.1, y + 0.05)])
        src(ctx, "#3E2723")
        ctx.fill()
    blade = lambda k: (k.move_to(-0.12, 0.08), k.line_to(-0.12, -0.55), k.curve_to(-0.12, -0.8, 0.05, -0.95, 0.2, -0.85),
                       k.curve_to(0.25, -0.8, 0.22, -0.7, 0.13, -0.72), k.curve_to(0.05, -0.74, 0.0, -0.7, 0.02, -0.62),
                       k.curve_to(0.14, -0.4, 0.16, -0.2, 0.15, 0.08), k.close_path())
    steel(ctx, blade, base="#CFD8DC", split=0.03)
    guard(ctx, 0.1, 0.34, 0.08, "#5D4037", 0.04)


@knife("HAMMER")
def hammer(ctx):
    handle(ctx, -0.45, 0.88, 0.14, "#A1887F", 0.05, bands=(0.55, 0.7, 0.82), band_c="#5D4037")
    head = lambda k: rrect(k, -0.26, -0.78, 0.52, 0.32, 0.05)
    part(ctx, head, "#78909C")
    spike = lambda k: poly(k, [(-0.1, -0.78), (0, -0.93), (0.1, -0.78)])
    part(ctx, spike, "#90A4AE")
    fill(ctx, lambda k: rrect(k, -0.29, -0.74, 0.06, 0.24, 0.02), "#546E7A", outline="#263238", lw=0.02)
    fill(ctx, lambda k: rrect(k, 0.23, -0.74, 0.06, 0.24, 0.02), "#546E7A", outline="#263238", lw=0.02)
    rivets(ctx, [-0.62], "#CFD8DC", 0.045)


@knife("GOLDEN")
def golden(ctx):
    handle(ctx, 0.14, 0.82, 0.18, "#FFB300", 0.07, bands=(0.35, 0.6), band_c="#FFF176")
    circle(ctx, 0, 0.86, 0.07)
    src(ctx, "#FFCA28")
    ctx.fill_preserve()
    ctx.set_line_width(LW)
    src(ctx, "#8D6E00")
    ctx.stroke()
    blade = lambda k: (k.move_to(-0.14, 0.08), k.line_to(-0.14, -0.6), k.line_to(0, -0.92), k.line_to(0.14, -0.6),
                       k.line_to(0.14, 0.08), k.close_path())
    steel(ctx, blade, base="#FFE082", edge="#FFC107", split=0.0, outline="#8D6E00")
    for x, y in [(-0.05, -0.55), (0.06, -0.25)]:
        poly(ctx, star_pts(4, 0.07, 0.02, x, y, 0))
        src(ctx, "#FFFFFF", 0.9)
        ctx.fill()
    guard(ctx, 0.11, 0.5, 0.1, "#FFA000", 0.05)
    poly(ctx, [(0, 0.04), (0.06, 0.11), (0, 0.18), (-0.06, 0.11)])
    src(ctx, "#E53935")
    ctx.fill_preserve()
    ctx.set_line_width(0.015)
    src(ctx, "#7F0000")
    ctx.stroke()


@knife("GIG")
def gig(ctx):
    handle(ctx, -0.3, 0.88, 0.1, "#1E88E5", 0.04, bands=(0.2, 0.5, 0.8), band_c="#FFFFFF")
    base = lambda k: (k.move_to(-0.26, -0.3), k.curve_to(-0.26, -0.12, 0.26, -0.12, 0.26, -0.3),
                      k.line_to(0.2, -0.3), k.curve_to(0.2, -0.2, -0.2, -0.2, -0.2, -0.3), k.close_path())
    for x, top in ((-0.23, -0.72), (0.23, -0.72), (0.0, -0.92)):
        prong = lambda k, x=x, top=top: (k.move_to(x - 0.035, -0.22), k.line_to(x - 0.035, top + 0.12), k.line_to(x, top),
                                         k.line_to(x + 0.035, top + 0.12), k.line_to(x + 0.035, -0.22), k.close_path())
        steel(ctx, prong, base="#ECEFF1", edge="#B0BEC5", split=x, shine=False, outline="#37474F")
        barb = [(x + 0.035, top + 0.12), (x + 0.08, top + 0.2), (x + 0.035, top + 0.2)]
        poly(ctx, barb)
        src(ctx, "#CFD8DC")
        ctx.fill_preserve()
        ctx.set_line_width(0.015)
        src(ctx, "#37474F")
        ctx.stroke()
    part(ctx, base, "#B0BEC5", hi=False)
    part(ctx, lambda k: rrect(k, -0.08, -0.3, 0.16, 0.1, 0.03), "#90A4AE", hi=False)


@knife("SNAKE")
def snake(ctx):
    # scaled handle
    handle(ctx, 0.12, 0.8, 0.18, "#43A047", 0.07)
    for j in range(6):
        for i in range(2):
            ctx.arc(-0.045 + i * 0.09 + (0.045 if j % 2 else 0), 0.2 + j * 0.1, 0.045, 0, math.pi)
            ctx.set_line_width(0.015)
            src(ctx, "#1B5E20")
            ctx.stroke()
    head = lambda k: ellipse(k, 0, 0.85, 0.12, 0.08)
    part(ctx, head, "#2E7D32", hi=False)
    for x in (-0.05, 0.05):
        circle(ctx, x, 0.84, 0.022)
        src(ctx, "#FFEB3B")
        ctx.fill()
    def blade(k):
        left, right = [], []
        for i in range(12):
            t = i / 11
            y = 0.08 - t * 0.88
            wv = 0.05 * math.sin(t * math.pi * 4)
            half = 0.13 * (1 - t) + 0.04
            left.append((-half + wv, y))
            right.append((half + wv, y))
        k.move_to(*left[0])
        for p in left[1:]:
            k.line_to(*p)
        k.line_to(0.02, -0.92)
        for p in reversed(right):
            k.line_to(*p)
        k.close_path()
    steel(ctx, blade, base="#A5D6A7", edge="#66BB6A", split=0.0, outline="#1B5E20")
    guard(ctx, 0.1, 0.36, 0.08, "#FFD54F", 0.04)


@knife("SPRINGS")
def springs(ctx):
    # coil handle
    for i in range(9):
        y = 0.16 + i * 0.08
        ctx.save()
        ellipse(ctx, 0, y, 0.12, 0.035)
        ctx.set_line_width(0.05)
        src(ctx, "#6A1B9A")
        ctx.stroke_preserve()
        ctx.set_line_width(0.025)
        src(ctx, "#CE93D8")
        ctx.stroke()
        ctx.restore()
    knob = lambda k: circle(k, 0, 0.86, 0.09)
    part(ctx, knob, "#EC407A", hi=False)
    blade = lambda k: (k.move_to(-0.12, 0.08), k.line_to(-0.12, -0.6), k.curve_to(-0.1, -0.8, 0.0, -0.92, 0.02, -0.92),
                       k.curve_to(0.13, -0.7, 0.15, -0.3, 0.14, 0.08), k.close_path())
    steel(ctx, blade, base="#F3E5F5", edge="#CE93D8", split=0.02, outline="#4A148C")
    guard(ctx, 0.1, 0.38, 0.09, "#AB47BC", 0.045)


@knife("SEWING")
def sewing(ctx):
    needle = lambda k: (k.move_to(0, -0.93), k.curve_to(0.06, -0.6, 0.08, 0.3, 0.08, 0.7), k.curve_to(0.08, 0.92, -0.08, 0.92, -0.08, 0.7),
                        k.curve_to(-0.08, 0.3, -0.06, -0.6, 0, -0.93), k.close_path())
    steel(ctx, needle, base="#ECEFF1", edge="#B0BEC5", split=0.0)
    ellipse(ctx, 0, 0.68, 0.025, 0.12)
    src(ctx, "#263238")
    ctx.fill()
    # thread through the eye, wound round the shaft
    pts = [(0, 0.62), (0.2, 0.5), (-0.2, 0.3), (0.2, 0.1), (-0.2, -0.1), (0.22, -0.25), (0.28, 0.2), (0.26, 0.7), (0.14, 0.9)]
    smooth_open(ctx, pts)
    ctx.set_line_width(0.05)
    src(ctx, "#7F0000")
    ctx.stroke()
    smooth_open(ctx, pts)
    ctx.set_line_width(0.03)
    src(ctx, "#E53935")
    ctx.stroke()
    spool = lambda k: rrect(k, -0.17, -0.02, 0.34, 0.2, 0.04)
    part(ctx, spool, "#E53935")
    for y in (0.02, 0.08, 0.14):
        ctx.move_to(-0.15, y)
        ctx.line_to(0.15, y)
    ctx.set_line_width(0.015)
    src(ctx, "#B71C1C")
    ctx.stroke()


@knife("SAMURAI")
def samurai(ctx):
    handle(ctx, 0.2, 0.9, 0.14, "#212121", 0.04)
    for i in range(7):
        y = 0.24 + i * 0.09
        poly(ctx, [(0, y), (0.045, y + 0.045), (0, y + 0.09), (-0.045, y + 0.045)])
        src(ctx, "#ECEFF1")
        ctx.fill()
    fill(ctx, lambda k: rrect(k, -0.08, 0.86, 0.16, 0.06, 0.02), "#FFC107", outline="#6D4C00", lw=0.02)
    blade = lambda k: (k.move_to(-0.06, 0.12), k.curve_to(-0.09, -0.3, -0.06, -0.7, 0.02, -0.93),
                       k.curve_to(0.07, -0.85, 0.08, -0.82, 0.085, -0.75), k.curve_to(0.06, -0.4, 0.06, -0.1, 0.08, 0.12),
                       k.close_path())
    steel(ctx, blade, base="#F5F5F5", edge="#CFD8DC", split=0.02)
    ctx.move_to(0.02, 0.05)
    for i in range(10):
        ctx.line_to(0.035 + (0.012 if i % 2 else -0.008), 0.05 - i * 0.08)
    ctx.set_line_width(0.012)
    src(ctx, "#90A4AE")
    ctx.stroke()
    tsuba = lambda k: ellipse(k, 0, 0.16, 0.2, 0.055)
    part(ctx, tsuba, "#FFB300", hi=False)
    fill(ctx, lambda k: rrect(k, -0.07, 0.1, 0.14, 0.05, 0.02), "#FFD54F", outline="#6D4C00", lw=0.015)


@knife("TORCH")
def torch(ctx):
    stick = lambda k: (k.move_to(-0.09, -0.3), k.line_to(0.09, -0.3), k.line_to(0.06, 0.88), k.line_to(-0.06, 0.88), k.close_path())
    part(ctx, stick, "#8D6E63")
    for y in (0.2, 0.55):
        fill(ctx, lambda k, y=y: rrect(k, -0.1, y - 0.03, 0.2, 0.06, 0.02), "#616161", outline="#212121", lw=0.02)
    cup = lambda k: (k.move_to(-0.2, -0.42), k.line_to(0.2, -0.42), k.line_to(0.12, -0.22), k.line_to(-0.12, -0.22), k.close_path())
    part(ctx, cup, "#757575")
    def flame(k, s):
        k.move_to(0, -0.95 * s + (1 - s) * -0.4)
        k.curve_to(0.1 * s, -0.75 * s, 0.28 * s, -0.7 * s, 0.22 * s, -0.52)
        k.curve_to(0.18 * s, -0.4, -0.18 * s, -0.4, -0.22 * s, -0.52)
        k.curve_to(-0.26 * s, -0.68 * s, -0.05 * s, -0.72 * s, 0, -0.95 * s + (1 - s) * -0.4)
        k.close_path()
    for s, c in ((1.0, "#FF6D00"), (0.85, "#FFA000"), (0.68, "#FFEB3B")):
        flame(ctx, s)
        src(ctx, c)
        ctx.fill()
    flame(ctx, 1.0)
    ctx.set_line_width(LW)
    src(ctx, "#BF360C")
    ctx.stroke()


@knife("KING")
def king(ctx):
    handle(ctx, 0.16, 0.8, 0.16, "#6A1B9A", 0.06, bands=(0.35, 0.6), band_c="#FFC107")
    circle(ctx, 0, 0.84, 0.075)
    src(ctx, "#FFC107")
    ctx.fill_preserve()
    ctx.set_line_width(LW)
    src(ctx, "#6D4C00")
    ctx.stroke()
    circle(ctx, 0, 0.84, 0.035)
    src(ctx, "#E53935")
    ctx.fill()
    blade = lambda k: (k.move_to(-0.13, 0.02), k.line_to(-0.11, -0.7), k.line_to(0, -0.93), k.line_to(0.11, -0.7),
                       k.line_to(0.13, 0.02), k.close_path())
    steel(ctx, blade, base="#ECEFF1", edge="#B0BEC5", split=0.0)
    fill(ctx, lambda k: rrect(k, -0.025, -0.62, 0.05, 0.58, 0.02), "#90A4AE")
    crown = [(-0.28, 0.14), (-0.28, -0.02), (-0.17, 0.06), (-0.08, -0.08), (0, 0.04), (0.08, -0.08), (0.17, 0.06),
             (0.28, -0.02), (0.28, 0.14)]
    part(ctx, lambda k: poly(k, crown), "#FFC107", hi=False)
    for x in (-0.14, 0.0, 0.14):
        circle(ctx, x, 0.1, 0.025)
        src(ctx, "#1E88E5" if x else "#E53935")
        ctx.fill()


@knife("MOON")
def moon(ctx):
    handle(ctx, 0.16, 0.86, 0.16, "#1A237E", 0.06)
    for y in (0.32, 0.52, 0.72):
        poly(ctx, star_pts(4, 0.05, 0.015, 0, y, 0))
        src(ctx, "#FFF59D")
        ctx.fill()
    crescent = lambda k: (k.arc(0.27, -0.35, 0.55, math.radians(110), math.radians(250)),
                          k.arc_negative(0.47, -0.35, 0.5, math.radians(228), math.radians(132)), k.close_path())
    steel(ctx, crescent, base="#E8EAF6", edge="#9FA8DA", split=-0.13, outline="#1A237E", shine=False)
    ctx.arc(0.27, -0.35, 0.47, math.radians(125), math.radians(235))
    ctx.set_line_width(0.02)
    src(ctx, "#FFFFFF", 0.8)
    ctx.stroke()
    for x, y in [(0.12, -0.6), (0.16, -0.1)]:
        poly(ctx, star_pts(5, 0.05, 0.02, x, y))
        src(ctx, "#FFD54F")
        ctx.fill()
    guard(ctx, 0.12, 0.32, 0.08, "#3949AB", 0.04)


@knife("FIRE")
def fire(ctx):
    handle(ctx, 0.14, 0.84, 0.18, "#212121", 0.07, bands=(0.3, 0.68), band_c="#D84315")
    def blade(k):
        k.move_to(-0.13, 0.08)
        pts_l = [(-0.13, -0.1), (-0.19, -0.25), (-0.12, -0.35), (-0.17, -0.52), (-0.09, -0.6), (-0.11, -0.75)]
        for p in pts_l:
            k.line_to(*p)
        k.line_to(0.0, -0.93)
        for x, y in reversed(pts_l):
            k.line_to(-x * 0.9, y + 0.04)
        k.line_to(0.13, 0.08)
        k.close_path()
    ctx.save()
    ctx.new_path()
    blade(ctx)
    ctx.clip()
    ctx.new_path()
    for y0, y1, c in ((-1, 0.2, "#D50000"), (-0.7, 0.2, "#FF3D00"), (-0.45, 0.2, "#FF9100"), (-0.2, 0.2, "#FFD600")):
        smooth_closed(ctx, [(0, y0), (0.22, (y0 + y1) / 2), (0, y1), (-0.22, (y0 + y1) / 2)])
        src(ctx, c)
        ctx.fill()
    ctx.restore()
    blade(ctx)
    ctx.set_line_width(LW)
    src(ctx, "#7F0000")
    ctx.stroke()
    guard(ctx, 0.11, 0.4, 0.09, "#424242", 0.045)
    flame = star_pts(3, 0.09, 0.04, 0, 0.9, -math.pi / 2)
    poly(ctx, flame)
    src(ctx, "#FF6D00")
    ctx.fill()


def render_knives(manifest):
    for name, fn in KNIVES:
        s, _ = fitted(fn, W_UNITS, H_UNITS, margin=1)
        path = save(s, "Sprites/Knives/" + name)
        manifest.add(path, s, "Knife", Name=name)
