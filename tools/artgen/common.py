"""Shared drawing helpers for the art generator: colours, paths, the food look, outlines, the manifest."""
import math
import os
import random

import cairo

PPU = 128  # pixels per world unit for every world sprite

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DATA = os.path.join(ROOT, "src", "Game", "data")


# ---------------------------------------------------------------- colours

def hexrgb(h):
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) / 255.0 for i in (0, 2, 4))


def mix(a, b, t):
    a = hexrgb(a) if isinstance(a, str) else a
    b = hexrgb(b) if isinstance(b, str) else b
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def dark(c, t=0.45):
    """Darker, slightly more saturated: the outline and shade colours."""
    c = hexrgb(c) if isinstance(c, str) else c
    return tuple(max(0.0, v * (1 - t)) for v in c)


def light(c, t=0.4):
    return mix(c, (1, 1, 1), t)


def rgb(c):
    return hexrgb(c) if isinstance(c, str) else c


def tohex(c):
    c = rgb(c)
    return "#%02X%02X%02X" % tuple(int(round(max(0, min(1, v)) * 255)) for v in c)


def src(ctx, c, a=1.0):
    c = rgb(c)
    ctx.set_source_rgba(c[0], c[1], c[2], a)


# ---------------------------------------------------------------- surfaces

def surface(w, h):
    s = cairo.ImageSurface(cairo.FORMAT_ARGB32, int(w), int(h))
    ctx = cairo.Context(s)
    ctx.set_line_join(cairo.LINE_JOIN_ROUND)
    ctx.set_line_cap(cairo.LINE_CAP_ROUND)
    return s, ctx


def world_surface(w_units, h_units=None):
    """A surface in world units (y down while drawing), origin at the centre."""
    h_units = w_units if h_units is None else h_units
    w, h = int(round(w_units * PPU)), int(round(h_units * PPU))
    s, ctx = surface(w, h)
    ctx.translate(w / 2.0, h / 2.0)
    ctx.scale(PPU, PPU)
    return s, ctx


def save(s, rel):
    """Writes data/{rel}.png and returns the resource path."""
    path = os.path.join(DATA, rel + ".png")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    s.write_to_png(path)
    return rel


# ---------------------------------------------------------------- paths

def smooth_closed(ctx, pts, tension=1.0):
    """Closed Catmull-Rom curve through pts."""
    n = len(pts)
    ctx.move_to(*pts[0])
    for i in range(n):
        p0, p1, p2, p3 = pts[(i - 1) % n], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6.0 * tension, p1[1] + (p2[1] - p0[1]) / 6.0 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6.0 * tension, p2[1] - (p3[1] - p1[1]) / 6.0 * tension)
        ctx.curve_to(c1[0], c1[1], c2[0], c2[1], p2[0], p2[1])
    ctx.close_path()


def smooth_open(ctx, pts, tension=1.0):
    n = len(pts)
    ctx.move_to(*pts[0])
    for i in range(n - 1):
        p0 = pts[max(i - 1, 0)]
        p1, p2 = pts[i], pts[i + 1]
        p3 = pts[min(i + 2, n - 1)]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6.0 * tension, p1[1] + (p2[1] - p0[1]) / 6.0 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6.0 * tension, p2[1] - (p3[1] - p1[1]) / 6.0 * tension)
        ctx.curve_to(c1[0], c1[1], c2[0], c2[1], p2[0], p2[1])


def radial_pts(rfun, n=72, cx=0.0, cy=0.0):
    """Points of a closed shape given as radius by angle (radians, y down)."""
    out = []
    for i in range(n):
        a = 2 * math.pi * i / n
        r = rfun(a)
        out.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return out


def blob(ctx, rfun, n=72, cx=0.0, cy=0.0):
    smooth_closed(ctx, radial_pts(rfun, n, cx, cy))


def ellipse(ctx, cx, cy, rx, ry, rot=0.0):
    ctx.save()
    ctx.translate(cx, cy)
    ctx.rotate(rot)
    ctx.scale(rx, ry)
    ctx.new_sub_path()
    ctx.arc(0, 0, 1, 0, 2 * math.pi)
    ctx.restore()
    ctx.close_path()


def circle(ctx, cx, cy, r):
    ctx.new_sub_path()
    ctx.arc(cx, cy, r, 0, 2 * math.pi)
    ctx.close_path()


def rrect(ctx, x, y, w, h, r):
    r = min(r, w / 2.0, h / 2.0)
    ctx.new_sub_path()
    ctx.arc(x + w - r, y + r, r, -math.pi / 2, 0)
    ctx.arc(x + w - r, y + h - r, r, 0, math.pi / 2)
    ctx.arc(x + r, y + h - r, r, math.pi / 2, math.pi)
    ctx.arc(x + r, y + r, r, math.pi, 3 * math.pi / 2)
    ctx.close_path()


def poly(ctx, pts):
    ctx.move_to(*pts[0])
    for p in pts[1:]:
        ctx.line_to(*p)
    ctx.close_path()


def star_pts(n, r_out, r_in, cx=0.0, cy=0.0, rot=-math.pi / 2):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        a = rot + math.pi * i / n
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


# ---------------------------------------------------------------- the look

OUTLINE = 0.06  # world units: the dark outline of a food


def shaded(ctx, path, base, shade=None, lit=None, outline=None, lw=OUTLINE, shade_off=(0.10, 0.14),
           hi=True, hi_at=(-0.35, -0.4), hi_size=(0.28, 0.16), hi_rot=-0.6, bbox=None):
    """Flat-shaded fill: base colour, a hard shade crescent towards the lower right, a soft highlight
    towards the upper left, and a dark outline. `path(ctx)` adds the shape; `bbox` = (cx, cy, r) places
    the highlight relative to the shape."""
    base = rgb(base)
    shade = dark(base, 0.22) if shade is None else rgb(shade)
    lit = light(base, 0.55) if lit is None else rgb(lit)
    outline = dark(base, 0.62) if outline is None else rgb(outline)
    cx, cy, r = bbox if bbox else (0.0, 0.0, 1.0)
    ctx.save()
    ctx.new_path()
    path(ctx)
    src(ctx, shade)
    ctx.fill_preserve()
    ctx.clip()
    ctx.new_path()
    ctx.save()
    ctx.translate(-shade_off[0] * r, -shade_off[1] * r)
    path(ctx)
    ctx.restore()
    src(ctx, base)
    ctx.fill()
    if hi:
        ellipse(ctx, cx + hi_at[0] * r, cy + hi_at[1] * r, hi_size[0] * r, hi_size[1] * r, hi_rot)
        src(ctx, lit, 0.75)
        ctx.fill()
        circle(ctx, cx + (hi_at[0] + 0.26) * r, cy + (hi_at[1] - 0.12) * r, 0.045 * r)
        src(ctx, lit, 0.8)
        ctx.fill()
    ctx.restore()
    if lw > 0:
        ctx.new_path()
        path(ctx)
        ctx.set_line_width(lw)
        src(ctx, outline)
        ctx.stroke()


def fill(ctx, path, c, a=1.0, outline=None, lw=OUTLINE):
    ctx.new_path()
    path(ctx)
    src(ctx, c, a)
    if outline is not None and lw > 0:
        ctx.fill_preserve()
        ctx.set_line_width(lw)
        src(ctx, outline)
        ctx.stroke()
    else:
        ctx.fill()


def soft_shadow(ctx, path, blur=0.12, alpha=0.35, steps=8, off=(0.0, 0.06)):
    """A cheap soft shadow: the shape stroked at growing widths with falling alpha."""
    for i in range(steps, 0, -1):
        ctx.new_path()
        ctx.save()
        ctx.translate(*off)
        path(ctx)
        ctx.restore()
        ctx.set_line_width(blur * 2 * i / steps)
        ctx.set_source_rgba(0, 0, 0, alpha / steps * 1.2)
        ctx.stroke_preserve()
        ctx.fill()


def touches_edge(s, margin=3):
    w, h = s.get_width(), s.get_height()
    data, stride = s.get_data(), s.get_stride()
    for y in range(h):
        for x in (list(range(margin)) + list(range(w - margin, w))) if margin <= y < h - margin else range(w):
            if data[y * stride + x * 4 + 3] > 8:
                return True
    return False


def fitted(draw, w_units, h_units=None, margin=3, min_scale=0.8):
    """Draws into a fresh world surface, a little smaller each time, until nothing touches the edge.
    Returns (surface, scale)."""
    scale = 1.0
    while True:
        s, ctx = world_surface(w_units, h_units)
        ctx.scale(scale, scale)
        draw(ctx)
        s.flush()
        if not touches_edge(s, margin) or scale < min_scale:
            return s, scale
        scale *= 0.97


# ---------------------------------------------------------------- outline extraction

def alpha_outline(s, min_pts=24, max_pts=64, bins=360, pad_px=2.5, thresh=24):
    """Collider outline of a centred picture: a star-shaped polygon around the centre that covers every
    opaque pixel (farthest opaque pixel per angle bin), simplified to min..max points, counter-clockwise
    with y up, in world units. Star-shaped about the centre, so it is always simple."""
    w, h = s.get_width(), s.get_height()
    stride = s.get_stride()
    data = s.get_data()
    cx, cy = w / 2.0, h / 2.0
    best = [0.0] * bins
    two_pi = 2 * math.pi
    for y in range(h):
        row = y * stride
        dy = cy - (y + 0.5)
        for x in range(w):
            if data[row + x * 4 + 3] >= thresh:
                dx = (x + 0.5) - cx
                d = math.hypot(dx, dy) + 0.7
                a = math.atan2(dy, dx) % two_pi
                b = int(a / two_pi * bins) % bins
                if d > best[b]:
                    best[b] = d
    # fill empty bins (thin gaps) from neighbours
    for i in range(bins):
        if best[i] == 0.0:
            best[i] = max(best[(i - 1) % bins], best[(i + 1) % bins], 1.0)
    # each bin's farthest point sits at the bin's middle angle; smooth a max over 3 bins so thin
    # features are kept
    prof = [max(best[(i - 1) % bins], best[i], best[(i + 1) % bins]) for i in range(bins)]
    pts = []
    for i in range(bins):
        a = (i + 0.5) / bins * two_pi
        pts.append((prof[i] * math.cos(a), prof[i] * math.sin(a)))

    def simplify(tol):
        # Douglas-Peucker over the closed ring, anchored at the point farthest from the centre
        start = max(range(bins), key=lambda i: prof[i])
        ring = pts[start:] + pts[:start] + [pts[start]]
        keep = [False] * len(ring)
        keep[0] = keep[-1] = True
        stack = [(0, len(ring) - 1)]
        while stack:
            i0, i1 = stack.pop()
            ax, ay = ring[i0]
            bx, by = ring[i1]
            vx, vy = bx - ax, by - ay
            ln = math.hypot(vx, vy) or 1e-9
            far, fi = -1.0, -1
            for k in range(i0 + 1, i1):
                px, py = ring[k]
                # distance outside (positive when the point lies beyond the chord, away from the centre)
                d = abs((px - ax) * vy - (py - ay) * vx) / ln
                if d > far:
                    far, fi = d, k
            if fi >= 0 and far > tol:
                keep[fi] = True
                stack.append((i0, fi))
                stack.append((fi, i1))
        return [ring[i] for i in range(len(ring) - 1) if keep[i]]

    # fewest points (at least min_pts) under a small tolerance, leaving room to add missed points
    target = max(min_pts, min(max_pts - 12, 44))
    lo, hi = 0.05, 60.0
    res = simplify(1.5)
    for _ in range(40):
        if len(res) <= target:
            break
        mid = (lo + hi) / 2
        res = simplify(mid)
        if len(res) > target:
            lo = mid
        else:
            hi = mid
    if len(res) < min_pts:
        step = bins / float(min_pts)
        extra = [pts[int(i * step)] for i in range(min_pts)]
        res = sorted(set(res + extra), key=lambda p: math.atan2(p[1], p[0]) % two_pi)
        if len(res) > max_pts:
            res = [pts[int(i * step)] for i in range(min_pts)]
    res.sort(key=lambda p: math.atan2(p[1], p[0]) % two_pi)
    # push every vertex out by the padding
    out = []
    for x, y in res:
        r = math.hypot(x, y)
        out.append((x * (r + pad_px) / r, y * (r + pad_px) / r))

    def misses(polyg):
        worst, wi = 0.0, -1
        for i in range(bins):
            a = (i + 0.5) / bins * two_pi
            gap = prof[i] - ray_radius(polyg, a)
            if gap > worst:
                worst, wi = gap, i
        return worst, wi
    # add the worst-missed profile points as vertices while there is room
    while len(out) < max_pts:
        worst, wi = misses(out)
        if worst <= 0.6:
            break
        a = (wi + 0.5) / bins * two_pi
        rr = prof[wi] + pad_px
        out.append((rr * math.cos(a), rr * math.sin(a)))
        out.sort(key=lambda p: math.atan2(p[1], p[0]) % two_pi)
    # whatever is still missed: nudge the vertices either side of it outwards
    for _ in range(200):
        worst, wi = misses(out)
        if worst <= 0.6:
            break
        a = (wi + 0.5) / bins * two_pi
        angs = [math.atan2(p[1], p[0]) % two_pi for p in out]
        n = len(out)
        j = 0
        while j < n and angs[j] <= a:
            j += 1
        for k in ((j - 1) % n, j % n):
            x, y = out[k]
            f = 1.0 + (worst + 0.5) / max(1.0, math.hypot(x, y))
            out[k] = (x * f, y * f)
    # sort by angle (counter-clockwise, y up) and convert to world units
    out.sort(key=lambda p: math.atan2(p[1], p[0]) % two_pi)
    lim_x, lim_y = w / 2.0 - 0.5, h / 2.0 - 0.5
    final = []
    for x, y in out:
        x = max(-lim_x, min(lim_x, x))
        y = max(-lim_y, min(lim_y, y))
        final.append([round(x / PPU, 4), round(y / PPU, 4)])
    return final


def ray_radius(polyg, a):
    """Distance from the origin to a star-shaped polygon along angle a."""
    dx, dy = math.cos(a), math.sin(a)
    best = None
    n = len(polyg)
    for i in range(n):
        ax, ay = polyg[i]
        bx, by = polyg[(i + 1) % n]
        ex, ey = bx - ax, by - ay
        den = dx * ey - dy * ex
        if abs(den) < 1e-12:
            continue
        t = (ax * ey - ay * ex) / den
        u = (ax * dy - ay * dx) / den
        if t > 0 and -1e-9 <= u <= 1 + 1e-9:
            if best is None or t < best:
                best = t
    return best if best else 1e-6


def polygon_area(p):
    a = 0.0
    for i in range(len(p)):
        x0, y0 = p[i]
        x1, y1 = p[(i + 1) % len(p)]
        a += x0 * y1 - x1 * y0
    return a / 2.0


# ---------------------------------------------------------------- manifest

class Manifest:
    def __init__(self):
        self.entries = []

    def add(self, path, s, kind, ppu=PPU, pivot=(0.5, 0.5), **extra):
        e = {"Path": path, "Kind": kind, "Width": s.get_width(), "Height": s.get_height(),
             "PixelsPerUnit": ppu, "Pivot": [pivot[0], pivot[1]]}
        e.update(extra)
        self.entries.append(e)
        return e


def rng(seed):
    return random.Random(seed)
