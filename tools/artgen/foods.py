"""The foods: 21 normal enemies and 20 bosses, each a function drawing into a centred world-unit context
(y down while drawing). Bosses are round (knives stick at radius 1.72), about 3.9 units across; normal
foods about 3.3 units across."""
import math

from common import (shaded, fill, circle, ellipse, blob, smooth_closed, smooth_open, rrect, poly, src, rgb,
                    dark, light, mix, star_pts, radial_pts, rng, OUTLINE)

NORMAL_CANVAS = 3.75   # 480 px
BOSS_CANVAS = 4.375    # 560 px

FOODS = []  # (name, display, boss, fx colour, draw, damage profile)


def food(name, display, boss, fx, inner=None):
    def deco(fn):
        FOODS.append(dict(name=name, display=display, boss=boss, fx=fx, draw=fn, inner=inner or fx))
        return fn
    return deco


def leaf(ctx, x, y, length, width, ang, c="#4CAF50"):
    ctx.save()
    ctx.translate(x, y)
    ctx.rotate(ang)
    def p(c2):
        c2.move_to(0, 0)
        c2.curve_to(length * 0.3, -width, length * 0.75, -width * 0.9, length, 0)
        c2.curve_to(length * 0.75, width * 0.9, length * 0.3, width, 0, 0)
        c2.close_path()
    shaded(ctx, p, c, bbox=(length / 2, 0, length / 2), hi_at=(-0.2, -0.35), hi_size=(0.45, 0.12), hi_rot=0.0,
           lw=OUTLINE * 0.8)
    ctx.move_to(length * 0.1, 0)
    ctx.curve_to(length * 0.4, -width * 0.1, length * 0.7, -width * 0.05, length * 0.9, 0)
    ctx.set_line_width(0.035)
    src(ctx, dark(c, 0.35))
    ctx.stroke()
    ctx.restore()


def stem(ctx, pts, w=0.14, c="#7A4E2D"):
    ctx.new_path()
    smooth_open(ctx, pts)
    ctx.set_line_width(w + OUTLINE * 1.6)
    src(ctx, dark(c, 0.55))
    ctx.stroke()
    smooth_open(ctx, pts)
    ctx.set_line_width(w)
    src(ctx, c)
    ctx.stroke()
    smooth_open(ctx, pts)
    ctx.set_line_width(w * 0.3)
    src(ctx, light(c, 0.35))
    ctx.stroke()


def dots(ctx, r, n, seed, rmin, rmax, size, c, a=1.0, inside=None, cx=0.0, cy=0.0):
    g = rng(seed)
    placed = []
    tries = 0
    while len(placed) < n and tries < n * 60:
        tries += 1
        ang = g.uniform(0, 2 * math.pi)
        d = math.sqrt(g.uniform((rmin / r) ** 2, (rmax / r) ** 2)) * r
        x, y = cx + d * math.cos(ang), cy + d * math.sin(ang)
        if inside and not inside(x, y):
            continue
        if any((x - px) ** 2 + (y - py) ** 2 < (size * 2.4) ** 2 for px, py in placed):
            continue
        placed.append((x, y))
    for x, y in placed:
        circle(ctx, x, y, size)
        src(ctx, c, a)
        ctx.fill()
    return placed


def seed_drop(ctx, x, y, ang, l, w, c, oc=None):
    ctx.save()
    ctx.translate(x, y)
    ctx.rotate(ang)
    ctx.move_to(0, -l / 2)
    ctx.curve_to(w, -l / 4, w * 0.7, l / 2, 0, l / 2)
    ctx.curve_to(-w * 0.7, l / 2, -w, -l / 4, 0, -l / 2)
    ctx.close_path()
    src(ctx, c)
    if oc:
        ctx.fill_preserve()
        ctx.set_line_width(0.02)
        src(ctx, oc)
        ctx.stroke()
    else:
        ctx.fill()
    ctx.restore()


def clip_to(ctx, path):
    ctx.new_path()
    path(ctx)
    ctx.clip()
    ctx.new_path()


def outline_only(ctx, path, c, lw=OUTLINE):
    ctx.new_path()
    path(ctx)
    ctx.set_line_width(lw)
    src(ctx, c)
    ctx.stroke()


# ====================================================================== normal foods

@food("Apple", "Apple", False, "#FFE9A8", inner="#FFF1C1")
def apple(ctx):
    def r(a):
        base = 1.5 * (1 + 0.05 * math.cos(2 * a))
        base -= 0.3 * math.exp(-((a - 1.5 * math.pi) / 0.32) ** 2)
        base -= 0.1 * math.exp(-((a - 0.5 * math.pi) / 0.3) ** 2)
        return base
    body = lambda c: blob(c, r, 120, 0, 0.12)
    stem(ctx, [(0.0, -1.0), (0.05, -1.45), (0.2, -1.72)], 0.15)
    leaf(ctx, 0.1, -1.4, 0.85, 0.3, -0.55, "#5CB85C")
    shaded(ctx, body, "#E8352B", bbox=(0, 0.12, 1.5))
    # a second, small highlight stripe on the right
    ellipse(ctx, 0.95, 0.1, 0.08, 0.3, 0.2)
    src(ctx, "#FFFFFF", 0.25)
    ctx.fill()


@food("Coconut", "Coconut", False, "#F4F1E8", inner="#FFFFFF")
def coconut(ctx):
    R = 1.62
    body = lambda c: blob(c, lambda a: R * (1 + 0.025 * math.sin(5 * a)), 90)
    shaded(ctx, body, "#7A4B2A", hi=False)
    ctx.save()
    clip_to(ctx, body)
    g = rng(11)
    for i in range(160):
        a = g.uniform(0, 2 * math.pi)
        d = g.uniform(1.2, 1.62)
        l = g.uniform(0.12, 0.3)
        ctx.move_to(d * math.cos(a), d * math.sin(a))
        ctx.line_to((d - l) * math.cos(a + 0.05), (d - l) * math.sin(a + 0.05))
        ctx.set_line_width(0.025)
        src(ctx, "#5A341B" if i % 2 else "#9A6A45", 0.9)
        ctx.stroke()
    ctx.restore()
    flesh = lambda c: circle(c, 0, 0, 1.22)
    shaded(ctx, flesh, "#FFFDF6", shade="#EDE6D6", outline="#6B4628", lw=0.05, shade_off=(-0.05, -0.06),
           hi=False, bbox=(0, 0, 1.22))
    water = lambda c: circle(c, 0, 0, 0.78)
    shaded(ctx, water, "#E9F3F2", shade="#D5E6E4", outline="#D9CFC0", lw=0.04, shade_off=(0.06, 0.08),
           bbox=(0, 0, 0.78), hi_at=(-0.35, -0.35), hi_size=(0.35, 0.16))


@food("Durian", "Durian", False, "#F6E27A", inner="#FBE98A")
def durian(ctx):
    n = 22
    def r(a):
        t = (a * n / (2 * math.pi)) % 1.0
        spike = 1 - abs(t - 0.5) * 2
        return 1.42 + 0.24 * spike ** 1.6 + 0.04 * math.sin(3 * a)
    def body(c):
        pts = radial_pts(r, n * 8)
        poly(c, pts)
    shaded(ctx, body, "#A4B83A", bbox=(0, 0, 1.5))
    g = rng(5)
    for ring, (rad, cnt) in enumerate([(1.1, 16), (0.72, 11), (0.35, 6)]):
        for i in range(cnt):
            a = 2 * math.pi * (i + 0.5 * (ring % 2)) / cnt + 0.1 * ring
            x, y = rad * math.cos(a), rad * math.sin(a)
            s = 0.17 - 0.02 * ring
            tri = [(x + s * math.cos(a), y + s * math.sin(a)),
                   (x + s * 0.8 * math.cos(a + 2.2), y + s * 0.8 * math.sin(a + 2.2)),
                   (x + s * 0.8 * math.cos(a - 2.2), y + s * 0.8 * math.sin(a - 2.2))]
            poly(ctx, tri)
            src(ctx, "#7E9226")
            ctx.fill_preserve()
            ctx.set_line_width(0.025)
            src(ctx, "#55651A")
            ctx.stroke()
            circle(ctx, x - 0.03, y - 0.04, 0.035)
            src(ctx, "#D8E57A", 0.8)
            ctx.fill()
    stem(ctx, [(0, 0), (0.02, -0.05)], 0.01)
    circle(ctx, 0, 0, 0.16)
    src(ctx, "#6E5A2A")
    ctx.fill_preserve()
    ctx.set_line_width(0.04)
    src(ctx, "#3F3214")
    ctx.stroke()


@food("Kiwi", "Kiwi", False, "#9BD14A", inner="#A6D65A")
def kiwi(ctx):
    rx, ry = 1.62, 1.48
    skin = lambda c: ellipse(c, 0, 0, rx, ry)
    shaded(ctx, skin, "#8A6238", hi=False)
    fl = lambda c: ellipse(c, 0, 0, rx - 0.16, ry - 0.16)
    shaded(ctx, fl, "#7FC241", shade="#6AAE34", outline="#5E4124", lw=0.04, shade_off=(-0.04, -0.05),
           hi=False, bbox=(0, 0, 1.4))
    # lighter rays of flesh
    for i in range(36):
        a = 2 * math.pi * i / 36
        ctx.move_to(0.45 * math.cos(a), 0.42 * math.sin(a))
        ctx.line_to(1.28 * math.cos(a), 1.16 * math.sin(a))
        ctx.set_line_width(0.05)
        src(ctx, "#A9DC64", 0.45)
        ctx.stroke()
    core = lambda c: ellipse(c, 0, 0, 0.5, 0.44)
    fill(ctx, core, "#F3F6D2")
    for i in range(30):
        a = 2 * math.pi * i / 30 + (0.08 if i % 2 else 0)
        d = 0.64 + (0.1 if i % 2 else 0)
        seed_drop(ctx, d * math.cos(a), d * 0.92 * math.sin(a), a + math.pi / 2, 0.16, 0.06, "#231A12")
    ellipse(ctx, -0.6, -0.72, 0.36, 0.14, -0.6)
    src(ctx, "#FFFFFF", 0.35)
    ctx.fill()


@food("Orange", "Orange", False, "#FFA726", inner="#FFB74D")
def orange(ctx):
    body = lambda c: blob(c, lambda a: 1.58 * (1 + 0.02 * math.cos(3 * a)), 90, 0, 0.05)
    shaded(ctx, body, "#FF9A1A", shade="#F07C0C", bbox=(0, 0.05, 1.58))
    dots(ctx, 1.5, 90, 3, 0.1, 1.45, 0.025, "#E07A10", 0.55, cx=0, cy=0.05)
    # calyx on top
    ctx.save()
    ctx.translate(0.05, -1.38)
    poly(ctx, star_pts(5, 0.22, 0.09))
    src(ctx, "#6DAE3A")
    ctx.fill_preserve()
    ctx.set_line_width(0.035)
    src(ctx, "#3D6B1E")
    ctx.stroke()
    ctx.restore()
    leaf(ctx, 0.15, -1.42, 0.8, 0.28, -0.35, "#4CAF50")


@food("PineApple", "Pineapple", False, "#FFD54F", inner="#FFE27A")
def pineapple(ctx):
    # crown
    for ang, l, w in [(-2.35, 0.85, 0.2), (-0.79, 0.85, 0.2), (-1.95, 1.0, 0.22), (-1.19, 1.0, 0.22), (-1.57, 1.12, 0.24)]:
        leaf(ctx, 0, -0.7, l, w, ang, "#3FA34D")
    body = lambda c: ellipse(c, 0, 0.42, 1.18, 1.28)
    shaded(ctx, body, "#F5B53A", shade="#E09525", bbox=(0, 0.45, 1.2))
    ctx.save()
    clip_to(ctx, body)
    for k in range(-8, 9):
        ctx.move_to(-1.5 + k * 0.34, -1.2)
        ctx.line_to(1.5 + k * 0.34, 2.1)
        ctx.move_to(1.5 + k * 0.34, -1.2)
        ctx.line_to(-1.5 + k * 0.34, 2.1)
    ctx.set_line_width(0.045)
    src(ctx, "#B8741A")
    ctx.stroke()
    for i in range(-6, 7):
        for j in range(-6, 8):
            x = i * 0.34 + (0.17 if j % 2 else 0)
            y = 0.45 + j * 0.17 * 1.1
            circle(ctx, x, y - 0.02, 0.035)
            src(ctx, "#FFE28A", 0.9)
            ctx.fill()
    ctx.restore()
    outline_only(ctx, body, dark("#F5B53A", 0.62))


@food("Watermelon", "Watermelon", False, "#FF5A6E", inner="#FF6B7D")
def watermelon(ctx):
    body = lambda c: ellipse(c, 0, 0, 1.65, 1.5)
    shaded(ctx, body, "#6CC04A", shade="#58A83B", hi=False, bbox=(0, 0, 1.6))
    ctx.save()
    clip_to(ctx, body)
    for k in range(-4, 5):
        pts = []
        for j in range(25):
            t = -1.6 + j * 3.2 / 24
            x0 = k * 0.42 + 0.08 * math.sin(j * 1.9)
            x = x0 * math.sqrt(max(0.0, 1 - (t / 1.6) ** 2)) * 1.25
            pts.append((x, t))
        smooth_open(ctx, pts)
        ctx.set_line_width(0.2)
        src(ctx, "#2E7D32")
        ctx.stroke()
    ctx.restore()
    ellipse(ctx, -0.6, -0.75, 0.42, 0.18, -0.6)
    src(ctx, "#FFFFFF", 0.35)
    ctx.fill()
    outline_only(ctx, body, "#1F4D22")
    circle(ctx, 0.0, -1.48, 0.07)
    src(ctx, "#7A5A2A")
    ctx.fill()


@food("Mushroom", "Mushroom", False, "#F4E3C8", inner="#FFF6E6")
def mushroom(ctx):
    st = lambda c: (c.move_to(-0.55, 0.0), c.curve_to(-0.62, 0.8, -0.72, 1.45, -0.2, 1.6),
                    c.line_to(0.25, 1.6), c.curve_to(0.75, 1.45, 0.62, 0.8, 0.55, 0.0), c.close_path())
    shaded(ctx, st, "#F6E9D2", shade="#E2CDAA", outline="#8A6A44", bbox=(0, 0.8, 0.7))
    cap = lambda c: (c.move_to(-1.65, 0.25), c.curve_to(-1.75, -1.1, -0.9, -1.55, 0, -1.55),
                     c.curve_to(0.9, -1.55, 1.75, -1.1, 1.65, 0.25),
                     c.curve_to(1.1, 0.45, -1.1, 0.45, -1.65, 0.25), c.close_path())
    shaded(ctx, cap, "#E53935", bbox=(0, -0.6, 1.5))
    ctx.save()
    clip_to(ctx, cap)
    for x, y, r in [(-0.85, -0.55, 0.28), (0.15, -1.0, 0.3), (0.95, -0.4, 0.24), (-0.2, -0.25, 0.18),
                    (-1.35, -0.05, 0.16), (1.45, -0.1, 0.14), (0.55, -0.05, 0.12), (-0.55, -1.15, 0.14)]:
        ellipse(ctx, x, y, r, r * 0.85)
        src(ctx, "#FFF8EE")
        ctx.fill()
    ctx.restore()
    outline_only(ctx, cap, dark("#E53935", 0.62))


# ---- numbered normal foods

@food("ENEMIES_01", "Strawberry", False, "#FF4D5E", inner="#FF8A95")
def strawberry(ctx):
    body = lambda c: (c.move_to(0, 1.72), c.curve_to(-0.9, 1.2, -1.62, 0.3, -1.5, -0.55),
                      c.curve_to(-1.4, -1.25, -0.6, -1.35, 0, -1.15), c.curve_to(0.6, -1.35, 1.4, -1.25, 1.5, -0.55),
                      c.curve_to(1.62, 0.3, 0.9, 1.2, 0, 1.72), c.close_path())
    shaded(ctx, body, "#EF2B3C", bbox=(0, 0, 1.5))
    g = rng(21)
    for j in range(7):
        y = -0.75 + j * 0.34
        half = 1.3 * math.sqrt(max(0.0, 1 - ((y + 0.2) / 1.9) ** 2)) - j * 0.08
        cnt = max(1, int(half / 0.3))
        for i in range(-cnt, cnt + 1):
            x = i * (half / max(cnt, 1)) * 0.9 + (0.12 if j % 2 else 0)
            if abs(x) > half:
                continue
            seed_drop(ctx, x, y, x * 0.35, 0.14, 0.06, "#FFE082", "#C79A2A")
    for ang, l in ((2.9, 0.75), (0.25, 0.75), (2.3, 0.8), (0.85, 0.8), (1.57, 0.6), (-2.7, 0.55), (-0.45, 0.55)):
        leaf(ctx, 0, -1.12, l, 0.2, ang, "#43A047")
    stem(ctx, [(0, -1.15), (0.08, -1.5), (0.22, -1.68)], 0.12, "#5D8A2E")


@food("ENEMIES_02", "Lemon", False, "#FFF176", inner="#FFF59D")
def lemon(ctx):
    body = lambda c: (c.move_to(-1.72, 0.05), c.curve_to(-1.5, -1.25, 1.5, -1.25, 1.72, -0.05),
                      c.curve_to(1.5, 1.2, -1.5, 1.3, -1.72, 0.05), c.close_path())
    shaded(ctx, body, "#FFE03A", shade="#F2C322", bbox=(0, 0, 1.3))
    dots(ctx, 1.3, 70, 8, 0.05, 1.0, 0.022, "#E3B51C", 0.6, inside=lambda x, y: (x / 1.5) ** 2 + (y / 0.85) ** 2 < 1)
    leaf(ctx, 1.45, -0.35, 0.75, 0.26, -1.2, "#4CAF50")


@food("ENEMIES_03", "Peach", False, "#FFB38A", inner="#FFC9A3")
def peach(ctx):
    def r(a):
        v = 1.55 * (1 + 0.04 * math.cos(2 * a))
        v -= 0.18 * math.exp(-((a - 1.5 * math.pi) / 0.3) ** 2)
        return v
    body = lambda c: blob(c, r, 120, 0, 0.12)
    shaded(ctx, body, "#FFA07A", shade="#F27A5C", bbox=(0, 0.12, 1.5))
    ctx.save()
    clip_to(ctx, body)
    circle(ctx, 0.55, 0.45, 1.0)
    src(ctx, "#FF6F61", 0.35)
    ctx.fill()
    ctx.restore()
    ctx.move_to(0.0, -1.2)
    ctx.curve_to(-0.55, -0.6, -0.5, 0.6, 0.0, 1.4)
    ctx.set_line_width(0.06)
    src(ctx, "#D9584A")
    ctx.stroke()
    stem(ctx, [(0.0, -1.15), (0.05, -1.45)], 0.14)
    leaf(ctx, 0.08, -1.4, 0.9, 0.3, -0.3, "#66BB6A")


@food("ENEMIES_04", "Pear", False, "#E6F29A", inner="#F4F8C8")
def pear(ctx):
    body = lambda c: (c.move_to(0, -1.35), c.curve_to(0.55, -1.35, 0.6, -0.7, 0.85, -0.2),
                      c.curve_to(1.45, 0.4, 1.35, 1.7, 0, 1.7), c.curve_to(-1.35, 1.7, -1.45, 0.4, -0.85, -0.2),
                      c.curve_to(-0.6, -0.7, -0.55, -1.35, 0, -1.35), c.close_path())
    stem(ctx, [(0, -1.2), (0.08, -1.6), (0.22, -1.78)], 0.13)
    leaf(ctx, 0.1, -1.5, 0.75, 0.26, -0.15, "#4CAF50")
    shaded(ctx, body, "#C6DC4A", shade="#A9C23A", bbox=(0, 0.4, 1.3))
    dots(ctx, 1.2, 40, 4, 0.2, 1.1, 0.025, "#8FA52E", 0.6, cx=0, cy=0.7)


@food("ENEMIES_06", "Tomato", False, "#FF4433", inner="#FF7A66")
def tomato(ctx):
    def r(a):
        return 1.62 * (1 + 0.045 * math.cos(2 * a))
    body = lambda c: blob(c, lambda a: r(a) * (0.95 + 0.025 * math.sin(a)), 120, 0, 0.05)
    shaded(ctx, body, "#F0382A", bbox=(0, 0.05, 1.55))
    for ang in (0.3, 1.55, 2.8, -2.3, -0.85):
        leaf(ctx, 0, -1.1, 0.62, 0.17, ang, "#3E9B3A")
    stem(ctx, [(0, -1.1), (0.06, -1.38), (0.18, -1.5)], 0.13, "#3E8A2E")


@food("ENEMIES_08", "Cherries", False, "#D81B60", inner="#F06292")
def cherries(ctx):
    stem(ctx, [(-0.7, 0.25), (-0.4, -0.6), (0.15, -1.5)], 0.1, "#6D8B2E")
    stem(ctx, [(0.75, 0.3), (0.55, -0.6), (0.15, -1.5)], 0.1, "#6D8B2E")
    leaf(ctx, 0.15, -1.5, 0.95, 0.32, -0.35, "#4CAF50")
    for cx, cy, rr in [(-0.7, 0.55, 1.0), (0.78, 0.62, 0.95)]:
        def c1(c, cx=cx, cy=cy, rr=rr):
            blob(c, lambda a: rr * (1 - 0.12 * math.exp(-((a - 1.5 * math.pi) / 0.35) ** 2)), 90, cx, cy)
        shaded(ctx, c1, "#C2185B", shade="#98104A", bbox=(cx, cy, rr))


@food("ENEMIES_09", "Avocado", False, "#C5E17A", inner="#D9EE9A")
def avocado(ctx):
    skin = lambda c: (c.move_to(0, -1.75), c.curve_to(0.75, -1.75, 0.8, -0.8, 1.1, -0.1),
                      c.curve_to(1.5, 0.8, 1.2, 1.75, 0, 1.75), c.curve_to(-1.2, 1.75, -1.5, 0.8, -1.1, -0.1),
                      c.curve_to(-0.8, -0.8, -0.75, -1.75, 0, -1.75), c.close_path())
    shaded(ctx, skin, "#2E6B2A", hi=False)
    fl = lambda c: (c.move_to(0, -1.55), c.curve_to(0.6, -1.55, 0.65, -0.7, 0.92, -0.08),
                    c.curve_to(1.28, 0.75, 1.0, 1.55, 0, 1.55), c.curve_to(-1.0, 1.55, -1.28, 0.75, -0.92, -0.08),
                    c.curve_to(-0.65, -0.7, -0.6, -1.55, 0, -1.55), c.close_path())
    ctx.save()
    clip_to(ctx, fl)
    src(ctx, "#BFE070")
    ctx.paint()
    circle(ctx, 0, 0.55, 1.05)
    src(ctx, "#EFF3A8")
    ctx.fill()
    ctx.restore()
    outline_only(ctx, fl, "#7FA63A", 0.03)
    pit = lambda c: circle(c, 0, 0.6, 0.62)
    shaded(ctx, pit, "#8D5A33", shade="#6E4122", bbox=(0, 0.6, 0.62), hi_at=(-0.35, -0.4), hi_size=(0.3, 0.16))


@food("ENEMIES_10", "Bananas", False, "#FFF59D", inner="#FFF8C4")
def bananas(ctx):
    def banana(c, ang, dx):
        c.save()
        c.translate(dx, 0.0)
        c.rotate(ang)
        def p(cc):
            cc.move_to(-0.2, -1.5)
            cc.curve_to(1.05, -1.0, 1.25, 0.7, 0.25, 1.68)
            cc.curve_to(0.08, 1.8, -0.14, 1.7, -0.08, 1.52)
            cc.curve_to(0.35, 0.6, 0.2, -0.55, -0.5, -1.25)
            cc.close_path()
        shaded(c, p, "#FFD93B", shade="#F0B71C", bbox=(0.4, 0.1, 0.9), hi_at=(-0.2, -0.3), hi_size=(0.1, 0.55),
               hi_rot=0.2)
        c.move_to(-0.2, -1.3)
        c.curve_to(0.7, -0.8, 0.85, 0.6, 0.15, 1.55)
        c.set_line_width(0.03)
        src(c, "#D9A21A", 0.8)
        c.stroke()
        circle(c, 0.15, 1.62, 0.07)
        src(c, "#5A3A1A")
        c.fill()
        c.restore()
    banana(ctx, 0.75, -0.35)
    banana(ctx, -0.55, -0.05)
    banana(ctx, 0.1, -0.2)
    # the crown where they join
    fill(ctx, lambda c: rrect(c, -0.6, -1.78, 0.46, 0.5, 0.12), "#8AA83A", outline="#3F5418", lw=0.05)
    fill(ctx, lambda c: rrect(c, -0.52, -1.86, 0.3, 0.14, 0.06), "#4E3A1E")


@food("ENEMIES_11", "Grapes", False, "#9C4DCC", inner="#C39BD3")
def grapes(ctx):
    stem(ctx, [(0.05, -0.6), (0.1, -1.35), (0.35, -1.65)], 0.12, "#7A5A2E")
    leaf(ctx, 0.12, -1.25, 1.0, 0.42, -0.15, "#66BB6A")
    rows = [(-1.05, [-0.9, -0.3, 0.3, 0.9]), (-0.45, [-1.1, -0.55, 0.0, 0.55, 1.1]),
            (0.1, [-0.85, -0.28, 0.28, 0.85]), (0.65, [-0.55, 0.0, 0.55]), (1.15, [-0.28, 0.28]), (1.58, [0.0])]
    for y, xs in rows:
        for x in xs:
            g = lambda c, x=x, y=y: ellipse(c, x, y, 0.36, 0.38)
            shaded(ctx, g, "#8E44AD", shade="#6C2F87", bbox=(x, y, 0.37), lw=0.05)


@food("ENEMIES_12", "Pomegranate", False, "#E53950", inner="#F06275")
def pomegranate(ctx):
    crown = [(-0.45, -1.1), (-0.5, -1.7), (-0.22, -1.42), (0, -1.8), (0.22, -1.42), (0.5, -1.7), (0.45, -1.1)]
    fill(ctx, lambda c: poly(c, crown), "#B71C3C", outline="#5E0A1D", lw=0.06)
    body = lambda c: blob(c, lambda a: 1.5 * (1 + 0.03 * math.cos(2 * a) - 0.05 * math.exp(-((a - 1.5 * math.pi) / 0.4) ** 2)), 120, 0, 0.22)
    shaded(ctx, body, "#D32F45", shade="#A81F35", bbox=(0, 0.22, 1.5))
    ctx.save()
    clip_to(ctx, body)
    circle(ctx, 0.8, 0.9, 0.9)
    src(ctx, "#8E1A30", 0.25)
    ctx.fill()
    ctx.restore()
    fill(ctx, lambda c: ellipse(c, 0, -1.1, 0.42, 0.12), "#7A1025")


@food("ENEMIES_13", "Eggplant", False, "#EADCF5", inner="#F3EAD2")
def eggplant(ctx):
    ctx.save()
    ctx.rotate(0.6)
    body = lambda c: (c.move_to(0, -1.35), c.curve_to(0.7, -1.35, 0.72, -0.6, 0.95, 0.0),
                      c.curve_to(1.25, 0.9, 0.95, 1.9, 0, 1.9), c.curve_to(-0.95, 1.9, -1.25, 0.9, -0.95, 0.0),
                      c.curve_to(-0.72, -0.6, -0.7, -1.35, 0, -1.35), c.close_path())
    ctx.translate(0, -0.2)
    shaded(ctx, body, "#6A2C91", shade="#4E1D6D", bbox=(0, 0.3, 1.1), hi_at=(-0.38, -0.4), hi_size=(0.15, 0.45), hi_rot=0.1)
    cap = lambda c: (c.move_to(-0.75, -0.9), c.curve_to(-0.5, -1.2, -0.35, -1.45, 0, -1.5),
                     c.curve_to(0.35, -1.45, 0.5, -1.2, 0.75, -0.9), c.line_to(0.42, -0.95), c.line_to(0.2, -0.62),
                     c.line_to(0, -0.95), c.line_to(-0.2, -0.62), c.line_to(-0.42, -0.95), c.close_path())
    shaded(ctx, cap, "#4C9A3A", hi=False, lw=0.05)
    stem(ctx, [(0, -1.45), (0.02, -1.8), (0.15, -1.95)], 0.16, "#5C8A30")
    ctx.restore()


@food("ENEMIES_14", "Dragon fruit", False, "#F2F2F2", inner="#FFFFFF")
def dragonfruit(ctx):
    body = lambda c: ellipse(c, 0, 0.05, 1.38, 1.55)
    # scales sticking out
    for i, (a, l) in enumerate([(-2.6, 0.7), (-1.9, 0.6), (-0.5, 0.7), (-1.2, 0.6), (0.3, 0.65), (1.1, 0.55),
                                (2.0, 0.6), (2.9, 0.65), (-3.3, 0.5)]):
        x, y = 1.2 * math.cos(a), 1.35 * math.sin(a)
        leaf(ctx, x, y, l, 0.22, a + 0.6, "#7CB342")
    shaded(ctx, body, "#EC407A", shade="#C2185B", bbox=(0, 0.05, 1.4))
    ctx.save()
    clip_to(ctx, body)
    for x, y, a in [(-0.6, -0.7, 0.4), (0.5, -0.4, -0.5), (-0.4, 0.45, 0.6), (0.55, 0.75, -0.4), (0.0, -1.2, 0.1),
                    (-1.0, 0.0, 0.9), (1.05, 0.1, -0.9), (0.0, 1.35, 0.0)]:
        ctx.save()
        ctx.translate(x, y)
        ctx.rotate(a)
        ctx.move_to(-0.3, 0.12)
        ctx.curve_to(-0.1, -0.05, 0.1, -0.2, 0.35, -0.28)
        ctx.curve_to(0.2, 0.0, 0.0, 0.15, -0.3, 0.12)
        src(ctx, "#9CCC65")
        ctx.fill_preserve()
        ctx.set_line_width(0.03)
        src(ctx, "#558B2F")
        ctx.stroke()
        ctx.restore()
    ctx.restore()
    outline_only(ctx, body, dark("#EC407A", 0.62))


@food("ENEMIES_23", "Mango", False, "#FFB300", inner="#FFCA28")
def mango(ctx):
    body = lambda c: (c.move_to(-0.3, -1.45), c.curve_to(0.9, -1.6, 1.7, -0.6, 1.55, 0.45),
                      c.curve_to(1.4, 1.4, 0.4, 1.75, -0.5, 1.5), c.curve_to(-1.5, 1.2, -1.75, 0.1, -1.4, -0.6),
                      c.curve_to(-1.15, -1.15, -0.8, -1.4, -0.3, -1.45), c.close_path())
    shaded(ctx, body, "#FFB020", shade="#F08A18", bbox=(0, 0, 1.5))
    ctx.save()
    clip_to(ctx, body)
    circle(ctx, -1.1, -1.0, 1.2)
    src(ctx, "#E53935", 0.45)
    ctx.fill()
    circle(ctx, 1.2, 1.3, 1.1)
    src(ctx, "#FFD54F", 0.4)
    ctx.fill()
    ctx.restore()
    outline_only(ctx, body, dark("#FFB020", 0.62))
    stem(ctx, [(-0.55, -1.38), (-0.65, -1.6)], 0.12)
    leaf(ctx, -0.6, -1.52, 0.85, 0.28, -0.2, "#43A047")
    ellipse(ctx, -0.55, -0.7, 0.38, 0.16, -0.7)
    src(ctx, "#FFFFFF", 0.35)
    ctx.fill()


# ====================================================================== bosses

@food("Hamburger", "Hamburger", True, "#FFCC80", inner="#F5D9A8")
def hamburger(ctx):
    ctx.save()
    ctx.translate(0, 0.2)
    bot = lambda c: rrect(c, -1.78, 0.72, 3.56, 0.8, 0.38)
    shaded(ctx, bot, "#E9A04A", shade="#CF8434", bbox=(0, 1.1, 1.6), hi_at=(-0.4, -0.2), hi_size=(0.35, 0.06), hi_rot=0)
    pat = lambda c: rrect(c, -1.95, 0.05, 3.9, 0.78, 0.36)
    shaded(ctx, pat, "#6D3B22", shade="#4E2713", bbox=(0, 0.4, 1.8), hi_at=(-0.45, -0.22), hi_size=(0.3, 0.05), hi_rot=0)
    g = rng(8)
    for i in range(26):
        x, y = g.uniform(-1.7, 1.7), g.uniform(0.22, 0.65)
        circle(ctx, x, y, 0.03)
        src(ctx, "#3A1D0E")
        ctx.fill()
    # cheese
    ch = [(-1.9, -0.18), (1.9, -0.18), (1.85, 0.12), (1.2, 0.12), (0.95, 0.55), (0.7, 0.12), (-0.4, 0.12),
          (-0.65, 0.6), (-0.9, 0.12), (-1.85, 0.12)]
    fill(ctx, lambda c: smooth_closed(c, ch, 0.3), "#FFC61A", outline="#B8860B", lw=0.05)
    # lettuce
    lt = []
    for i in range(33):
        x = -2.0 + 4.0 * i / 32
        lt.append((x, -0.2 + (0.12 if i % 2 else -0.02)))
    lt += [(2.0, -0.45), (-2.0, -0.45)]
    fill(ctx, lambda c: smooth_closed(c, lt, 0.5), "#66BB3A", outline="#2E6B1A", lw=0.05)
    # tomato peeks
    fill(ctx, lambda c: rrect(c, -1.7, -0.52, 3.4, 0.22, 0.1), "#E53935", outline="#8E1B1B", lw=0.045)
    top = lambda c: (c.move_to(-1.95, -0.42), c.curve_to(-2.0, -1.55, -1.1, -2.12, 0, -2.12),
                     c.curve_to(1.1, -2.12, 2.0, -1.55, 1.95, -0.42), c.curve_to(1.2, -0.3, -1.2, -0.3, -1.95, -0.42),
                     c.close_path())
    shaded(ctx, top, "#F2A94E", shade="#D98A32", bbox=(0, -1.2, 1.8))
    for x, y, a in [(-1.1, -1.3, 0.5), (-0.45, -1.7, -0.3), (0.3, -1.45, 0.2), (0.95, -1.75, -0.6), (1.25, -1.05, 0.3),
                    (-0.2, -0.95, -0.2), (0.6, -0.85, 0.7), (-1.4, -0.75, -0.5), (-0.8, -0.75, 0.1)]:
        ellipse(ctx, x, y, 0.11, 0.06, a)
        src(ctx, "#FFF6DC")
        ctx.fill_preserve()
        ctx.set_line_width(0.02)
        src(ctx, "#B07A3A")
        ctx.stroke()
    ctx.restore()


@food("Beef", "Steak", True, "#C62828", inner="#E57373")
def beef(ctx):
    def r(a):
        return 1.9 * (1 + 0.07 * math.cos(2 * a + 0.4) + 0.04 * math.sin(3 * a) + 0.02 * math.cos(5 * a))
    fat = lambda c: blob(c, r, 120)
    shaded(ctx, fat, "#FBE3C6", shade="#EBC79E", outline="#7A3E1E", bbox=(0, 0, 1.9))
    meat = lambda c: blob(c, lambda a: r(a) - 0.28, 120, 0.05, 0.03)
    shaded(ctx, meat, "#A8432A", shade="#86301B", outline="#5A1E0E", lw=0.04, bbox=(0, 0, 1.6))
    ctx.save()
    clip_to(ctx, meat)
    g = rng(14)
    for i in range(6):
        x, y = g.uniform(-1.1, 1.1), g.uniform(-1.1, 1.1)
        ellipse(ctx, x, y, g.uniform(0.15, 0.3), g.uniform(0.04, 0.08), g.uniform(0, 3))
        src(ctx, "#D98A6A", 0.55)
        ctx.fill()
    for k in range(-3, 4):
        ctx.move_to(-2.2 + k * 0.55, -2.0)
        ctx.line_to(0.0 + k * 0.55, 2.0)
    ctx.set_line_width(0.13)
    src(ctx, "#4A1A0C", 0.85)
    ctx.stroke()
    ctx.restore()
    # bone
    bone = lambda c: blob(c, lambda a: 0.36 * (1 + 0.08 * math.sin(3 * a)), 40, -0.55, 0.55)
    fill(ctx, bone, "#FFF8EA", outline="#9C8466", lw=0.045)
    fill(ctx, lambda c: circle(c, -0.53, 0.56, 0.17), "#E8A0A0", outline="#B07070", lw=0.03)
    # rosemary sprig
    stem(ctx, [(0.55, -1.3), (1.0, -0.8), (1.3, -0.2)], 0.05, "#5D7A2E")
    for t in range(7):
        x, y = 0.62 + t * 0.11, -1.2 + t * 0.15
        leaf(ctx, x, y, 0.3, 0.07, -0.4 + (1.2 if t % 2 else -1.2), "#5E9A3A")


@food("Egg", "Fried egg", True, "#FFD54F", inner="#FFE082")
def egg(ctx):
    def r(a):
        return 1.9 * (1 + 0.06 * math.sin(3 * a + 0.5) + 0.04 * math.cos(5 * a) + 0.025 * math.sin(7 * a + 1))
    white = lambda c: blob(c, r, 120)
    shaded(ctx, white, "#FFFDF7", shade="#EEE8DC", outline="#B9A98E", bbox=(0, 0, 1.9), lit="#FFFFFF")
    ctx.save()
    clip_to(ctx, white)
    for rr, al in [(lambda a: r(a) - 0.12, 0.5), (lambda a: r(a) - 0.05, 0.4)]:
        blob(ctx, rr, 120)
        ctx.set_line_width(0.06)
        src(ctx, "#F2C48B", al)
        ctx.stroke()
    ctx.restore()
    yolk = lambda c: circle(c, 0.12, 0.05, 0.85)
    shaded(ctx, yolk, "#FFB300", shade="#F59100", outline="#C76A00", bbox=(0.12, 0.05, 0.85))


@food("Pizza", "Pizza", True, "#FF7043", inner="#FFCC80")
def pizza(ctx):
    R = 1.98
    crust = lambda c: blob(c, lambda a: R * (1 + 0.005 * math.sin(9 * a)), 120)
    shaded(ctx, crust, "#E5A04A", shade="#C9802F", outline="#7A4416", bbox=(0, 0, R))
    sauce = lambda c: blob(c, lambda a: 1.68 + 0.03 * math.sin(11 * a), 120)
    fill(ctx, sauce, "#D84315")
    cheese = lambda c: blob(c, lambda a: 1.56 + 0.07 * math.sin(13 * a) + 0.04 * math.sin(5 * a), 120)
    fill(ctx, cheese, "#FFD54F")
    ctx.save()
    clip_to(ctx, cheese)
    g = rng(31)
    for i in range(18):
        ellipse(ctx, g.uniform(-1.4, 1.4), g.uniform(-1.4, 1.4), g.uniform(0.15, 0.3), g.uniform(0.08, 0.15), g.uniform(0, 3))
        src(ctx, "#FFE98A", 0.8)
        ctx.fill()
    ctx.restore()
    for a, d in [(0.3, 1.05), (1.4, 0.9), (2.5, 1.1), (3.5, 0.95), (4.5, 1.1), (5.5, 0.95), (0, 0), (2.0, 0.45), (4.9, 0.5)]:
        x, y = d * math.cos(a), d * math.sin(a)
        p = lambda c, x=x, y=y: circle(c, x, y, 0.3)
        shaded(ctx, p, "#C62828", shade="#A01B1B", bbox=(x, y, 0.3), lw=0.035)
        for k in range(3):
            circle(ctx, x + 0.12 * math.cos(k * 2.1 + a), y + 0.12 * math.sin(k * 2.1 + a), 0.035)
            src(ctx, "#E57373")
            ctx.fill()
    for a, d in [(0.85, 1.3), (2.05, 1.25), (3.0, 0.5), (4.0, 1.3), (5.1, 1.25), (5.9, 0.5)]:
        x, y = d * math.cos(a), d * math.sin(a)
        circle(ctx, x, y, 0.12)
        src(ctx, "#263238")
        ctx.fill()
        circle(ctx, x, y, 0.05)
        src(ctx, "#D84315")
        ctx.fill()
    for a, d, rot in [(1.0, 0.55, 0.4), (3.9, 0.75, 2.0), (5.6, 1.4, -0.6), (2.9, 1.45, 1.2)]:
        leaf(ctx, d * math.cos(a), d * math.sin(a), 0.45, 0.16, rot, "#43A047")
    for k in range(4):
        a = k * math.pi / 4 + 0.2
        ctx.move_to(-1.62 * math.cos(a), -1.62 * math.sin(a))
        ctx.line_to(1.62 * math.cos(a), 1.62 * math.sin(a))
    ctx.set_line_width(0.03)
    src(ctx, "#B5651D", 0.55)
    ctx.stroke()


@food("Donut", "Donut", True, "#F48FB1", inner="#F8BBD0")
def donut(ctx):
    R, H = 1.96, 0.55
    dough = lambda c: (circle(c, 0, 0, R), circle(c, 0, 0, H))
    ctx.set_fill_rule(1)  # even-odd
    shaded(ctx, dough, "#E0A35A", shade="#C58238", outline="#7A4A1A", bbox=(0, 0, R), hi=False)
    def icing(c):
        smooth_closed(c, radial_pts(lambda a: 1.72 + 0.1 * math.sin(9 * a) + 0.05 * math.sin(4 * a + 1), 90))
        smooth_closed(c, radial_pts(lambda a: 0.76 + 0.04 * math.sin(7 * a), 40))
    shaded(ctx, icing, "#F06292", shade="#D94C7E", outline="#A0305A", bbox=(0, 0, R), lw=0.05)
    ctx.set_fill_rule(0)
    g = rng(12)
    cols = ["#FFFFFF", "#FFEB3B", "#4FC3F7", "#81C784", "#BA68C8", "#FF8A65"]
    for i in range(70):
        a = g.uniform(0, 2 * math.pi)
        d = g.uniform(0.9, 1.6)
        ctx.save()
        ctx.translate(d * math.cos(a), d * math.sin(a))
        ctx.rotate(g.uniform(0, math.pi))
        rrect(ctx, -0.1, -0.03, 0.2, 0.06, 0.03)
        src(ctx, cols[i % len(cols)])
        ctx.fill()
        ctx.restore()


@food("ENEMIES_05", "Cheese wheel", True, "#FFE082", inner="#FFECB3")
def cheese(ctx):
    rind = lambda c: circle(c, 0, 0, 1.98)
    shaded(ctx, rind, "#E8A93A", shade="#CF8D22", outline="#7A4E0E", bbox=(0, 0, 1.98), hi=False)
    body = lambda c: circle(c, 0, 0, 1.75)
    shaded(ctx, body, "#FFD45A", shade="#F4C040", outline="#B8861A", lw=0.04, bbox=(0, 0, 1.75))
    g = rng(9)
    holes = []
    while len(holes) < 13:
        x, y, r = g.uniform(-1.3, 1.3), g.uniform(-1.3, 1.3), g.uniform(0.12, 0.3)
        if math.hypot(x, y) + r > 1.55 or any(math.hypot(x - a, y - b) < r + c + 0.1 for a, b, c in holes):
            continue
        holes.append((x, y, r))
    for x, y, r in holes:
        circle(ctx, x, y, r)
        src(ctx, "#E0A82A")
        ctx.fill()
        circle(ctx, x + r * 0.18, y + r * 0.2, r * 0.78)
        src(ctx, "#F2BD3A")
        ctx.fill()
    # wedge lines
    for k in range(6):
        a = k * math.pi / 3 + 0.3
        ctx.move_to(0.08 * math.cos(a), 0.08 * math.sin(a))
        ctx.line_to(1.74 * math.cos(a), 1.74 * math.sin(a))
    ctx.set_line_width(0.03)
    src(ctx, "#C99A2A", 0.6)
    ctx.stroke()


@food("ENEMIES_07", "Strawberry cake", True, "#FFFFFF", inner="#FCE4EC")
def cake(ctx):
    base = lambda c: circle(c, 0, 0, 1.98)
    shaded(ctx, base, "#F7D9C4", shade="#E8BFA3", outline="#9A6A4A", bbox=(0, 0, 1.98), hi=False)
    cream = lambda c: blob(c, lambda a: 1.8 + 0.05 * math.sin(16 * a), 160)
    shaded(ctx, cream, "#FFFBF5", shade="#F1E6DA", outline="#C7AE96", lw=0.04, bbox=(0, 0, 1.8), lit="#FFFFFF")
    for i in range(12):
        a = 2 * math.pi * i / 12
        x, y = 1.45 * math.cos(a), 1.45 * math.sin(a)
        sw = lambda c, x=x, y=y: smooth_closed(c, star_pts(6, 0.28, 0.2, x, y, a), 0.6)
        shaded(ctx, sw, "#FFFFFF", shade="#EFE4D8", outline="#C7AE96", lw=0.03, bbox=(x, y, 0.28))
    for i in range(6):
        a = 2 * math.pi * i / 6 + 0.26
        x, y = 0.9 * math.cos(a), 0.9 * math.sin(a)
        ctx.save()
        ctx.translate(x, y)
        ctx.rotate(a + math.pi / 2)
        sb = lambda c: (c.move_to(0, 0.38), c.curve_to(-0.3, 0.2, -0.36, -0.18, -0.2, -0.3),
                        c.curve_to(-0.1, -0.36, 0.1, -0.36, 0.2, -0.3), c.curve_to(0.36, -0.18, 0.3, 0.2, 0, 0.38),
                        c.close_path())
        shaded(ctx, sb, "#E53945", bbox=(0, 0, 0.35), lw=0.04)
        for sx, sy in [(-0.1, -0.05), (0.1, 0.0), (0.0, 0.15), (-0.15, -0.2), (0.15, -0.2)]:
            circle(ctx, sx, sy, 0.022)
            src(ctx, "#FFE082")
            ctx.fill()
        poly(ctx, star_pts(4, 0.16, 0.06, 0, -0.3, -math.pi / 2))
        src(ctx, "#4CAF50")
        ctx.fill()
        ctx.restore()
    mint = lambda c: circle(c, 0, 0, 0.42)
    shaded(ctx, mint, "#F06292", bbox=(0, 0, 0.42), lw=0.04)
    leaf(ctx, 0.05, -0.2, 0.5, 0.17, -0.9, "#66BB6A")


@food("ENEMIES_15", "Sushi roll", True, "#FF8A65", inner="#FFFFFF")
def sushi(ctx):
    nori = lambda c: circle(c, 0, 0, 1.98)
    shaded(ctx, nori, "#263A2E", shade="#1A2A20", outline="#0D1510", bbox=(0, 0, 1.98), lit="#5A7A66")
    rice = lambda c: blob(c, lambda a: 1.7 + 0.04 * math.sin(14 * a), 140)
    fill(ctx, rice, "#FFFFFF")
    g = rng(15)
    ctx.save()
    clip_to(ctx, rice)
    for i in range(130):
        a, d = g.uniform(0, 2 * math.pi), math.sqrt(g.uniform(0, 1)) * 1.7
        ellipse(ctx, d * math.cos(a), d * math.sin(a), 0.1, 0.055, g.uniform(0, 3))
        src(ctx, "#E6E1D6", 0.9)
        ctx.fill_preserve()
        ctx.set_line_width(0.012)
        src(ctx, "#CFC8B8", 0.8)
        ctx.stroke()
    ctx.restore()
    outline_only(ctx, rice, "#1A2A20", 0.03)
    sal = lambda c: blob(c, lambda a: 0.82 + 0.05 * math.sin(3 * a), 60)
    shaded(ctx, sal, "#FF7A45", shade="#F0602C", outline="#B23A12", bbox=(0, 0, 0.85), lw=0.04)
    for k in range(5):
        a = k * 0.6 - 1.2
        ctx.move_to(0.75 * math.cos(a + 2.4), 0.75 * math.sin(a + 2.4))
        ctx.curve_to(0.1, 0.2 * k - 0.4, 0.3, 0.1 * k, 0.75 * math.cos(a - 0.5), 0.75 * math.sin(a - 0.5))
        ctx.set_line_width(0.06)
        src(ctx, "#FFD2BE", 0.7)
        ctx.stroke()
    cu = lambda c: ellipse(c, 0.42, 0.38, 0.3, 0.22, 0.6)
    fill(ctx, cu, "#7CB342", outline="#33691E", lw=0.035)
    av = lambda c: ellipse(c, -0.45, 0.35, 0.26, 0.2, -0.4)
    fill(ctx, av, "#DCE775", outline="#827717", lw=0.035)


@food("ENEMIES_16", "Chocolate chip cookie", True, "#D7A86E", inner="#E8C28E")
def cookie(ctx):
    body = lambda c: blob(c, lambda a: 1.96 * (1 + 0.02 * math.sin(6 * a) + 0.015 * math.sin(11 * a + 1)), 140)
    shaded(ctx, body, "#D9A35A", shade="#BD843C", outline="#6E4418", bbox=(0, 0, 1.96))
    ctx.save()
    clip_to(ctx, body)
    g = rng(16)
    for i in range(40):
        ellipse(ctx, g.uniform(-1.8, 1.8), g.uniform(-1.8, 1.8), g.uniform(0.08, 0.2), g.uniform(0.03, 0.06), g.uniform(0, 3))
        src(ctx, "#B07A35", 0.6)
        ctx.fill()
    ctx.restore()
    placed = []
    while len(placed) < 15:
        x, y = g.uniform(-1.5, 1.5), g.uniform(-1.5, 1.5)
        if math.hypot(x, y) > 1.55 or any(math.hypot(x - a, y - b) < 0.55 for a, b in placed):
            continue
        placed.append((x, y))
    for x, y in placed:
        pts = radial_pts(lambda a: 0.2 * (1 + 0.2 * math.sin(3 * a + x * 5)), 12, x, y)
        p = lambda c, pts=pts: smooth_closed(c, pts)
        shaded(ctx, p, "#4E2A14", shade="#3A1E0C", outline="#24110A", lw=0.03, bbox=(x, y, 0.2), lit="#8A5A3A")


@food("ENEMIES_17", "Pumpkin", True, "#FFA040", inner="#FFC870")
def pumpkin(ctx):
    ribs = [(-1.22, 0.78), (1.22, 0.78), (-0.68, 0.85), (0.68, 0.85), (0.0, 0.9)]
    for x, w in ribs:
        p = lambda c, x=x, w=w: ellipse(c, x, 0.15, w, 1.72)
        shaded(ctx, p, "#F57C1F" if abs(x) > 0.1 else "#FF8F2A", shade="#D9620E", outline="#7A3205",
               bbox=(x, 0.15, 1.0), hi_at=(-0.35, -0.45), hi_size=(0.15, 0.4), hi_rot=0.1)
    stem(ctx, [(0.0, -1.3), (0.05, -1.75), (0.35, -1.95)], 0.32, "#6D8B3A")
    leaf(ctx, 0.2, -1.5, 0.9, 0.3, 0.1, "#4CAF50")


@food("ENEMIES_18", "Melon bread", True, "#FFE0A0", inner="#FFF3D6")
def melonpan(ctx):
    body = lambda c: blob(c, lambda a: 1.95 * (1 + 0.015 * math.sin(5 * a)), 120)
    shaded(ctx, body, "#F7C25C", shade="#E4A23C", outline="#8A5A1A", bbox=(0, 0, 1.95))
    ctx.save()
    clip_to(ctx, body)
    for k in range(-6, 7):
        for sgn in (1, -1):
            ctx.move_to(-2.4, k * 0.55 - sgn * 2.4)
            ctx.line_to(2.4, k * 0.55 + sgn * 2.4)
    ctx.set_line_width(0.05)
    src(ctx, "#C78A2A", 0.9)
    ctx.stroke()
    g = rng(18)
    for i in range(220):
        a, d = g.uniform(0, 2 * math.pi), math.sqrt(g.uniform(0, 1)) * 1.9
        circle(ctx, d * math.cos(a), d * math.sin(a), 0.018)
        src(ctx, "#FFF3D0", 0.9)
        ctx.fill()
    ctx.restore()


@food("ENEMIES_19", "Steamed bun", True, "#FFF8E1", inner="#FFFFFF")
def bao(ctx):
    body = lambda c: blob(c, lambda a: 1.95 * (1 + 0.03 * math.sin(10 * a)), 160)
    shaded(ctx, body, "#FFF9EE", shade="#F0E4CE", outline="#B39A76", bbox=(0, 0, 1.95), lit="#FFFFFF")
    for i in range(14):
        a = 2 * math.pi * i / 14
        ctx.move_to(1.6 * math.cos(a), 1.6 * math.sin(a))
        ctx.curve_to(1.0 * math.cos(a + 0.35), 1.0 * math.sin(a + 0.35), 0.4 * math.cos(a + 0.7),
                     0.4 * math.sin(a + 0.7), 0.12 * math.cos(a + 1.0), 0.12 * math.sin(a + 1.0))
        ctx.set_line_width(0.045)
        src(ctx, "#D8C6A6")
        ctx.stroke()
    circle(ctx, 0, 0, 0.18)
    src(ctx, "#E9DCC3")
    ctx.fill()
    for x, y in [(-0.9, 0.75), (0.95, 0.7)]:
        ellipse(ctx, x, y, 0.25, 0.14)
        src(ctx, "#FFAB91", 0.45)
        ctx.fill()


@food("ENEMIES_20", "Pancakes", True, "#FFB74D", inner="#FFE0B2")
def pancakes(ctx):
    cake = lambda c: blob(c, lambda a: 1.96 * (1 + 0.02 * math.sin(4 * a + 1)), 120)
    shaded(ctx, cake, "#E9A24C", shade="#D08735", outline="#7A4A16", bbox=(0, 0, 1.96), hi=False)
    top = lambda c: blob(c, lambda a: 1.72 * (1 + 0.02 * math.sin(4 * a + 1)), 120, -0.04, -0.06)
    fill(ctx, top, "#F4BE6A")
    ctx.save()
    clip_to(ctx, top)
    circle(ctx, 0.1, 0.1, 1.3)
    src(ctx, "#E9A24C", 0.4)
    ctx.fill()
    ctx.restore()
    syrup = lambda c: blob(c, lambda a: 1.15 + 0.3 * max(0, math.sin(5 * a)) ** 3 + 0.08 * math.sin(3 * a), 120)
    shaded(ctx, syrup, "#B5651D", shade="#8E4A10", outline="#5A2A06", bbox=(0, 0, 1.2), lw=0.04, lit="#E8A060")
    butter = lambda c: rrect(c, -0.38, -0.38, 0.76, 0.7, 0.12)
    shaded(ctx, butter, "#FFF176", shade="#F2D94A", outline="#B8962A", bbox=(0, 0, 0.4), lw=0.04)
    for x, y in [(0.75, -0.6), (-0.8, 0.5), (0.5, 0.85)]:
        p = lambda c, x=x, y=y: circle(c, x, y, 0.16)
        shaded(ctx, p, "#3F51B5", shade="#283593", outline="#1A237E", bbox=(x, y, 0.16), lw=0.03)


@food("ENEMIES_21", "Fruit tart", True, "#FFD54F", inner="#FFF59D")
def tart(ctx):
    crust = lambda c: blob(c, lambda a: 1.96 + 0.06 * abs(math.sin(12 * a)), 180)
    shaded(ctx, crust, "#E8B566", shade="#CF9848", outline="#7A5220", bbox=(0, 0, 1.96), hi=False)
    cust = lambda c: circle(c, 0, 0, 1.58)
    fill(ctx, cust, "#FFE07A", outline="#C79A3A", lw=0.04)
    for i in range(8):
        a = 2 * math.pi * i / 8
        x, y = 1.12 * math.cos(a), 1.12 * math.sin(a)
        ctx.save()
        ctx.translate(x, y)
        ctx.rotate(a)
        k = lambda c: ellipse(c, 0, 0, 0.36, 0.3)
        shaded(ctx, k, "#8BC34A", shade="#689F38", outline="#33691E", lw=0.03, bbox=(0, 0, 0.33), hi=False)
        ellipse(ctx, 0, 0, 0.12, 0.09)
        src(ctx, "#F1F8E9")
        ctx.fill()
        for j in range(8):
            b = j * math.pi / 4
            circle(ctx, 0.2 * math.cos(b), 0.17 * math.sin(b), 0.02)
            src(ctx, "#1B1B1B")
            ctx.fill()
        ctx.restore()
    for i in range(6):
        a = 2 * math.pi * i / 6 + 0.4
        x, y = 0.55 * math.cos(a), 0.55 * math.sin(a)
        p = lambda c, x=x, y=y: circle(c, x, y, 0.2)
        shaded(ctx, p, "#E53935", bbox=(x, y, 0.2), lw=0.03)
    p = lambda c: circle(c, 0, 0, 0.22)
    shaded(ctx, p, "#5C6BC0", bbox=(0, 0, 0.22), lw=0.03)


@food("ENEMIES_22", "Cinnamon roll", True, "#E6B980", inner="#F5DDB5")
def cinnamon(ctx):
    body = lambda c: blob(c, lambda a: 1.95 * (1 + 0.02 * math.sin(3 * a)), 120)
    shaded(ctx, body, "#D99A52", shade="#BF7E38", outline="#6A3C12", bbox=(0, 0, 1.95))
    pts = []
    for i in range(300):
        t = i / 299
        a = t * 2 * math.pi * 3.2
        r = 0.12 + 1.7 * t
        pts.append((r * math.cos(a), r * math.sin(a)))
    smooth_open(ctx, pts)
    ctx.set_line_width(0.14)
    src(ctx, "#8A4A1A")
    ctx.stroke()
    smooth_open(ctx, pts)
    ctx.set_line_width(0.05)
    src(ctx, "#5A2A0A")
    ctx.stroke()
    ctx.save()
    clip_to(ctx, lambda c: circle(c, 0, 0, 1.8))
    ctx.rotate(-0.5)
    for k in range(6):
        y0 = -1.25 + k * 0.5
        pts = [(-2.0 + j * 0.25, y0 + 0.16 * math.sin(j * 1.3 + k)) for j in range(17)]
        smooth_open(ctx, pts)
        ctx.set_line_width(0.16)
        src(ctx, "#D9C7A8")
        ctx.stroke()
        smooth_open(ctx, pts)
        ctx.set_line_width(0.11)
        src(ctx, "#FFFDF5")
        ctx.stroke()
    ctx.restore()


@food("ENEMIES_24", "Waffle", True, "#FFCA28", inner="#FFE082")
def waffle(ctx):
    body = lambda c: circle(c, 0, 0, 1.97)
    shaded(ctx, body, "#F0B24A", shade="#D9962F", outline="#7A4E14", bbox=(0, 0, 1.97), hi=False)
    ctx.save()
    clip_to(ctx, lambda c: circle(c, 0, 0, 1.78))
    s = 0.44
    for i in range(-5, 5):
        for j in range(-5, 5):
            x, y = i * s + 0.05, j * s + 0.05
            rrect(ctx, x, y, s * 0.68, s * 0.68, 0.05)
            src(ctx, "#C9852A")
            ctx.fill()
            rrect(ctx, x + 0.03, y + 0.05, s * 0.62, s * 0.6, 0.05)
            src(ctx, "#D99638")
            ctx.fill()
    ctx.restore()
    outline_only(ctx, lambda c: circle(c, 0, 0, 1.78), "#B57A28", 0.04)
    cream = lambda c: smooth_closed(c, star_pts(7, 0.62, 0.44, 0, 0), 0.7)
    shaded(ctx, cream, "#FFFFFF", shade="#ECE6DE", outline="#B8A898", bbox=(0, 0, 0.6), lw=0.04)
    p = lambda c: circle(c, 0.05, -0.1, 0.2)
    shaded(ctx, p, "#D32F2F", bbox=(0.05, -0.1, 0.2), lw=0.03)


@food("ENEMIES_25", "Apple pie", True, "#D9A05B", inner="#F2C27A")
def pie(ctx):
    body = lambda c: blob(c, lambda a: 1.97 + 0.05 * math.sin(18 * a), 200)
    shaded(ctx, body, "#E6A955", shade="#CB8B36", outline="#6E4012", bbox=(0, 0, 1.97), hi=False)
    fillc = lambda c: circle(c, 0, 0, 1.62)
    fill(ctx, fillc, "#B5561E")
    ctx.save()
    clip_to(ctx, fillc)
    g = rng(25)
    for i in range(30):
        ellipse(ctx, g.uniform(-1.5, 1.5), g.uniform(-1.5, 1.5), 0.18, 0.1, g.uniform(0, 3))
        src(ctx, "#E8B04A", 0.7)
        ctx.fill()
    def strip(x0, y0, w, h):
        rrect(ctx, x0, y0, w, h, 0.1)
        src(ctx, "#F2BA62")
        ctx.fill_preserve()
        ctx.set_line_width(0.035)
        src(ctx, "#A86A22")
        ctx.stroke()
        rrect(ctx, x0 + 0.05, y0 + 0.04, w * 0.35 if w < h else w - 0.1, h - 0.08 if w < h else h * 0.3, 0.05)
        src(ctx, "#FFD58A", 0.6)
        ctx.fill()
    ctx.rotate(0.35)
    for k in range(-3, 4):
        strip(k * 0.46 - 0.14, -1.9, 0.28, 3.8)
    for j in range(-3, 4):
        strip(-1.9, j * 0.46 - 0.14, 3.8, 0.28)
        # the vertical strips go over every other crossing
        for k in range(-3, 4):
            if (j + k) % 2 == 0:
                x0, y0 = k * 0.46 - 0.14, j * 0.46 - 0.2
                ctx.save()
                ctx.rectangle(x0 - 0.02, y0, 0.32, 0.4)
                ctx.clip()
                strip(x0, -1.9, 0.28, 3.8)
                ctx.restore()
    ctx.restore()
    outline_only(ctx, fillc, "#7A4012", 0.04)


@food("ENEMIES_26", "Ramen bowl", True, "#FFE0B2", inner="#FFF3E0")
def ramen(ctx):
    bowl = lambda c: circle(c, 0, 0, 1.98)
    shaded(ctx, bowl, "#D84338", shade="#B52E24", outline="#5E1510", bbox=(0, 0, 1.98))
    ctx.save()
    for i in range(12):
        a = 2 * math.pi * i / 12
        ctx.arc(0, 0, 1.86, a, a + 0.25)
        ctx.set_line_width(0.07)
        src(ctx, "#FFFFFF", 0.7)
        ctx.stroke()
    ctx.restore()
    broth = lambda c: circle(c, 0, 0, 1.66)
    fill(ctx, broth, "#F0C98A", outline="#7A3A10", lw=0.045)
    ctx.save()
    clip_to(ctx, broth)
    for k in range(-6, 7):
        pts = [(-1.7 + j * 0.28, k * 0.22 + 0.07 * math.sin(j * 1.3 + k)) for j in range(14)]
        smooth_open(ctx, pts)
        ctx.set_line_width(0.09)
        src(ctx, "#FFE7A0")
        ctx.stroke()
        smooth_open(ctx, pts)
        ctx.set_line_width(0.02)
        src(ctx, "#D7A84E")
        ctx.stroke()
    # egg halves
    for x, y in [(-0.75, -0.6), (0.15, -0.95)]:
        e = lambda c, x=x, y=y: ellipse(c, x, y, 0.42, 0.34)
        fill(ctx, e, "#FFFFFF", outline="#B8A890", lw=0.03)
        p = lambda c, x=x, y=y: circle(c, x, y + 0.03, 0.2)
        fill(ctx, p, "#FF9800", outline="#E65100", lw=0.025)
    # pork slices
    for x, y, a in [(0.75, 0.3, 0.4), (0.35, 0.85, -0.3)]:
        p = lambda c, x=x, y=y, a=a: ellipse(c, x, y, 0.55, 0.38, a)
        shaded(ctx, p, "#E9B596", shade="#D8987A", outline="#8A4A2A", bbox=(x, y, 0.45), lw=0.03, hi=False)
        ellipse(ctx, x, y, 0.4, 0.25, a)
        ctx.set_line_width(0.05)
        src(ctx, "#B5654A", 0.6)
        ctx.stroke()
    # naruto
    nar = lambda c: circle(c, -0.7, 0.55, 0.35)
    fill(ctx, nar, "#FFFFFF", outline="#D0C6BC", lw=0.03)
    pts = [(-0.7 + 0.05 * t * math.cos(t), 0.55 + 0.05 * t * math.sin(t)) for t in [i * 0.3 for i in range(22)]]
    smooth_open(ctx, pts)
    ctx.set_line_width(0.05)
    src(ctx, "#EC407A")
    ctx.stroke()
    # nori & scallions
    fill(ctx, lambda c: rrect(c, 0.9, -1.2, 0.5, 0.9, 0.05), "#2E3B30", outline="#141A15", lw=0.03)
    g = rng(26)
    for i in range(16):
        x, y = g.uniform(-1.0, 1.1), g.uniform(-0.2, 1.3)
        circle(ctx, x, y, 0.07)
        src(ctx, "#7CB342")
        ctx.fill()
        circle(ctx, x, y, 0.03)
        src(ctx, "#DCEDC8")
        ctx.fill()
    ctx.restore()
    # chopsticks
    for dx in (0.0, 0.2):
        ctx.move_to(-1.9 + dx, 1.2)
        ctx.line_to(0.4 + dx, -1.6)
        ctx.set_line_width(0.16)
        src(ctx, "#5D3A1A")
        ctx.stroke()
        ctx.move_to(-1.9 + dx, 1.2)
        ctx.line_to(0.4 + dx, -1.6)
        ctx.set_line_width(0.1)
        src(ctx, "#C8955A")
        ctx.stroke()


@food("ENEMIES_27", "Mooncake", True, "#D7A15A", inner="#E8C07A")
def mooncake(ctx):
    body = lambda c: blob(c, lambda a: 1.86 + 0.12 * abs(math.cos(4 * a)) ** 0.5, 200)
    shaded(ctx, body, "#D4913F", shade="#B8752A", outline="#6A3A0E", bbox=(0, 0, 1.95))
    inner = lambda c: circle(c, 0, 0, 1.45)
    outline_only(ctx, inner, "#9A5A1E", 0.06)
    for i in range(8):
        a = 2 * math.pi * i / 8
        x, y = 0.95 * math.cos(a), 0.95 * math.sin(a)
        ctx.save()
        ctx.translate(x, y)
        ctx.rotate(a)
        ellipse(ctx, 0, 0, 0.38, 0.2)
        src(ctx, "#E8AC5A")
        ctx.fill_preserve()
        ctx.set_line_width(0.05)
        src(ctx, "#9A5A1E")
        ctx.stroke()
        ctx.restore()
    p = lambda c: smooth_closed(c, star_pts(5, 0.5, 0.3, 0, 0), 0.8)
    fill(ctx, p, "#E8AC5A", outline="#9A5A1E", lw=0.05)
    circle(ctx, 0, 0, 0.14)
    src(ctx, "#9A5A1E")
    ctx.fill()


@food("ENEMIES_28", "Paella", True, "#FFCA28", inner="#FFE082")
def paella(ctx):
    pan = lambda c: circle(c, 0, 0, 1.98)
    shaded(ctx, pan, "#3A3F47", shade="#262A30", outline="#121418", bbox=(0, 0, 1.98), lit="#8A929E")
    rice = lambda c: circle(c, 0, 0, 1.72)
    fill(ctx, rice, "#F4B62A", outline="#5A4A1A", lw=0.04)
    ctx.save()
    clip_to(ctx, rice)
    g = rng(28)
    for i in range(200):
        a, d = g.uniform(0, 2 * math.pi), math.sqrt(g.uniform(0, 1)) * 1.72
        ellipse(ctx, d * math.cos(a), d * math.sin(a), 0.08, 0.04, g.uniform(0, 3))
        src(ctx, "#FFD54F" if i % 3 else "#E09A1A", 0.9)
        ctx.fill()
    for i in range(14):
        a, d = g.uniform(0, 2 * math.pi), g.uniform(0.2, 1.5)
        circle(ctx, d * math.cos(a), d * math.sin(a), 0.07)
        src(ctx, "#66BB3A")
        ctx.fill()
    ctx.restore()
    for i in range(5):
        a = 2 * math.pi * i / 5 + 0.3
        x, y = 1.1 * math.cos(a), 1.1 * math.sin(a)
        ctx.save()
        ctx.translate(x, y)
        ctx.rotate(a)
        sh = lambda c: (c.arc(0, 0, 0.32, 0.6, 2 * math.pi - 0.6), c.arc_negative(0.05, 0, 0.14, 2 * math.pi - 0.9, 0.9),
                        c.close_path())
        shaded(ctx, sh, "#FF7043", shade="#E64A19", outline="#8A2A0A", bbox=(0, 0, 0.3), lw=0.035)
        ctx.restore()
    for x, y, a in [(-0.3, -0.35, 0.5), (0.45, 0.4, -0.8), (0.35, -0.55, 1.8)]:
        m = lambda c, x=x, y=y, a=a: ellipse(c, x, y, 0.34, 0.18, a)
        shaded(ctx, m, "#2B2D42", shade="#1A1B2A", outline="#0A0A12", bbox=(x, y, 0.3), lw=0.03, lit="#6A6E8A")
    ctx.save()
    ctx.translate(-0.5, 0.55)
    ctx.rotate(-0.5)
    lm = lambda c: (c.arc(0, 0, 0.45, math.pi, 2 * math.pi), c.close_path())
    fill(ctx, lm, "#FFF176", outline="#B8A020", lw=0.04)
    for k in range(5):
        b = math.pi + k * math.pi / 4
        ctx.move_to(0, 0)
        ctx.line_to(0.38 * math.cos(b), 0.38 * math.sin(b))
    ctx.set_line_width(0.025)
    src(ctx, "#E6D030")
    ctx.stroke()
    ctx.restore()
