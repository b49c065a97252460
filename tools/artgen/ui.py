"""The interface kit: currency icons, 9-slice panels and buttons (borders in the manifest), tabs, the stage
strip badges, and the icons of stats, boosters, bonuses and buttons. Icons are 256 px squares drawn in a
box of -1..1 (y down); booster projectiles are world sprites."""
import math

import cairo

from common import (surface, world_surface, save, src, rgb, dark, light, mix, circle, ellipse, poly, rrect, star_pts,
                    smooth_closed, smooth_open, shaded, radial_pts, fitted, alpha_outline, rng, PPU)
from effects import orange_ball, diamond, skull
import knives as K

ICON = 256
LW = 0.08


def icon_surface(size=ICON):
    s, ctx = surface(size, size)
    ctx.translate(size / 2, size / 2)
    ctx.scale(size / 2.3, size / 2.3)
    return s, ctx


def ui_add(manifest, name, s, kind="UI", **extra):
    s.flush()
    manifest.add(save(s, "Sprites/UI/" + name), s, kind, ppu=100, Name=name.rsplit("/", 1)[-1], **extra)


def stroke(ctx, c, lw=LW):
    ctx.set_line_width(lw)
    src(ctx, c)
    ctx.stroke()


def fl(ctx, path, c, oc=None, lw=LW, **kw):
    shaded(ctx, path, c, outline=oc, lw=lw, **kw)


# ------------------------------------------------------------------ 9-slice pictures

def nine(manifest, name, w, h, radius, fillc, outline, border, lip=0, shadow=0, pressed=False, inner_line=True, top=None):
    s, ctx = surface(w, h)
    m = shadow
    body_h = h - m * 2 - lip
    y0 = m + (lip if pressed else 0)
    if shadow:
        for i in range(shadow, 0, -1):
            rrect(ctx, m - i * 0.5, m + i * 0.6, w - 2 * m + i, h - 2 * m, radius + i)
            ctx.set_source_rgba(0, 0, 0, 0.05)
            ctx.fill()
    if lip and not pressed:
        rrect(ctx, m, m + lip, w - 2 * m, body_h, radius)
        src(ctx, dark(fillc, 0.35))
        ctx.fill()
    rrect(ctx, m, y0, w - 2 * m, body_h, radius)
    if top is None:
        g = cairo.LinearGradient(0, y0, 0, y0 + body_h)
        g.add_color_stop_rgb(0, *light(fillc, 0.12))
        g.add_color_stop_rgb(1, *dark(fillc, 0.06))
        ctx.set_source(g)
    else:
        src(ctx, top)
    ctx.fill()
    if inner_line:
        rrect(ctx, m + 10, y0 + 8, w - 2 * m - 20, body_h * 0.38, radius * 0.7)
        src(ctx, (1, 1, 1), 0.22)
        ctx.fill()
    rrect(ctx, m, y0, w - 2 * m, body_h, radius)
    if lip and not pressed:
        rrect(ctx, m, m, w - 2 * m, body_h + lip, radius)
    ctx.set_line_width(6)
    src(ctx, outline)
    ctx.stroke()
    ui_add(manifest, name, s, "UINineSlice", Border=list(border))


def render_nine_slices(manifest):
    nine(manifest, "Panel", 200, 200, 40, rgb("#FFF3DC"), rgb("#6B3E1E"), (64, 64, 64, 64), shadow=14)
    nine(manifest, "PanelDark", 200, 200, 40, rgb("#2E3B6E"), rgb("#151C3A"), (64, 64, 64, 64), shadow=14)
    nine(manifest, "PanelHeader", 200, 120, 36, rgb("#FF8A3D"), rgb("#7A2E0A"), (52, 44, 52, 44), lip=10)
    nine(manifest, "Row", 160, 160, 30, rgb("#FFFFFF"), rgb("#C9B59A"), (48, 48, 48, 48), shadow=8, inner_line=False)
    nine(manifest, "RowDark", 160, 160, 30, rgb("#3C4C86"), rgb("#1A2248"), (48, 48, 48, 48), shadow=8, inner_line=False)
    for name, c in (("Green", "#5CC93B"), ("Orange", "#FFA726"), ("Blue", "#29B6F6"), ("Red", "#EF5350"),
                    ("Purple", "#AB47BC"), ("Grey", "#B0BEC5")):
        oc = dark(c, 0.6)
        nine(manifest, "Button_" + name, 180, 130, 38, rgb(c), oc, (50, 58, 50, 50), lip=14)
        nine(manifest, "Button_" + name + "_Pressed", 180, 130, 38, rgb(c), oc, (50, 58, 50, 50), lip=14, pressed=True)
    # tabs: rounded on top only
    for name, c, oc in (("Tab_On", "#FFF3DC", "#6B3E1E"), ("Tab_Off", "#B98A5E", "#6B3E1E")):
        s, ctx = surface(160, 140)
        ctx.new_sub_path()
        ctx.arc(124, 36, 30, -math.pi / 2, 0)
        ctx.line_to(154, 140)
        ctx.line_to(6, 140)
        ctx.arc(36, 36, 30, math.pi, 3 * math.pi / 2)
        ctx.close_path()
        src(ctx, c)
        ctx.fill_preserve()
        ctx.set_line_width(6)
        src(ctx, oc)
        ctx.stroke()
        ui_add(manifest, name, s, "UINineSlice", Border=[48, 20, 48, 56])
    # bars: a dark frame and a white fill to tint
    s, ctx = surface(120, 48)
    rrect(ctx, 3, 3, 114, 42, 21)
    src(ctx, "#2A1A10", 0.85)
    ctx.fill_preserve()
    ctx.set_line_width(5)
    src(ctx, "#120A05")
    ctx.stroke()
    ui_add(manifest, "BarFrame", s, "UINineSlice", Border=[24, 22, 24, 22])
    s, ctx = surface(120, 48)
    ctx.save()
    rrect(ctx, 4, 4, 112, 40, 20)
    ctx.clip()
    ctx.new_path()
    src(ctx, (1, 1, 1))
    ctx.paint()
    ctx.rectangle(0, 31, 120, 20)
    src(ctx, (0.84, 0.84, 0.84))
    ctx.fill()
    ctx.restore()
    ui_add(manifest, "BarFill", s, "UINineSlice", Border=[22, 22, 22, 22])
    # the stage strip: a white badge to tint, the boss badge, and the line between badges
    s, ctx = icon_surface(128)
    circle(ctx, 0, 0, 0.95)
    src(ctx, (1, 1, 1))
    ctx.fill_preserve()
    stroke(ctx, (0.35, 0.35, 0.35), 0.12)
    circle(ctx, -0.05, -0.08, 0.7)
    ctx.set_line_width(0.08)
    src(ctx, (0.85, 0.85, 0.85))
    ctx.stroke()
    ui_add(manifest, "StageBadge", s)
    s, ctx = surface(64, 24)
    rrect(ctx, 2, 4, 60, 16, 8)
    src(ctx, (1, 1, 1))
    ctx.fill_preserve()
    ctx.set_line_width(3)
    src(ctx, (0.35, 0.35, 0.35))
    ctx.stroke()
    ui_add(manifest, "LevelLine", s, "UINineSlice", Border=[12, 10, 12, 10])
    s, ctx = icon_surface(192)
    circle(ctx, 0, 0, 1.0)
    src(ctx, (1, 1, 1))
    ctx.fill_preserve()
    stroke(ctx, (0.35, 0.35, 0.35), 0.1)
    circle(ctx, 0, 0, 0.8)
    src(ctx, "#D32F2F")
    ctx.fill_preserve()
    stroke(ctx, "#5A0A0A", 0.06)
    skull(ctx, 0, 0.0, 0.55)
    ui_add(manifest, "BossBadge", s)
    s, ctx = icon_surface(64)
    circle(ctx, 0, 0, 0.9)
    src(ctx, "#F44336")
    ctx.fill_preserve()
    stroke(ctx, "#FFFFFF", 0.25)
    ui_add(manifest, "NotifyDot", s)


# ------------------------------------------------------------------ icons

def gear_path(ctx, r_out, r_in, teeth, hole=0.0, cx=0.0, cy=0.0):
    pts = []
    for i in range(teeth * 4):
        a = 2 * math.pi * i / (teeth * 4)
        r = r_out if (i % 4) in (1, 2) else r_in
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    poly(ctx, pts)
    if hole:
        ctx.new_sub_path()
        ctx.arc_negative(cx, cy, hole, 0, -2 * math.pi)
        ctx.close_path()


def i_orange(ctx):
    orange_ball(ctx, 0, 0.08, 0.82)


def i_diamond(ctx):
    diamond(ctx, 0, 0.05, 0.92)


def i_lock(ctx):
    ctx.new_sub_path()
    ctx.arc(0, -0.25, 0.42, math.pi, 2 * math.pi)
    ctx.set_line_width(0.24)
    src(ctx, "#455A64")
    ctx.stroke()
    ctx.arc(0, -0.25, 0.42, math.pi, 2 * math.pi)
    ctx.set_line_width(0.12)
    src(ctx, "#B0BEC5")
    ctx.stroke()
    fl(ctx, lambda c: rrect(c, -0.7, -0.25, 1.4, 1.1, 0.2), "#FFC107", "#6D4C00", bbox=(0, 0.3, 0.7))
    circle(ctx, 0, 0.2, 0.15)
    src(ctx, "#6D4C00")
    ctx.fill()
    rrect(ctx, -0.06, 0.25, 0.12, 0.32, 0.05)
    ctx.fill()


def i_ad(ctx):
    fl(ctx, lambda c: rrect(c, -0.95, -0.6, 1.5, 1.2, 0.22), "#7E57C2", "#311B92", bbox=(-0.2, 0, 0.9))
    fl(ctx, lambda c: poly(c, [(0.5, -0.15), (0.95, -0.5), (0.95, 0.5), (0.5, 0.15)]), "#7E57C2", "#311B92", hi=False)
    fl(ctx, lambda c: poly(c, [(-0.45, -0.35), (0.2, 0.0), (-0.45, 0.35)]), "#FFFFFF", "#311B92", lw=0.05, hi=False)


def i_evolve(ctx):
    path = lambda c: poly(c, [(0, -0.98), (0.78, -0.1), (0.34, -0.1), (0.34, 0.6), (-0.34, 0.6), (-0.34, -0.1), (-0.78, -0.1)])
    fl(ctx, path, "#66D94A", "#1E5E12", bbox=(0, -0.2, 0.8))
    for k, y in enumerate((0.72, 0.9)):
        rrect(ctx, -0.34, y - 0.06, 0.68, 0.12, 0.05)
        src(ctx, "#66D94A" if k == 0 else "#4CAF50")
        ctx.fill_preserve()
        stroke(ctx, "#1E5E12", 0.05)
    poly(ctx, star_pts(4, 0.22, 0.07, 0.62, -0.7, 0))
    src(ctx, "#FFF59D")
    ctx.fill()


def i_close(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#EF5350", "#7F1010", bbox=(0, 0, 0.95))
    for a in (math.pi / 4, -math.pi / 4):
        ctx.move_to(-0.42 * math.cos(a), -0.42 * math.sin(a))
        ctx.line_to(0.42 * math.cos(a), 0.42 * math.sin(a))
    ctx.set_line_width(0.32)
    src(ctx, "#7F1010")
    ctx.stroke()
    for a in (math.pi / 4, -math.pi / 4):
        ctx.move_to(-0.42 * math.cos(a), -0.42 * math.sin(a))
        ctx.line_to(0.42 * math.cos(a), 0.42 * math.sin(a))
    ctx.set_line_width(0.2)
    src(ctx, "#FFFFFF")
    ctx.stroke()


def i_back(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#29B6F6", "#01457A", bbox=(0, 0, 0.95))
    arrow = [(-0.55, 0), (0.0, -0.5), (0.0, -0.2), (0.5, -0.2), (0.5, 0.2), (0.0, 0.2), (0.0, 0.5)]
    poly(ctx, arrow)
    src(ctx, "#FFFFFF")
    ctx.fill_preserve()
    stroke(ctx, "#01457A", 0.06)


def i_settings(ctx):
    ctx.set_fill_rule(cairo.FILL_RULE_EVEN_ODD)
    fl(ctx, lambda c: gear_path(c, 0.95, 0.72, 8, 0.32), "#90A4AE", "#263238", bbox=(0, 0, 0.9))
    ctx.set_fill_rule(cairo.FILL_RULE_WINDING)


def i_collection(ctx):
    fl(ctx, lambda c: rrect(c, -0.8, -0.85, 1.6, 1.7, 0.15), "#8D6E63", "#3E2723", bbox=(0, 0, 0.8), hi=False)
    fl(ctx, lambda c: rrect(c, -0.62, -0.85, 1.42, 1.55, 0.12), "#FFCA28", "#6D4C00", bbox=(0, 0, 0.8))
    orange_ball(ctx, 0.1, -0.05, 0.42)


def i_achievement(ctx):
    cup = lambda c: (c.move_to(-0.6, -0.8), c.line_to(0.6, -0.8), c.curve_to(0.6, 0.0, 0.3, 0.25, 0.0, 0.25),
                     c.curve_to(-0.3, 0.25, -0.6, 0.0, -0.6, -0.8), c.close_path())
    for sx in (-1, 1):
        ctx.new_path()
        ctx.arc(sx * 0.62, -0.45, 0.28, 0, 2 * math.pi)
        ctx.set_line_width(0.16)
        src(ctx, "#8D6E00")
        ctx.stroke()
        ctx.arc(sx * 0.62, -0.45, 0.28, 0, 2 * math.pi)
        ctx.set_line_width(0.08)
        src(ctx, "#FFC107")
        ctx.stroke()
    fl(ctx, lambda c: rrect(c, -0.15, 0.2, 0.3, 0.4, 0.05), "#FFB300", "#6D4C00", hi=False)
    fl(ctx, lambda c: rrect(c, -0.5, 0.55, 1.0, 0.35, 0.08), "#8D6E63", "#3E2723", hi=False)
    fl(ctx, cup, "#FFC107", "#6D4C00", bbox=(0, -0.4, 0.6))
    poly(ctx, star_pts(5, 0.26, 0.11, 0, -0.42))
    src(ctx, "#FFF59D")
    ctx.fill()


def i_leaderboard(ctx):
    for x, h, c in ((-0.6, 0.7, "#B0BEC5"), (0.6, 0.5, "#D7A86E"), (0.0, 1.0, "#FFC107")):
        fl(ctx, lambda k, x=x, h=h: rrect(k, x - 0.3, 0.85 - h, 0.6, h, 0.06), c, dark(c, 0.6), bbox=(x, 0.5, 0.4))
    poly(ctx, star_pts(5, 0.3, 0.13, 0, -0.55))
    src(ctx, "#FFEB3B")
    ctx.fill_preserve()
    stroke(ctx, "#6D4C00", 0.05)


def i_star(ctx):
    fl(ctx, lambda c: smooth_closed(c, star_pts(5, 1.0, 0.45, 0, 0.08), 0.15), "#FFC928", "#7A5200", bbox=(0, 0, 0.9))


def i_check(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#5CC93B", "#1E5E12", bbox=(0, 0, 0.95))
    ctx.move_to(-0.45, 0.0)
    ctx.line_to(-0.1, 0.35)
    ctx.line_to(0.5, -0.35)
    ctx.set_line_width(0.3)
    src(ctx, "#1E5E12")
    ctx.stroke()
    ctx.move_to(-0.45, 0.0)
    ctx.line_to(-0.1, 0.35)
    ctx.line_to(0.5, -0.35)
    ctx.set_line_width(0.18)
    src(ctx, "#FFFFFF")
    ctx.stroke()


def i_music(ctx):
    for x in (-0.45, 0.55):
        fl(ctx, lambda c, x=x: ellipse(c, x, 0.55, 0.3, 0.22, -0.4), "#AB47BC", "#4A148C", bbox=(x, 0.55, 0.3), hi=False)
    poly(ctx, [(-0.22, 0.5), (-0.22, -0.65), (0.78, -0.85), (0.78, 0.55), (0.64, 0.55), (0.64, -0.45), (-0.08, -0.3), (-0.08, 0.5)])
    src(ctx, "#AB47BC")
    ctx.fill_preserve()
    stroke(ctx, "#4A148C", 0.07)


def i_sound(ctx):
    fl(ctx, lambda c: poly(c, [(-0.85, -0.3), (-0.45, -0.3), (0.05, -0.75), (0.05, 0.75), (-0.45, 0.3), (-0.85, 0.3)]),
       "#29B6F6", "#01457A", bbox=(-0.3, 0, 0.6))
    for r in (0.35, 0.65):
        ctx.new_path()
        ctx.arc(0.1, 0, r, -0.8, 0.8)
        ctx.set_line_width(0.14)
        src(ctx, "#01457A")
        ctx.stroke()


def i_vibrate(ctx):
    fl(ctx, lambda c: rrect(c, -0.4, -0.85, 0.8, 1.7, 0.15), "#546E7A", "#1F272E", bbox=(0, 0, 0.6))
    rrect(ctx, -0.3, -0.68, 0.6, 1.2, 0.06)
    src(ctx, "#80DEEA")
    ctx.fill()
    for sx in (-1, 1):
        ctx.move_to(sx * 0.6, -0.4)
        for k in range(5):
            ctx.line_to(sx * (0.6 + (0.15 if k % 2 == 0 else 0.0)), -0.4 + k * 0.2)
        ctx.set_line_width(0.09)
        src(ctx, "#1F272E")
        ctx.stroke()


def i_gift(ctx):
    fl(ctx, lambda c: rrect(c, -0.8, -0.2, 1.6, 1.05, 0.1), "#EC407A", "#7A0A36", bbox=(0, 0.3, 0.8))
    fl(ctx, lambda c: rrect(c, -0.9, -0.5, 1.8, 0.38, 0.08), "#F06292", "#7A0A36", bbox=(0, -0.3, 0.9), hi=False)
    for r in ((-0.14, -0.5, 0.28, 1.35),):
        rrect(ctx, *r, 0.03)
        src(ctx, "#FFD54F")
        ctx.fill_preserve()
        stroke(ctx, "#7A5200", 0.04)
    for sx in (-1, 1):
        ctx.save()
        ctx.translate(sx * 0.28, -0.68)
        ctx.rotate(sx * 0.5)
        ellipse(ctx, 0, 0, 0.3, 0.16)
        ctx.restore()
        src(ctx, "#FFD54F")
        ctx.fill_preserve()
        stroke(ctx, "#7A5200", 0.05)


def i_chest(ctx, gem=False, oranges=False):
    fl(ctx, lambda c: rrect(c, -0.9, -0.15, 1.8, 0.95, 0.1), "#A0642E", "#3E1F08", bbox=(0, 0.3, 0.9))
    lid = lambda c: (c.move_to(-0.9, -0.1), c.curve_to(-0.9, -0.9, 0.9, -0.9, 0.9, -0.1), c.close_path())
    fl(ctx, lid, "#B9783C", "#3E1F08", bbox=(0, -0.4, 0.9))
    for x in (-0.55, 0.55):
        ctx.rectangle(x - 0.09, -0.7, 0.18, 1.5)
        src(ctx, "#FFC107")
        ctx.fill_preserve()
        stroke(ctx, "#6D4C00", 0.04)
    fl(ctx, lambda c: rrect(c, -0.18, -0.25, 0.36, 0.4, 0.06), "#FFC107", "#6D4C00", lw=0.05, hi=False)
    if gem:
        diamond(ctx, 0.0, -0.78, 0.32)
    if oranges:
        orange_ball(ctx, -0.25, -0.78, 0.26, leaf=False)
        orange_ball(ctx, 0.22, -0.82, 0.26)


def i_timeboss(ctx):
    fl(ctx, lambda c: circle(c, 0, 0.08, 0.88), "#7E57C2", "#311B92", bbox=(0, 0, 0.88))
    circle(ctx, 0, 0.08, 0.7)
    src(ctx, "#EDE7F6")
    ctx.fill()
    skull(ctx, 0, 0.12, 0.42, "#FFFFFF", "#311B92")
    ctx.move_to(0, 0.08)
    for k in range(12):
        a = k * math.pi / 6
        ctx.move_to(0.6 * math.cos(a), 0.08 + 0.6 * math.sin(a))
        ctx.line_to(0.68 * math.cos(a), 0.08 + 0.68 * math.sin(a))
    ctx.set_line_width(0.06)
    src(ctx, "#311B92")
    ctx.stroke()
    fl(ctx, lambda c: rrect(c, -0.18, -0.98, 0.36, 0.2, 0.05), "#FFC107", "#6D4C00", lw=0.05, hi=False)


def small_knife(ctx, x, y, ang, s=1.0, name="CLASSIC"):
    fn = dict(K.KNIVES)[name]
    ctx.save()
    ctx.translate(x, y)
    ctx.rotate(ang)
    ctx.scale(s, s)
    fn(ctx)
    ctx.restore()


def i_skill(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#FF7043", "#7A1E05", bbox=(0, 0, 0.95))
    for a in (-0.7, 0.0, 0.7):
        small_knife(ctx, 0.0, 0.1, a, 0.95, "NINJA")


def i_tab_knife(ctx):
    small_knife(ctx, 0, 0, 0.6, 1.15, "CLASSIC")


def i_tab_upgrade(ctx):
    for x, h, c in ((-0.6, 0.6, "#29B6F6"), (0.0, 1.0, "#5CC93B"), (0.6, 1.4, "#FFA726")):
        fl(ctx, lambda k, x=x, h=h: rrect(k, x - 0.24, 0.9 - h, 0.48, h, 0.08), c, dark(c, 0.6), bbox=(x, 0.9 - h / 2, 0.3))
    path = lambda c: poly(c, [(-0.75, -0.05), (0.3, -0.75), (0.18, -0.9), (0.7, -0.95), (0.6, -0.45), (0.45, -0.6), (-0.6, 0.15)])
    fl(ctx, path, "#FFFFFF", "#263238", lw=0.06, hi=False)


def rocket(ctx, s=1.0):
    ctx.save()
    ctx.scale(s, s)
    for sx in (-1, 1):
        fl(ctx, lambda c, sx=sx: poly(c, [(sx * 0.2, 0.2), (sx * 0.5, 0.6), (sx * 0.5, 0.85), (sx * 0.2, 0.6)]), "#E53935", "#5A0A0A", lw=0.05, hi=False)
    body = lambda c: (c.move_to(0, -1.0), c.curve_to(0.3, -0.7, 0.3, -0.2, 0.26, 0.7), c.line_to(-0.26, 0.7),
                      c.curve_to(-0.3, -0.2, -0.3, -0.7, 0, -1.0), c.close_path())
    fl(ctx, body, "#ECEFF1", "#263238", lw=0.06, bbox=(0, -0.1, 0.4))
    ctx.save()
    body(ctx)
    ctx.clip()
    ctx.rectangle(-0.4, -1.1, 0.8, 0.42)
    src(ctx, "#E53935")
    ctx.fill()
    ctx.restore()
    body(ctx)
    stroke(ctx, "#263238", 0.06)
    circle(ctx, 0, -0.25, 0.13)
    src(ctx, "#4FC3F7")
    ctx.fill_preserve()
    stroke(ctx, "#263238", 0.05)
    flame = lambda c: (c.move_to(-0.18, 0.72), c.curve_to(-0.15, 0.95, 0, 1.05, 0, 1.1), c.curve_to(0, 1.05, 0.15, 0.95, 0.18, 0.72), c.close_path())
    fl(ctx, flame, "#FFA000", "#BF360C", lw=0.04, hi=False)
    ctx.restore()


def shuriken(ctx, s=1.0):
    ctx.save()
    ctx.scale(s, s)
    pts = []
    for i in range(4):
        a = i * math.pi / 2 - math.pi / 4
        pts += [(1.0 * math.cos(a), 1.0 * math.sin(a)), (0.3 * math.cos(a + 0.55), 0.3 * math.sin(a + 0.55)),
                (0.32 * math.cos(a + math.pi / 4), 0.32 * math.sin(a + math.pi / 4))]
    ctx.set_fill_rule(cairo.FILL_RULE_EVEN_ODD)
    fl(ctx, lambda c: (poly(c, pts), circle(c, 0, 0, 0.14)), "#78909C", "#1F272E", lw=0.06, bbox=(0, 0, 0.8))
    ctx.set_fill_rule(cairo.FILL_RULE_WINDING)
    ctx.restore()


def saw(ctx, s=1.0):
    ctx.save()
    ctx.scale(s, s)
    pts = []
    n = 18
    for i in range(n):
        a = 2 * math.pi * i / n
        pts.append((1.0 * math.cos(a), 1.0 * math.sin(a)))
        pts.append((0.8 * math.cos(a + 0.28), 0.8 * math.sin(a + 0.28)))
    fl(ctx, lambda c: poly(c, pts), "#CFD8DC", "#263238", lw=0.06, bbox=(0, 0, 0.9))
    circle(ctx, 0, 0, 0.55)
    ctx.set_line_width(0.05)
    src(ctx, "#90A4AE")
    ctx.stroke()
    fl(ctx, lambda c: circle(c, 0, 0, 0.22), "#FF7043", "#7A1E05", lw=0.05, hi=False)
    circle(ctx, 0, 0, 0.07)
    src(ctx, "#263238")
    ctx.fill()
    ctx.restore()


def scissor(ctx, s=1.0):
    ctx.save()
    ctx.scale(s, s)
    for sgn in (-1, 1):
        ctx.save()
        ctx.rotate(sgn * 0.28)
        blade = lambda c: (c.move_to(0.0, -1.0), c.curve_to(0.16, -0.6, 0.14, -0.2, 0.09, 0.1), c.line_to(-0.06, 0.1),
                           c.curve_to(-0.06, -0.3, -0.04, -0.7, 0.0, -1.0), c.close_path())
        ctx.save()
        ctx.scale(-sgn, 1)
        fl(ctx, blade, "#ECEFF1", "#263238", lw=0.05, hi=False)
        ctx.restore()
        ctx.restore()
    for sgn in (-1, 1):
        ctx.save()
        ctx.rotate(-sgn * 0.32)
        ctx.new_path()
        ellipse(ctx, 0, 0.6, 0.24, 0.32)
        ctx.set_line_width(0.15)
        src(ctx, "#1F272E")
        ctx.stroke()
        ellipse(ctx, 0, 0.6, 0.24, 0.32)
        ctx.set_line_width(0.09)
        src(ctx, "#E53935")
        ctx.stroke()
        ctx.move_to(0, 0.05)
        ctx.line_to(0, 0.3)
        ctx.set_line_width(0.12)
        src(ctx, "#E53935")
        ctx.stroke()
        ctx.restore()
    circle(ctx, 0, 0.05, 0.07)
    src(ctx, "#FFC107")
    ctx.fill_preserve()
    stroke(ctx, "#263238", 0.03)
    ctx.restore()


def bigknife(ctx, s=1.0):
    ctx.save()
    ctx.scale(s, s)
    fl(ctx, lambda c: rrect(c, -0.16, 0.2, 0.32, 0.8, 0.1), "#5D4037", "#1F120A", lw=0.05, hi=False)
    for y in (0.4, 0.6, 0.8):
        circle(ctx, 0, y, 0.05)
        src(ctx, "#ECEFF1")
        ctx.fill()
    blade = lambda c: (c.move_to(-0.22, 0.2), c.line_to(-0.22, -0.55), c.curve_to(-0.22, -0.85, -0.05, -1.0, 0.0, -1.02),
                       c.curve_to(0.25, -0.75, 0.3, -0.3, 0.3, 0.2), c.close_path())
    ctx.save()
    blade(ctx)
    src(ctx, "#B9F6CA")
    ctx.fill_preserve()
    ctx.clip()
    ctx.rectangle(0.05, -1.2, 1, 2)
    src(ctx, "#69F0AE")
    ctx.fill()
    ctx.restore()
    blade(ctx)
    stroke(ctx, "#1B5E20", 0.06)
    fl(ctx, lambda c: rrect(c, -0.36, 0.14, 0.72, 0.14, 0.05), "#FFC107", "#6D4C00", lw=0.05, hi=False)
    ctx.restore()


def fork(ctx, s=1.0):
    ctx.save()
    ctx.scale(s, s)
    fl(ctx, lambda c: rrect(c, -0.1, -0.05, 0.2, 1.05, 0.08), "#CFD8DC", "#263238", lw=0.05, bbox=(0, 0.5, 0.3))
    head = lambda c: (c.move_to(-0.36, -0.95), c.line_to(-0.36, -0.3), c.curve_to(-0.36, 0.0, 0.36, 0.0, 0.36, -0.3),
                      c.line_to(0.36, -0.95), c.line_to(0.26, -0.95), c.line_to(0.26, -0.4), c.line_to(0.13, -0.4),
                      c.line_to(0.13, -0.95), c.line_to(0.05, -0.95),
                      c.line_to(0.05, -0.4), c.line_to(-0.05, -0.4), c.line_to(-0.05, -0.95), c.line_to(-0.13, -0.95),
                      c.line_to(-0.13, -0.4), c.line_to(-0.26, -0.4), c.line_to(-0.26, -0.95), c.close_path())
    fl(ctx, head, "#ECEFF1", "#263238", lw=0.05, bbox=(0, -0.5, 0.4))
    ctx.restore()


BOOSTERS = [("Rocket", rocket, "#FF7043"), ("Shuriken", shuriken, "#5C6BC0"), ("Saw", saw, "#FFA726"),
            ("Scissor", scissor, "#EC407A"), ("BigKnife", bigknife, "#66BB6A"), ("Fork", fork, "#29B6F6")]


def badge(ctx, c):
    fl(ctx, lambda k: circle(k, 0, 0, 1.0), c, dark(c, 0.6), bbox=(0, 0, 1.0), lw=0.09)
    circle(ctx, 0, 0, 0.82)
    src(ctx, dark(c, 0.15))
    ctx.fill()


def i_tab_booster(ctx):
    ctx.save()
    ctx.rotate(0.6)
    rocket(ctx, 0.95)
    ctx.restore()


def i_tab_shop(ctx):
    i_chest(ctx, gem=True)


def i_stat_power(ctx):
    poly(ctx, star_pts(9, 0.98, 0.62, 0, 0))
    src(ctx, "#FFCA28")
    ctx.fill_preserve()
    stroke(ctx, "#7A5200", 0.06)
    small_knife(ctx, 0, 0, 0.0, 0.95, "HIT")


def i_stat_spawnrate(ctx):
    fl(ctx, lambda c: circle(c, 0, 0.1, 0.85), "#ECEFF1", "#263238", bbox=(0, 0.1, 0.85))
    fl(ctx, lambda c: rrect(c, -0.15, -0.98, 0.3, 0.2, 0.05), "#EF5350", "#5A0A0A", lw=0.05, hi=False)
    for k in range(12):
        a = k * math.pi / 6
        ctx.move_to(0.62 * math.cos(a), 0.1 + 0.62 * math.sin(a))
        ctx.line_to(0.72 * math.cos(a), 0.1 + 0.72 * math.sin(a))
    ctx.set_line_width(0.07)
    src(ctx, "#263238")
    ctx.stroke()
    poly(ctx, [(0.12, -0.45), (-0.25, 0.2), (0.02, 0.2), (-0.1, 0.65), (0.3, -0.05), (0.04, -0.05), (0.16, -0.45)])
    src(ctx, "#FFC107")
    ctx.fill_preserve()
    stroke(ctx, "#6D4C00", 0.05)


def i_stat_critchance(ctx):
    for r, c in ((0.95, "#EF5350"), (0.7, "#FFFFFF"), (0.45, "#EF5350"), (0.2, "#FFFFFF")):
        circle(ctx, 0, 0, r)
        src(ctx, c)
        ctx.fill()
    circle(ctx, 0, 0, 0.95)
    stroke(ctx, "#5A0A0A", 0.08)
    ctx.move_to(0.95, -0.95)
    ctx.line_to(0.05, -0.05)
    ctx.set_line_width(0.16)
    src(ctx, "#263238")
    ctx.stroke()
    ctx.move_to(0.95, -0.95)
    ctx.line_to(0.05, -0.05)
    ctx.set_line_width(0.08)
    src(ctx, "#FFC107")
    ctx.stroke()


def i_stat_critdamage(ctx):
    fl(ctx, lambda c: poly(c, star_pts(8, 1.0, 0.5, 0, 0, 0.2)), "#FF7043", "#7A1E05", bbox=(0, 0, 0.9))
    poly(ctx, star_pts(8, 0.6, 0.32, 0, 0, 0.4))
    src(ctx, "#FFEB3B")
    ctx.fill()
    skull(ctx, 0, 0.05, 0.3, "#FFFFFF", "#5A1A05")


def i_stat_spawnnum(ctx):
    for a, x in ((-0.45, -0.4), (0.0, 0.0), (0.45, 0.4)):
        small_knife(ctx, x, 0.05, a, 0.9, "CLASSIC")


def i_stat_offline(ctx):
    moon = lambda c: (c.arc(0, -0.1, 0.8, 0.6, 2 * math.pi - 0.9), c.arc_negative(0.4, -0.35, 0.6, 2 * math.pi - 1.6, 1.4), c.close_path())
    fl(ctx, moon, "#FFE082", "#7A5200", bbox=(-0.2, -0.1, 0.7))
    orange_ball(ctx, 0.45, 0.48, 0.42)
    for x, y, s in ((0.45, -0.75, 0.16), (0.75, -0.45, 0.11)):
        poly(ctx, star_pts(5, s, s * 0.45, x, y))
        src(ctx, "#FFF59D")
        ctx.fill()


def i_bonus_level(ctx):
    ctx.move_to(-0.55, 0.95)
    ctx.line_to(-0.55, -0.9)
    ctx.set_line_width(0.14)
    src(ctx, "#5D4037")
    ctx.stroke()
    fl(ctx, lambda c: poly(c, [(-0.5, -0.9), (0.85, -0.55), (-0.5, -0.15)]), "#EF5350", "#5A0A0A", bbox=(0, -0.5, 0.6))
    poly(ctx, star_pts(5, 0.2, 0.08, -0.05, -0.52))
    src(ctx, "#FFEB3B")
    ctx.fill()
    orange_ball(ctx, 0.35, 0.5, 0.4)


def i_bonus_diamond(ctx):
    diamond(ctx, -0.35, 0.3, 0.52)
    diamond(ctx, 0.42, 0.35, 0.45)
    diamond(ctx, 0.05, -0.35, 0.55)


def i_bonus_oranges(ctx):
    for x, y, r in ((-0.45, 0.4, 0.42), (0.45, 0.4, 0.42), (0.0, -0.25, 0.45)):
        orange_ball(ctx, x, y, r, leaf=(y < 0))


def i_bonus_upgrade(ctx):
    poly(ctx, star_pts(10, 1.0, 0.75, 0, 0))
    src(ctx, "#FF7043")
    ctx.fill_preserve()
    stroke(ctx, "#7A1E05", 0.06)
    small_knife(ctx, -0.1, 0.05, -0.5, 0.85, "FIRE")
    path = lambda c: poly(c, [(0.55, -0.85), (0.95, -0.35), (0.72, -0.35), (0.72, 0.2), (0.38, 0.2), (0.38, -0.35), (0.15, -0.35)])
    fl(ctx, path, "#66D94A", "#1E5E12", lw=0.06, hi=False)


def i_bonus_x2(ctx):
    for dx in (-0.35, 0.3):
        path = lambda c, dx=dx: poly(c, [(dx + 0.15, -0.95), (dx - 0.35, 0.1), (dx - 0.02, 0.1), (dx - 0.2, 0.95),
                                         (dx + 0.4, -0.15), (dx + 0.06, -0.15), (dx + 0.3, -0.95)])
        fl(ctx, path, "#FFD23F", "#7A5200", lw=0.07, bbox=(dx, 0, 0.5))


def i_hand(ctx):
    # the tutorial's pointing hand, finger up-left
    ctx.save()
    ctx.rotate(-0.35)
    palm = lambda c: (c.move_to(-0.22, -0.95), c.curve_to(-0.22, -1.08, 0.06, -1.08, 0.06, -0.95), c.line_to(0.06, -0.25),
                      c.curve_to(0.1, -0.38, 0.34, -0.38, 0.36, -0.22), c.curve_to(0.4, -0.32, 0.62, -0.3, 0.62, -0.12),
                      c.curve_to(0.68, -0.2, 0.88, -0.16, 0.86, 0.02), c.line_to(0.84, 0.45), c.curve_to(0.8, 0.8, 0.55, 0.95, 0.25, 0.95),
                      c.curve_to(-0.1, 0.95, -0.3, 0.8, -0.45, 0.55), c.line_to(-0.78, 0.05), c.curve_to(-0.86, -0.08, -0.7, -0.22, -0.56, -0.1),
                      c.line_to(-0.22, 0.22), c.close_path())
    fl(ctx, palm, "#FFE0C2", "#5A3A22", bbox=(0.2, 0.2, 0.8))
    for x in (0.36, 0.62):
        ctx.move_to(x, -0.2)
        ctx.line_to(x, 0.08)
    ctx.set_line_width(0.05)
    src(ctx, "#5A3A22")
    ctx.stroke()
    rrect(ctx, -0.02, 0.7, 0.7, 0.25, 0.06)
    src(ctx, "#29B6F6")
    ctx.fill_preserve()
    stroke(ctx, "#01457A", 0.06)
    ctx.restore()


def i_profile(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#5C6BC0", "#1A237E", bbox=(0, 0, 0.95))
    ctx.save()
    circle(ctx, 0, 0, 0.95)
    ctx.clip()
    fl(ctx, lambda c: circle(c, 0, -0.22, 0.36), "#FFFFFF", "#1A237E", lw=0.06, hi=False)
    fl(ctx, lambda c: ellipse(c, 0, 0.78, 0.7, 0.52), "#FFFFFF", "#1A237E", lw=0.06, hi=False)
    ctx.restore()
    circle(ctx, 0, 0, 0.95)
    stroke(ctx, "#1A237E", LW)


def i_reset(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#FFA726", "#7A3E00", bbox=(0, 0, 0.95))
    ctx.new_path()
    ctx.arc(0, 0, 0.5, -0.3, 4.4)
    ctx.set_line_width(0.26)
    src(ctx, "#7A3E00")
    ctx.stroke()
    ctx.arc(0, 0, 0.5, -0.3, 4.4)
    ctx.set_line_width(0.15)
    src(ctx, "#FFFFFF")
    ctx.stroke()
    a = -0.3
    tip = [(0.5 * math.cos(a) + 0.28, 0.5 * math.sin(a) + 0.05), (0.5 * math.cos(a) - 0.25, 0.5 * math.sin(a) + 0.08),
           (0.5 * math.cos(a) + 0.05, 0.5 * math.sin(a) - 0.35)]
    poly(ctx, tip)
    src(ctx, "#FFFFFF")
    ctx.fill_preserve()
    stroke(ctx, "#7A3E00", 0.05)


def i_crown(ctx):
    crown = [(-0.9, -0.45), (-0.45, 0.0), (0.0, -0.7), (0.45, 0.0), (0.9, -0.45), (0.75, 0.55), (-0.75, 0.55)]
    fl(ctx, lambda c: poly(c, crown), "#FFC928", "#7A5200", bbox=(0, 0, 0.8))
    fl(ctx, lambda c: rrect(c, -0.8, 0.5, 1.6, 0.3, 0.08), "#FFB300", "#7A5200", lw=0.06, hi=False)
    for x, c in ((-0.45, "#E53935"), (0.0, "#29B6F6"), (0.45, "#66BB6A")):
        circle(ctx, x, 0.65, 0.09)
        src(ctx, c)
        ctx.fill()
    for x, y in crown[:5]:
        circle(ctx, x, y, 0.1)
        src(ctx, "#FFF59D")
        ctx.fill_preserve()
        stroke(ctx, "#7A5200", 0.04)


def i_globe(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.92), "#4FC3F7", "#01457A", bbox=(0, 0, 0.92))
    ctx.save()
    circle(ctx, 0, 0, 0.92)
    ctx.clip()
    for blob_pts in ([(-0.7, -0.5), (-0.2, -0.7), (0.0, -0.3), (-0.3, 0.1), (-0.6, 0.0)],
                     [(0.2, 0.0), (0.7, -0.2), (0.8, 0.4), (0.4, 0.8), (0.1, 0.45)]):
        smooth_closed(ctx, blob_pts)
        src(ctx, "#66BB6A")
        ctx.fill_preserve()
        stroke(ctx, "#1B5E20", 0.04)
    ctx.restore()
    ellipse(ctx, 0, 0, 0.4, 0.92)
    ctx.move_to(-0.92, 0)
    ctx.line_to(0.92, 0)
    ctx.set_line_width(0.04)
    src(ctx, "#01457A", 0.6)
    ctx.stroke()
    circle(ctx, 0, 0, 0.92)
    stroke(ctx, "#01457A", LW)


def i_plus(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#5CC93B", "#1E5E12", bbox=(0, 0, 0.95))
    for w, c in ((0.34, "#1E5E12"), (0.2, "#FFFFFF")):
        ctx.move_to(-0.45, 0)
        ctx.line_to(0.45, 0)
        ctx.move_to(0, -0.45)
        ctx.line_to(0, 0.45)
        ctx.set_line_width(w)
        src(ctx, c)
        ctx.stroke()


def i_info(ctx):
    fl(ctx, lambda c: circle(c, 0, 0, 0.95), "#29B6F6", "#01457A", bbox=(0, 0, 0.95))
    circle(ctx, 0, -0.45, 0.13)
    src(ctx, "#FFFFFF")
    ctx.fill()
    rrect(ctx, -0.11, -0.2, 0.22, 0.72, 0.08)
    ctx.fill()


def medal(ctx, c, inner):
    for sx in (-1, 1):
        poly(ctx, [(sx * 0.1, 0.3), (sx * 0.55, 0.3), (sx * 0.6, 1.0), (sx * 0.38, 0.85), (sx * 0.2, 1.0)])
        src(ctx, "#E53935" if sx < 0 else "#1E88E5")
        ctx.fill_preserve()
        stroke(ctx, "#3A0A0A", 0.05)
    fl(ctx, lambda k: smooth_closed(k, star_pts(12, 0.82, 0.72, 0, -0.15), 0.5), "#FFC928", "#7A5200", bbox=(0, -0.15, 0.8))
    circle(ctx, 0, -0.15, 0.6)
    src(ctx, c)
    ctx.fill_preserve()
    stroke(ctx, "#7A5200", 0.05)
    ctx.save()
    ctx.translate(0, -0.15)
    ctx.scale(0.55, 0.55)
    inner(ctx)
    ctx.restore()


ACHIEVEMENTS = [
    ("CompleteLevel", "#FFF3DC", i_bonus_level),
    ("Tap", "#E3F2FD", i_hand),
    ("UseSkill", "#FCE4EC", lambda c: rocket(c, 0.9)),
    ("Upgrade", "#E8F5E9", i_evolve),
    ("Kill", "#FFEBEE", lambda c: skull(c, 0, 0.05, 0.75)),
    ("KillTimeBoss", "#EDE7F6", i_timeboss),
]


ICONS = [
    ("Icons/Orange", i_orange), ("Icons/Diamond", i_diamond), ("Icons/Lock", i_lock), ("Icons/Ad", i_ad),
    ("Icons/Evolve", i_evolve), ("Icons/Close", i_close), ("Icons/Back", i_back), ("Icons/Settings", i_settings),
    ("Icons/Collection", i_collection), ("Icons/Achievement", i_achievement), ("Icons/Leaderboard", i_leaderboard),
    ("Icons/Star", i_star), ("Icons/Check", i_check), ("Icons/Music", i_music), ("Icons/Sound", i_sound),
    ("Icons/Vibrate", i_vibrate), ("Icons/Gift", i_gift), ("Icons/TimeBoss", i_timeboss), ("Icons/CooldownSkill", i_skill),
    ("Icons/Chest_Booster", lambda c: i_chest(c, gem=True)), ("Icons/Chest_Orange", lambda c: i_chest(c, oranges=True)),
    ("Tabs/Knife", i_tab_knife), ("Tabs/Upgrade", i_tab_upgrade), ("Tabs/Booster", i_tab_booster), ("Tabs/Shop", i_tab_shop),
    ("Stats/Power", i_stat_power), ("Stats/SpawnRate", i_stat_spawnrate), ("Stats/CritChange", i_stat_critchance),
    ("Stats/CritDamage", i_stat_critdamage), ("Stats/SpawnNum", i_stat_spawnnum), ("Stats/OfflineGold", i_stat_offline),
    ("Bonus/ORANGE", i_bonus_oranges), ("Bonus/BOOSTER", i_gift), ("Bonus/LEVEL", i_bonus_level),
    ("Bonus/DIAMOND", i_bonus_diamond), ("Bonus/UPGRADE", i_bonus_upgrade), ("Bonus/X2", i_bonus_x2),
    ("Icons/Hand", i_hand), ("Icons/Profile", i_profile), ("Icons/Reset", i_reset), ("Icons/Crown", i_crown),
    ("Icons/Globe", i_globe), ("Icons/Plus", i_plus), ("Icons/Info", i_info),
]


def render_ui(manifest):
    render_nine_slices(manifest)
    for name, fn in ICONS:
        s, ctx = icon_surface()
        fn(ctx)
        ui_add(manifest, name, s)
    for name, c, inner in ACHIEVEMENTS:
        s, ctx = icon_surface()
        medal(ctx, c, inner)
        ui_add(manifest, "Achievements/" + name, s)
    for name, fn, c in BOOSTERS:
        # the button and reward icon: the booster on a round badge
        s, ctx = icon_surface()
        badge(ctx, c)
        ctx.save()
        ctx.rotate(0.6 if name in ("Rocket", "BigKnife", "Fork", "Scissor") else 0.0)
        fn(ctx, 0.72)
        ctx.restore()
        ui_add(manifest, "Boosters/" + name, s)
    render_booster_projectiles(manifest)


PROJECTILE_UNITS = {"Rocket": (0.8, 1.6, 0.75), "Shuriken": (1.3, 1.3, 0.6), "Saw": (1.7, 1.7, 0.82),
                    "Scissor": (1.1, 1.9, 0.92), "BigKnife": (1.1, 3.3, 1.6), "Fork": (0.9, 2.5, 1.2)}


def render_booster_projectiles(manifest):
    for name, fn, c in BOOSTERS:
        w, h, sc = PROJECTILE_UNITS[name]
        if name == "Fork":
            s, _ = fitted(lambda ctx: fork_long(ctx, sc), w, h, margin=1)
        else:
            s, _ = fitted(lambda ctx, fn=fn, sc=sc: fn(ctx, sc), w, h, margin=1)
        outline = alpha_outline(s, 24, 64)
        if name == "Fork":
            outline = fork_outline(outline, sc)
        manifest.add(save(s, "Sprites/Boosters/" + name), s, "Booster", Name=name, Outline=outline)


def fork_long(ctx, sc):
    """The fork projectile: a long handle below the head."""
    ctx.save()
    ctx.scale(sc, sc)
    fl(ctx, lambda c: rrect(c, -0.1, -0.05, 0.2, 2.0, 0.08), "#CFD8DC", "#263238", lw=0.05, bbox=(0, 0.9, 0.3))
    fork(ctx, 1.0)
    ctx.restore()


def fork_outline(outline, sc):
    """The fork's outline ends with its three middle tine tips (left, middle, right), as the fork booster reads
    them; the rest follows the silhouette."""
    tips = [[round(-0.13 * sc, 4), round(0.95 * sc, 4)], [round(0.0, 4), round(0.97 * sc, 4)], [round(0.13 * sc, 4), round(0.95 * sc, 4)]]
    # drop the silhouette points that sit above the tines' base, then close with the tips
    rest = [p for p in outline if p[1] < 0.38 * sc or abs(p[0]) > 0.3 * sc]
    # counter-clockwise from the outer left tine round to the outer right tine, then the tips right to left
    rest.sort(key=lambda p: (math.atan2(p[1], p[0]) - math.radians(80)) % (2 * math.pi))
    return rest + [tips[2], tips[1], tips[0]]
