"""Wooden shields (planks that orbit the food), the boss's special shields (steel, stone, spiked), and the
turret with its bullet. Shapes are lists of parts in world units (y up, angles counter-clockwise in degrees);
the same parts give the picture and the collider outlines."""
import math

import cairo

from common import (world_surface, save, src, rgb, dark, light, circle, poly, rrect, star_pts, rng, PPU)

WOOD_R = 2.45    # orbit distance of a wooden shield (centre line of the planks)
WOOD_T = 0.44
SPECIAL_R = 2.85  # special shields ring the boss outside its stuck knives
SPECIAL_T = 0.4

STYLES = {
    "wood": ("#C98B4F", "#7A4A22", "#E6B07A"),
    "steel": ("#A7B6C2", "#37474F", "#E3ECF2"),
    "stone": ("#A1A1A8", "#45454D", "#CFCFD6"),
    "iron": ("#6C7A86", "#1F272E", "#A9B7C2"),
    "gold": ("#F2B632", "#7A5200", "#FFE38A"),
    "hazard": ("#FFC928", "#3A2E00", "#FFE98A"),
}


# ------------------------------------------------------------------ geometry of the parts (world, y up)

def band_pts(r, t, a0, a1, cx=0.0, cy=0.0, step=4.0):
    n = max(2, int(abs(a1 - a0) / step) + 1)
    outer = [(cx + (r + t / 2) * math.cos(math.radians(a0 + (a1 - a0) * i / (n - 1))),
              cy + (r + t / 2) * math.sin(math.radians(a0 + (a1 - a0) * i / (n - 1)))) for i in range(n)]
    inner = [(cx + (r - t / 2) * math.cos(math.radians(a0 + (a1 - a0) * i / (n - 1))),
              cy + (r - t / 2) * math.sin(math.radians(a0 + (a1 - a0) * i / (n - 1)))) for i in range(n)]
    return outer + inner[::-1]


def rect_pts(cx, cy, length, t, rot):
    c, s = math.cos(math.radians(rot)), math.sin(math.radians(rot))
    out = []
    for x, y in ((-length / 2, -t / 2), (length / 2, -t / 2), (length / 2, t / 2), (-length / 2, t / 2)):
        out.append((cx + x * c - y * s, cy + x * s + y * c))
    return out


def circle_pts(cx, cy, r, n=16):
    return [(cx + r * math.cos(2 * math.pi * i / n), cy + r * math.sin(2 * math.pi * i / n)) for i in range(n)]


def ccw(pts):
    a = 0.0
    for i in range(len(pts)):
        x0, y0 = pts[i]
        x1, y1 = pts[(i + 1) % len(pts)]
        a += x0 * y1 - x1 * y0
    return pts if a > 0 else pts[::-1]


# ------------------------------------------------------------------ drawing (converts y up to y down)

def to_ctx(pts):
    return [(x, -y) for x, y in pts]


def styled_fill(ctx, pts, style, inner_pts=None, lw=0.05):
    base, outline, lit = (rgb(c) for c in STYLES[style])
    p = to_ctx(pts)
    poly(ctx, p)
    src(ctx, base)
    ctx.fill()
    if inner_pts is not None:
        poly(ctx, to_ctx(inner_pts))
        src(ctx, dark(base, 0.2))
        ctx.fill()
    return base, outline, lit


def stroke_outline(ctx, pts, style, lw=0.05):
    poly(ctx, to_ctx(pts))
    ctx.set_line_width(lw)
    src(ctx, STYLES[style][1])
    ctx.stroke()


def rivet(ctx, x, y, r=0.05, c="#E3ECF2", oc="#37474F"):
    circle(ctx, x, -y, r)
    src(ctx, c)
    ctx.fill_preserve()
    ctx.set_line_width(0.02)
    src(ctx, oc)
    ctx.stroke()
    circle(ctx, x - r * 0.3, -y - r * 0.3, r * 0.35)
    src(ctx, (1, 1, 1), 0.8)
    ctx.fill()


def draw_band(ctx, r, t, a0, a1, style, cx=0.0, cy=0.0, seams=None, rivets=True):
    pts = band_pts(r, t, a0, a1, cx, cy)
    shade = band_pts(r - t * 0.22, t * 0.56, a0, a1, cx, cy)
    base, outline, lit = styled_fill(ctx, pts, style)
    # darker inner third, light line near the outer edge
    poly(ctx, to_ctx(band_pts(r - t * 0.32, t * 0.36, a0, a1, cx, cy)))
    src(ctx, dark(base, 0.18))
    ctx.fill()
    ctx.new_path()
    ctx.arc_negative(cx, -cy, r + t * 0.28, -math.radians(a0) - 0.02 * 0, -math.radians(a1))
    ctx.set_line_width(t * 0.1)
    src(ctx, lit, 0.8)
    ctx.stroke()
    span = a1 - a0
    if style == "wood":
        g = rng(int(r * 100 + span))
        # grain
        for k in range(3):
            rr = r - t * 0.25 + k * t * 0.22
            ctx.new_path()
            ctx.arc_negative(cx, -cy, rr, -math.radians(a0 + 1), -math.radians(a1 - 1))
            ctx.set_line_width(0.018)
            src(ctx, dark(base, 0.3), 0.45)
            ctx.stroke()
        n = max(1, int(round(span / 22.0)))
        for i in range(1, n):
            a = math.radians(a0 + span * i / n)
            ctx.move_to(cx + (r - t / 2) * math.cos(a), -(cy + (r - t / 2) * math.sin(a)))
            ctx.line_to(cx + (r + t / 2) * math.cos(a), -(cy + (r + t / 2) * math.sin(a)))
            ctx.set_line_width(0.04)
            src(ctx, outline)
            ctx.stroke()
        for i in range(n):
            for side in (0.2, 0.8):
                a = math.radians(a0 + span * (i + side) / n)
                for dr in (-t * 0.22, t * 0.22):
                    x, y = cx + (r + dr) * math.cos(a), cy + (r + dr) * math.sin(a)
                    rivet(ctx, x, y, 0.032, "#B0BEC5", "#37474F")
    elif style == "stone":
        n = max(1, int(round(span / 18.0)))
        for i in range(1, n):
            a = math.radians(a0 + span * i / n)
            ctx.move_to(cx + (r - t / 2) * math.cos(a), -(cy + (r - t / 2) * math.sin(a)))
            ctx.line_to(cx + (r + t / 2) * math.cos(a), -(cy + (r + t / 2) * math.sin(a)))
            ctx.set_line_width(0.035)
            src(ctx, outline, 0.8)
            ctx.stroke()
    elif style == "hazard":
        ctx.save()
        poly(ctx, to_ctx(pts))
        ctx.clip()
        n = int(span / 8)
        for i in range(n):
            a = math.radians(a0 + span * (i + 0.5) / n)
            b = math.radians(a0 + span * (i + 0.5) / n + 4)
            ctx.move_to(cx + (r - t) * math.cos(a), -(cy + (r - t) * math.sin(a)))
            ctx.line_to(cx + (r + t) * math.cos(b), -(cy + (r + t) * math.sin(b)))
            ctx.set_line_width(0.12)
            src(ctx, "#263238")
            ctx.stroke()
        ctx.restore()
    elif rivets:
        n = max(2, int(round(span / 14.0)))
        for i in range(n):
            a = math.radians(a0 + span * (i + 0.5) / n)
            rivet(ctx, cx + r * math.cos(a), cy + r * math.sin(a), 0.055)
    stroke_outline(ctx, pts, style, 0.055)
    return [ccw(pts)]


def draw_bar(ctx, cx, cy, length, t, rot, style, spikes=False):
    pts = rect_pts(cx, cy, length, t, rot)
    colliders = [ccw(pts)]
    base, outline, lit = (rgb(c) for c in STYLES[style])
    c, s = math.cos(math.radians(rot)), math.sin(math.radians(rot))
    # the outward normal of a bar is away from the centre
    nx, ny = -s, c
    if nx * cx + ny * cy < 0:
        nx, ny = -nx, -ny
    if spikes:
        n = int(length / 0.4)
        for i in range(n):
            u = -length / 2 + length * (i + 0.5) / n
            bx, by = cx + u * c + nx * t / 2, cy + u * s + ny * t / 2
            tri = [(bx - 0.12 * c, by - 0.12 * s), (bx + nx * 0.24, by + ny * 0.24), (bx + 0.12 * c, by + 0.12 * s)]
            poly(ctx, to_ctx(tri))
            src(ctx, "#CFD8DC")
            ctx.fill_preserve()
            ctx.set_line_width(0.035)
            src(ctx, "#263238")
            ctx.stroke()
    styled_fill(ctx, pts, style)
    inner = rect_pts(cx - nx * t * 0.3, cy - ny * t * 0.3, length, t * 0.4, rot)
    poly(ctx, to_ctx(inner))
    src(ctx, dark(base, 0.18))
    ctx.fill()
    hi = rect_pts(cx + nx * t * 0.3, cy + ny * t * 0.3, length * 0.96, t * 0.08, rot)
    poly(ctx, to_ctx(hi))
    src(ctx, lit, 0.8)
    ctx.fill()
    if style == "hazard":
        ctx.save()
        poly(ctx, to_ctx(pts))
        ctx.clip()
        n = int(length / 0.3)
        for i in range(n + 2):
            u = -length / 2 + length * i / n
            ctx.move_to(cx + u * c - nx * t, -(cy + u * s - ny * t))
            ctx.line_to(cx + (u + 0.2) * c + nx * t, -(cy + (u + 0.2) * s + ny * t))
            ctx.set_line_width(0.12)
            src(ctx, "#263238")
            ctx.stroke()
        ctx.restore()
    else:
        n = max(2, int(length / 0.55))
        for i in range(n):
            u = -length / 2 + length * (i + 0.5) / n
            rivet(ctx, cx + u * c, cy + u * s, 0.055)
    stroke_outline(ctx, pts, style, 0.055)
    return colliders


def draw_ball(ctx, cx, cy, r, style, spikes=0, saw=False):
    base, outline, lit = (rgb(c) for c in STYLES[style])
    if spikes:
        if saw:
            pts = []
            for i in range(spikes):
                a = 2 * math.pi * i / spikes
                b = 2 * math.pi * (i + 0.8) / spikes
                pts.append((cx + r * 1.38 * math.cos(a), cy + r * 1.38 * math.sin(a)))
                pts.append((cx + r * 0.98 * math.cos(b), cy + r * 0.98 * math.sin(b)))
        else:
            pts = [(cx + x, cy + y) for x, y in star_pts(spikes, r * 1.42, r * 0.9, 0, 0, 0)]
        poly(ctx, to_ctx(pts))
        src(ctx, "#CFD8DC")
        ctx.fill_preserve()
        ctx.set_line_width(0.045)
        src(ctx, "#263238")
        ctx.stroke()
    circle(ctx, cx, -cy, r)
    src(ctx, base)
    ctx.fill()
    circle(ctx, cx + r * 0.12, -cy + r * 0.15, r * 0.82)
    src(ctx, dark(base, 0.15))
    ctx.fill()
    circle(ctx, cx - r * 0.05, -cy - r * 0.05, r * 0.75)
    src(ctx, base)
    ctx.fill()
    ctx.save()
    ctx.translate(cx - r * 0.35, -cy - r * 0.38)
    ctx.rotate(-0.7)
    ctx.scale(r * 0.3, r * 0.16)
    ctx.arc(0, 0, 1, 0, 2 * math.pi)
    ctx.restore()
    src(ctx, lit, 0.9)
    ctx.fill()
    if saw:
        circle(ctx, cx, -cy, r * 0.28)
        src(ctx, dark(base, 0.3))
        ctx.fill()
        rivet(ctx, cx, cy, r * 0.12)
    circle(ctx, cx, -cy, r)
    ctx.set_line_width(0.055)
    src(ctx, outline)
    ctx.stroke()
    rr = r * (1.2 if spikes else 1.0)
    return [ccw(circle_pts(cx, cy, rr))]


def draw_sector(ctx, r0, r1, a0, a1, style):
    pts = band_pts((r0 + r1) / 2, r1 - r0, a0, a1)
    base, outline, lit = styled_fill(ctx, pts, style)
    poly(ctx, to_ctx(band_pts(r0 + (r1 - r0) * 0.2, (r1 - r0) * 0.4, a0, a1)))
    src(ctx, dark(base, 0.18))
    ctx.fill()
    ctx.new_path()
    ctx.arc_negative(0, 0, r1 - 0.06, -math.radians(a0 + 2), -math.radians(a1 - 2))
    ctx.set_line_width(0.04)
    src(ctx, lit, 0.85)
    ctx.stroke()
    for k in range(3):
        a = math.radians(a0 + (a1 - a0) * (k + 0.5) / 3)
        rivet(ctx, (r0 + r1) / 2 * math.cos(a), (r0 + r1) / 2 * math.sin(a), 0.055)
    stroke_outline(ctx, pts, style, 0.055)
    return [ccw(pts)]


def draw_gear(ctx, r, t, a0, a1, style, teeth_every=12.0, saw=False):
    span = a1 - a0
    n = max(1, int(span / teeth_every))
    cols = []
    for i in range(n):
        a = a0 + span * (i + 0.5) / n
        w = teeth_every * 0.45
        if saw:
            tooth = [((r + t / 2 - 0.02) * math.cos(math.radians(a - w)), (r + t / 2 - 0.02) * math.sin(math.radians(a - w))),
                     ((r + t / 2 + 0.26) * math.cos(math.radians(a + w * 0.7)), (r + t / 2 + 0.26) * math.sin(math.radians(a + w * 0.7))),
                     ((r + t / 2 - 0.02) * math.cos(math.radians(a + w)), (r + t / 2 - 0.02) * math.sin(math.radians(a + w)))]
        else:
            tooth = band_pts(r + t / 2 + 0.1, 0.24, a - w / 2, a + w / 2, step=2.0)
        poly(ctx, to_ctx(tooth))
        src(ctx, STYLES[style][0])
        ctx.fill_preserve()
        ctx.set_line_width(0.05)
        src(ctx, STYLES[style][1])
        ctx.stroke()
    cols += draw_band(ctx, r, t, a0, a1, style)
    # the colliders cover the teeth too
    return [ccw(band_pts(r + 0.1, t + 0.2, a0, a1))]


# ------------------------------------------------------------------ the shield list

def wood_arc(deg):
    # pivot at the arc's middle on its centre line; the arc bulges towards +y
    return lambda ctx: draw_band(ctx, WOOD_R, WOOD_T, 90 - deg / 2, 90 + deg / 2, "wood", 0.0, -WOOD_R)


def wood_full(ctx):
    cols = []
    for q in range(4):
        draw_band(ctx, WOOD_R, WOOD_T, q * 90, q * 90 + 90, "wood")
        cols.append(ccw(band_pts(WOOD_R, WOOD_T, q * 90, q * 90 + 90)))
    return cols


WOOD = [
    ("Full", 360, wood_full),
    ("Half", 180, wood_arc(180)),
    ("Third", 120, wood_arc(120)),
    ("Fourth", 90, wood_arc(90)),
    ("Eighth", 45, wood_arc(45)),
]

R, T = SPECIAL_R, SPECIAL_T


def sq(ctx, half, frac, style, spikes=False, rot=0.0):
    cols = []
    for k in range(4):
        a = math.radians(rot + 90 * k)
        cx, cy = half * math.cos(a), half * math.sin(a)
        cols += draw_bar(ctx, cx, cy, 2 * half * frac, T, rot + 90 * k + 90, style, spikes)
    return cols


def corners(ctx, half, arm, style):
    cols = []
    for k in range(4):
        sx, sy = (1 if k in (0, 3) else -1), (1 if k < 2 else -1)
        cols += draw_bar(ctx, sx * half, sy * (half - arm / 2 + T / 2), arm, T, 90, "iron")
        cols += draw_bar(ctx, sx * (half - arm / 2 + T / 2), sy * half, arm, T, 0, "iron")
    return cols


SPECIAL = [
    ("HalfCircle", lambda c: draw_band(c, R, T, 0, 180, "steel")),
    ("FourthCircle", lambda c: draw_band(c, R, T, 45, 135, "steel")),
    ("Square", lambda c: sq(c, 2.6, 0.84, "steel")),
    ("Square_1", lambda c: sq(c, 2.6, 0.6, "stone")),
    ("Fan", lambda c: sum((draw_sector(c, 2.3, 3.15, a - 22, a + 22, "stone") for a in (90, 210, 330)), [])),
    ("Cover", lambda c: draw_band(c, R, T + 0.06, 135, 405, "stone")),
    ("Cover_1", lambda c: draw_band(c, R, T + 0.06, 20, 160, "steel") + draw_band(c, R, T + 0.06, 200, 340, "steel")),
    ("Fan_1", lambda c: sum((draw_sector(c, 2.3, 3.15, a - 28, a + 28, "gold") for a in (45, 135, 225, 315)), [])),
    ("Circle", lambda c: sum((draw_ball(c, R * math.cos(math.radians(a)), R * math.sin(math.radians(a)), 0.46, "steel")
                              for a in range(0, 360, 45)), [])),
    ("Square_2", lambda c: corners(c, 2.55, 1.5, "iron")),
    ("Rhombus", lambda c: sq(c, 2.45, 0.78, "gold", rot=45)),
    ("Gear", lambda c: sum((draw_gear(c, R, T, a, a + 100, "steel") for a in (40, 160, 280)), [])),
    ("Gear_1", lambda c: sum((draw_gear(c, R, T, a, a + 150, "iron", 10.0, saw=True) for a in (15, 195)), [])),
    ("Barrier", lambda c: draw_bar(c, 0, 2.75, 4.0, 0.5, 0, "hazard") + draw_bar(c, 0, -2.75, 4.0, 0.5, 0, "hazard")),
    ("FourCircle", lambda c: sum((draw_ball(c, R * math.cos(math.radians(a)), R * math.sin(math.radians(a)), 0.5, "iron", spikes=9)
                                  for a in (0, 90, 180, 270)), [])),
    ("ThreeCircle", lambda c: draw_ball(c, 0, 0, 0.55, "steel", spikes=14, saw=True)),
    ("SixthCircle", lambda c: draw_band(c, R, T, 60, 120, "steel")),
]


def flash(s):
    """A white silhouette of a picture: the hit flash drawn over a shield."""
    w, h = s.get_width(), s.get_height()
    f = cairo.ImageSurface(cairo.FORMAT_ARGB32, w, h)
    ctx = cairo.Context(f)
    ctx.set_source_rgb(1, 1, 1)
    ctx.mask_surface(s, 0, 0)
    return f


def extent(draw):
    """Half-size of a square canvas centred on the pivot that holds the drawing, from a trial render."""
    s, ctx = world_surface(8.0)
    cols = draw(ctx)
    s.flush()
    m = 0.0
    for c in cols:
        for x, y in c:
            m = max(m, abs(x), abs(y))
    return s, m, cols


def fmt(cols):
    return [[[round(x, 4), round(y, 4)] for x, y in c] for c in cols]


def render_shields(manifest):
    for size, deg, draw in WOOD:
        _, m, _ = extent(draw)
        units = math.ceil((m + 0.12) * 2 * PPU / 8) * 8 / PPU
        s, ctx = world_surface(units)
        cols = draw(ctx)
        s.flush()
        path = save(s, "Sprites/Shields/Wood_" + size)
        manifest.add(path, s, "WoodShield", Name=size, ArcRadius=WOOD_R, ArcDegrees=deg, Colliders=fmt(cols))
        fl = flash(s)
        fpath = save(fl, "Sprites/Shields/Wood_" + size + "_FX")
        manifest.add(fpath, fl, "WoodShieldFlash", Name=size)
    for name, draw in SPECIAL:
        _, m, _ = extent(draw)
        units = math.ceil((m + 0.3) * 2 * PPU / 8) * 8 / PPU
        s, ctx = world_surface(units)
        cols = draw(ctx)
        s.flush()
        path = save(s, "Sprites/Shields/Special_" + name)
        extra = {"Name": name, "Colliders": fmt(cols)}
        if name == "ThreeCircle":
            extra["OrbitRadius"] = SPECIAL_R
        manifest.add(path, s, "SpecialShield", **extra)
    render_turret(manifest)


def render_turret(manifest):
    # the turret: a chunky cannon seen from above, barrel along +y
    s, ctx = world_surface(1.25)
    ctx.save()
    rrect(ctx, -0.13, -0.6, 0.26, 0.62, 0.06)
    src(ctx, "#546E7A")
    ctx.fill_preserve()
    ctx.set_line_width(0.045)
    src(ctx, "#1F272E")
    ctx.stroke()
    ctx.rectangle(0.0, -0.58, 0.1, 0.58)
    src(ctx, "#37474F")
    ctx.fill()
    rrect(ctx, -0.17, -0.62, 0.34, 0.12, 0.04)
    src(ctx, "#263238")
    ctx.fill()
    ctx.restore()
    draw_ball(ctx, 0, 0, 0.36, "iron")
    poly(ctx, star_pts(3, 0.12, 0.06, 0, 0))
    src(ctx, "#E53935")
    ctx.fill()
    s.flush()
    manifest.add(save(s, "Sprites/Turret/Turret"), s, "Turret", Name="Turret")
    # the bullet: a glowing red shot
    b, ctx = world_surface(0.5)
    for r, a in ((0.24, 0.15), (0.2, 0.25), (0.16, 0.4)):
        circle(ctx, 0, 0, r)
        src(ctx, "#FF5252", a)
        ctx.fill()
    circle(ctx, 0, 0, 0.12)
    src(ctx, "#FF1744")
    ctx.fill_preserve()
    ctx.set_line_width(0.03)
    src(ctx, "#7F0000")
    ctx.stroke()
    circle(ctx, -0.04, -0.04, 0.045)
    src(ctx, "#FFCDD2")
    ctx.fill()
    b.flush()
    manifest.add(save(b, "Sprites/Turret/Bullet"), b, "Turret", Name="Bullet")
    # the muzzle flash, white so it can be tinted
    f, ctx = world_surface(0.75)
    poly(ctx, star_pts(7, 0.34, 0.14, 0, 0))
    src(ctx, "#FFFFFF", 0.9)
    ctx.fill()
    circle(ctx, 0, 0, 0.12)
    src(ctx, "#FFFFFF")
    ctx.fill()
    f.flush()
    manifest.add(save(f, "Sprites/Turret/MuzzleFlash"), f, "Turret", Name="MuzzleFlash")
