"""Effect particles (white, so the effect's colour tints them), the reward pickups, the food shadow and the
boss announcement banner."""
import math

import cairo

from common import (surface, world_surface, save, src, rgb, dark, light, circle, ellipse, poly, rrect, star_pts,
                    smooth_closed, radial_pts, shaded, rng, PPU)
from foods import FOODS


def soft_disc(ctx, cx, cy, r, c=(1, 1, 1), a=1.0, hard=0.0):
    g = cairo.RadialGradient(cx, cy, 0, cx, cy, r)
    g.add_color_stop_rgba(0, c[0], c[1], c[2], a)
    g.add_color_stop_rgba(max(hard, 0.001), c[0], c[1], c[2], a)
    g.add_color_stop_rgba(1, c[0], c[1], c[2], 0)
    ctx.set_source(g)
    ctx.arc(cx, cy, r, 0, 2 * math.pi)
    ctx.fill()


def px(w, h=None):
    h = w if h is None else h
    s, ctx = surface(w, h)
    return s, ctx


def fx(manifest, name, s, ppu=PPU, **extra):
    s.flush()
    manifest.add(save(s, "Sprites/FX/" + name), s, "Effect", ppu=ppu, Name=name, **extra)


def render_effects(manifest):
    W = (1, 1, 1)
    # a soft round particle
    s, ctx = px(64)
    soft_disc(ctx, 32, 32, 32, W, 1.0, 0.15)
    fx(manifest, "SoftDisc", s)
    # a spark: a four-point flare
    s, ctx = px(96)
    soft_disc(ctx, 48, 48, 30, W, 0.6)
    poly(ctx, star_pts(4, 46, 7, 48, 48, 0))
    src(ctx, W)
    ctx.fill()
    circle(ctx, 48, 48, 9)
    ctx.fill()
    fx(manifest, "Spark", s)
    # a spark streak, along +x (particles stretch it along their motion)
    s, ctx = px(128, 24)
    g = cairo.LinearGradient(0, 0, 128, 0)
    g.add_color_stop_rgba(0, 1, 1, 1, 0)
    g.add_color_stop_rgba(0.7, 1, 1, 1, 0.9)
    g.add_color_stop_rgba(1, 1, 1, 1, 1)
    ctx.set_source(g)
    ctx.move_to(0, 12)
    ctx.curve_to(40, 7, 100, 4, 124, 8)
    ctx.curve_to(130, 12, 130, 12, 124, 16)
    ctx.curve_to(100, 20, 40, 17, 0, 12)
    ctx.fill()
    fx(manifest, "SparkStreak", s)
    # a juice drop, pointing +y
    s, ctx = px(48, 64)
    ctx.move_to(24, 2)
    ctx.curve_to(30, 18, 44, 30, 44, 42)
    ctx.curve_to(44, 54, 35, 62, 24, 62)
    ctx.curve_to(13, 62, 4, 54, 4, 42)
    ctx.curve_to(4, 30, 18, 18, 24, 2)
    src(ctx, W, 0.95)
    ctx.fill()
    ellipse(ctx, 17, 44, 5, 8, 0.3)
    src(ctx, (0.8, 0.8, 0.8), 0.6)
    ctx.fill()
    fx(manifest, "JuiceDrop", s)
    # the juice splat left on the table behind the food
    s, ctx = world_surface(2.5)
    g = rng(200)
    pts = radial_pts(lambda a: 0.7 + 0.18 * math.sin(5 * a + 1) + 0.1 * math.sin(9 * a), 60)
    smooth_closed(ctx, pts)
    src(ctx, W, 0.9)
    ctx.fill()
    for k in range(16):
        a = g.uniform(0, 2 * math.pi)
        d = g.uniform(0.8, 1.15)
        r = g.uniform(0.04, 0.12)
        circle(ctx, d * math.cos(a), d * math.sin(a), r)
        ctx.fill()
    fx(manifest, "JuiceSplash", s)
    # a bubble: a ring with a shine
    s, ctx = px(96)
    circle(ctx, 48, 48, 40)
    src(ctx, W, 0.18)
    ctx.fill()
    circle(ctx, 48, 48, 40)
    ctx.set_line_width(6)
    src(ctx, W, 0.95)
    ctx.stroke()
    ellipse(ctx, 34, 32, 12, 7, -0.7)
    src(ctx, W, 0.95)
    ctx.fill()
    circle(ctx, 58, 66, 4)
    ctx.fill()
    fx(manifest, "Bubble", s)
    # the tap burst: a ring and a star
    s, ctx = px(160)
    circle(ctx, 80, 80, 66)
    ctx.set_line_width(10)
    src(ctx, W)
    ctx.stroke()
    for k in range(8):
        a = k * math.pi / 4
        ctx.move_to(80 + 40 * math.cos(a), 80 + 40 * math.sin(a))
        ctx.line_to(80 + 56 * math.cos(a), 80 + 56 * math.sin(a))
    ctx.set_line_width(8)
    ctx.stroke()
    fx(manifest, "TapRing", s)
    s, ctx = px(96)
    poly(ctx, star_pts(5, 44, 20, 48, 50))
    src(ctx, W)
    ctx.fill()
    fx(manifest, "TapStar", s)
    # the slash: a long curved streak, thickest in the middle, along +x
    s, ctx = px(512, 96)
    g = cairo.LinearGradient(0, 0, 512, 0)
    g.add_color_stop_rgba(0, 1, 1, 1, 0)
    g.add_color_stop_rgba(0.35, 1, 1, 1, 1)
    g.add_color_stop_rgba(0.8, 1, 1, 1, 1)
    g.add_color_stop_rgba(1, 1, 1, 1, 0)
    ctx.move_to(4, 60)
    ctx.curve_to(140, 30, 360, 14, 508, 40)
    ctx.curve_to(360, 34, 140, 52, 4, 60)
    ctx.set_source(g)
    ctx.fill()
    fx(manifest, "Slash", s)
    # the knife trail, along -y behind a knife flying +y
    s, ctx = px(48, 320)
    g = cairo.LinearGradient(0, 0, 0, 320)
    g.add_color_stop_rgba(0, 1, 1, 1, 0.9)
    g.add_color_stop_rgba(1, 1, 1, 1, 0)
    ctx.move_to(8, 0)
    ctx.line_to(40, 0)
    ctx.line_to(26, 320)
    ctx.line_to(22, 320)
    ctx.close_path()
    ctx.set_source(g)
    ctx.fill()
    fx(manifest, "KnifeTrail", s)
    # a puff of smoke for explosions
    s, ctx = px(128)
    for x, y, r in ((64, 70, 40), (44, 56, 28), (84, 54, 30), (62, 42, 26)):
        soft_disc(ctx, x, y, r + 10, W, 0.9, 0.6)
    fx(manifest, "Puff", s)
    # rays behind rewards
    s, ctx = px(512)
    for k in range(16):
        a0 = k * math.pi / 8
        ctx.move_to(256, 256)
        ctx.arc(256, 256, 256, a0, a0 + math.pi / 16)
        ctx.close_path()
    g = cairo.RadialGradient(256, 256, 20, 256, 256, 256)
    g.add_color_stop_rgba(0, 1, 1, 1, 0.9)
    g.add_color_stop_rgba(1, 1, 1, 1, 0)
    ctx.set_source(g)
    ctx.fill()
    soft_disc(ctx, 256, 256, 150, W, 0.6)
    fx(manifest, "GlowRays", s)
    # the upgrade burst: stars on a ring
    s, ctx = px(256)
    circle(ctx, 128, 128, 100)
    ctx.set_line_width(6)
    src(ctx, W, 0.8)
    ctx.stroke()
    for k in range(8):
        a = k * math.pi / 4 + 0.2
        poly(ctx, star_pts(5, 18 if k % 2 else 12, 7 if k % 2 else 5, 128 + 100 * math.cos(a), 128 + 100 * math.sin(a)))
        src(ctx, W)
        ctx.fill()
    fx(manifest, "UpgradeBurst", s)
    # the shadow under the food (does not turn with it)
    s, ctx = world_surface(4.8)
    g = cairo.RadialGradient(0, 0, 0.2, 0, 0, 2.35)
    g.add_color_stop_rgba(0, 0, 0, 0, 0.45)
    g.add_color_stop_rgba(0.7, 0, 0, 0, 0.3)
    g.add_color_stop_rgba(1, 0, 0, 0, 0)
    ctx.set_source(g)
    ctx.arc(0, 0, 2.35, 0, 2 * math.pi)
    ctx.fill()
    fx(manifest, "FoodShadow", s)
    # a plain white square for fades and flashes
    s, ctx = px(16)
    src(ctx, W)
    ctx.paint()
    fx(manifest, "White", s, Border=[4, 4, 4, 4])
    render_pickups(manifest)
    render_banner(manifest)


def orange_ball(ctx, x, y, r, leaf=True):
    p = lambda c: circle(c, x, y, r)
    shaded(ctx, p, "#FF9A1A", shade="#F07C0C", bbox=(x, y, r), lw=r * 0.09)
    for k in range(8):
        a = k * 0.8 + x
        circle(ctx, x + r * 0.55 * math.cos(a), y + r * 0.55 * math.sin(a), r * 0.03)
        src(ctx, "#E07A10", 0.6)
        ctx.fill()
    if leaf:
        ctx.save()
        ctx.translate(x + r * 0.1, y - r * 0.9)
        ctx.rotate(-0.5)
        ctx.move_to(0, 0)
        ctx.curve_to(r * 0.2, -r * 0.3, r * 0.6, -r * 0.3, r * 0.75, 0)
        ctx.curve_to(r * 0.6, r * 0.25, r * 0.2, r * 0.25, 0, 0)
        src(ctx, "#4CAF50")
        ctx.fill_preserve()
        ctx.set_line_width(r * 0.07)
        src(ctx, "#2E6B1E")
        ctx.stroke()
        ctx.restore()


def diamond(ctx, x, y, r):
    top = [(x - r, y - r * 0.25), (x - r * 0.55, y - r * 0.75), (x + r * 0.55, y - r * 0.75), (x + r, y - r * 0.25), (x, y + r)]
    poly(ctx, top)
    src(ctx, "#29B6F6")
    ctx.fill()
    poly(ctx, [(x - r, y - r * 0.25), (x + r, y - r * 0.25), (x, y + r)])
    src(ctx, "#0288D1")
    ctx.fill()
    poly(ctx, [(x - r * 0.4, y - r * 0.25), (x + r * 0.4, y - r * 0.25), (x, y + r)])
    src(ctx, "#4FC3F7")
    ctx.fill()
    poly(ctx, [(x - r * 0.55, y - r * 0.75), (x + r * 0.55, y - r * 0.75), (x + r * 0.4, y - r * 0.25), (x - r * 0.4, y - r * 0.25)])
    src(ctx, "#B3E5FC")
    ctx.fill()
    poly(ctx, [(x - r * 0.45, y - r * 0.65), (x - r * 0.1, y - r * 0.65), (x - r * 0.3, y - r * 0.35)])
    src(ctx, (1, 1, 1), 0.9)
    ctx.fill()
    poly(ctx, top)
    ctx.set_line_width(r * 0.09)
    src(ctx, "#01457A")
    ctx.stroke()


def render_pickups(manifest):
    # the level's reward: a pile of oranges ("Sprite/CamReward" in the rules)
    s, ctx = world_surface(2.5, 2.0)
    for x, y, r in ((-0.62, 0.42, 0.45), (0.62, 0.42, 0.45), (0.0, 0.48, 0.47), (-0.32, -0.1, 0.46), (0.34, -0.12, 0.46),
                    (0.0, -0.55, 0.42)):
        orange_ball(ctx, x, y, r, leaf=(y < -0.5))
    s.flush()
    manifest.add(save(s, "Sprites/Pickups/CamReward"), s, "Pickup", Name="Oranges")
    s, ctx = world_surface(1.6)
    diamond(ctx, 0, 0.05, 0.7)
    poly(ctx, star_pts(4, 0.18, 0.05, 0.45, -0.5, 0))
    src(ctx, (1, 1, 1))
    ctx.fill()
    s.flush()
    manifest.add(save(s, "Sprites/Pickups/Diamond"), s, "Pickup", Name="Diamond")


def skull(ctx, x, y, r, c="#FFFFFF", oc="#3A0A0A"):
    head = lambda k: (k.move_to(x - r * 0.9, y + r * 0.1), k.curve_to(x - r * 1.0, y - r * 1.1, x + r * 1.0, y - r * 1.1, x + r * 0.9, y + r * 0.1),
                      k.curve_to(x + r * 0.85, y + r * 0.45, x + r * 0.55, y + r * 0.5, x + r * 0.5, y + r * 0.85),
                      k.line_to(x - r * 0.5, y + r * 0.85), k.curve_to(x - r * 0.55, y + r * 0.5, x - r * 0.85, y + r * 0.45, x - r * 0.9, y + r * 0.1),
                      k.close_path())
    shaded(ctx, head, c, outline=oc, bbox=(x, y - r * 0.2, r), lw=r * 0.1, hi_at=(-0.35, -0.45))
    for sx in (-1, 1):
        ellipse(ctx, x + sx * r * 0.38, y - r * 0.1, r * 0.26, r * 0.3)
        src(ctx, oc)
        ctx.fill()
    poly(ctx, [(x, y + r * 0.2), (x - r * 0.12, y + r * 0.42), (x + r * 0.12, y + r * 0.42)])
    src(ctx, oc)
    ctx.fill()
    for k in range(-2, 3):
        ctx.move_to(x + k * r * 0.2, y + r * 0.6)
        ctx.line_to(x + k * r * 0.2, y + r * 0.85)
    ctx.set_line_width(r * 0.07)
    src(ctx, oc)
    ctx.stroke()


def render_banner(manifest):
    # the boss announcement: a red ribbon with folded ends, room for the text in the middle
    w, h = 1000, 300
    s, ctx = surface(w, h)
    ctx.translate(w / 2, h / 2)
    red, dred = rgb("#E53935"), rgb("#8E1B1B")
    for sx in (-1, 1):
        tail = [(sx * 330, -60), (sx * 490, -60), (sx * 430, 10), (sx * 490, 80), (sx * 330, 80)]
        poly(ctx, tail)
        src(ctx, dark(red, 0.25))
        ctx.fill_preserve()
        ctx.set_line_width(8)
        src(ctx, "#4A0A0A")
        ctx.stroke()
        poly(ctx, [(sx * 330, 80), (sx * 400, 80), (sx * 400, 110)])
        src(ctx, "#5A0E0E")
        ctx.fill()
    body = lambda k: (k.move_to(-400, -90), k.curve_to(-140, -120, 140, -120, 400, -90), k.line_to(400, 110),
                      k.curve_to(140, 80, -140, 80, -400, 110), k.close_path())
    ctx.new_path()
    body(ctx)
    g = cairo.LinearGradient(0, -110, 0, 110)
    g.add_color_stop_rgb(0, *light(red, 0.15))
    g.add_color_stop_rgb(1, *dark(red, 0.15))
    ctx.set_source(g)
    ctx.fill_preserve()
    ctx.set_line_width(10)
    src(ctx, "#4A0A0A")
    ctx.stroke()
    ctx.move_to(-380, -70)
    ctx.curve_to(-140, -98, 140, -98, 380, -70)
    ctx.set_line_width(6)
    src(ctx, (1, 1, 1), 0.35)
    ctx.stroke()
    for sx in (-1, 1):
        for k in range(5):
            x = sx * (370 - k * 14)
            ctx.move_to(x, -80 + k * 0)
        ctx.new_path()
    # stitching
    ctx.set_dash([14, 10])
    ctx.move_to(-385, -72 + 14)
    ctx.curve_to(-140, -100 + 14, 140, -100 + 14, 385, -72 + 14)
    ctx.move_to(-385, 95 - 14)
    ctx.curve_to(-140, 66 - 14 + 14, 140, 66, 385, 95 - 14)
    ctx.set_line_width(4)
    src(ctx, "#FFCDD2", 0.7)
    ctx.stroke()
    ctx.set_dash([])
    s.flush()
    manifest.add(save(s, "Sprites/FX/BossBanner"), s, "Effect", ppu=PPU, Name="BossBanner")
    # the emblem that sits on top of the banner: a skull over crossed knives
    s, ctx = surface(320, 320)
    ctx.translate(160, 160)
    for sgn in (-1, 1):
        ctx.save()
        ctx.rotate(sgn * 0.75)
        rrect(ctx, -16, -154, 32, 196, 14)
        src(ctx, "#CFD8DC")
        ctx.fill_preserve()
        ctx.set_line_width(8)
        src(ctx, "#263238")
        ctx.stroke()
        rrect(ctx, -40, 36, 80, 20, 8)
        src(ctx, "#FFC107")
        ctx.fill_preserve()
        ctx.stroke()
        rrect(ctx, -15, 56, 30, 90, 10)
        src(ctx, "#5D4037")
        ctx.fill_preserve()
        ctx.stroke()
        ctx.restore()
    circle(ctx, 0, -6, 86)
    src(ctx, "#B71C1C")
    ctx.fill_preserve()
    ctx.set_line_width(10)
    src(ctx, "#3A0A0A")
    ctx.stroke()
    skull(ctx, 0, -10, 62)
    s.flush()
    manifest.add(save(s, "Sprites/FX/BossEmblem"), s, "Effect", ppu=PPU, Name="BossEmblem")
