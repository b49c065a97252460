"""Full-screen backgrounds, 1080x1920, soft and quiet so the food in the middle reads clearly. Each has a
gentle light behind the food (at 42 % from the top) and a vignette towards the edges."""
import math

import cairo

from common import surface, save, src, rgb, dark, light, mix, rng, rrect, circle

W, H = 1080, 1920
FOCUS = (W / 2, H * 0.42)


def glow_and_vignette(ctx, glow=0.22, vig=0.42, glow_c=(1, 1, 1)):
    g = cairo.RadialGradient(FOCUS[0], FOCUS[1], 0, FOCUS[0], FOCUS[1], 620)
    g.add_color_stop_rgba(0, glow_c[0], glow_c[1], glow_c[2], glow)
    g.add_color_stop_rgba(1, glow_c[0], glow_c[1], glow_c[2], 0)
    ctx.set_source(g)
    ctx.paint()
    v = cairo.RadialGradient(W / 2, H * 0.45, 500, W / 2, H * 0.45, 1250)
    v.add_color_stop_rgba(0, 0, 0, 0, 0)
    v.add_color_stop_rgba(1, 0, 0, 0, vig)
    ctx.set_source(v)
    ctx.paint()


def wood_table(ctx):
    base = rgb("#C48A55")
    src(ctx, base)
    ctx.paint()
    g = rng(100)
    plank_w = 270
    for i in range(4):
        x0 = i * plank_w
        tone = mix(base, "#A8703F", g.uniform(0, 0.6)) if i % 2 else mix(base, "#D39A63", g.uniform(0, 0.5))
        ctx.rectangle(x0, 0, plank_w, H)
        src(ctx, tone)
        ctx.fill()
        # grain: long wavy lines
        for k in range(26):
            x = x0 + g.uniform(10, plank_w - 10)
            amp = g.uniform(4, 14)
            ph = g.uniform(0, 6)
            ctx.move_to(x, -10)
            for y in range(0, H + 40, 40):
                ctx.line_to(x + amp * math.sin(y / 180.0 + ph), y)
            ctx.set_line_width(g.uniform(1.5, 4))
            src(ctx, dark(tone, 0.25), g.uniform(0.08, 0.2))
            ctx.stroke()
        # a knot or two
        for k in range(g.randint(0, 2)):
            cx, cy = x0 + g.uniform(60, plank_w - 60), g.uniform(200, H - 200)
            for r in range(6, 40, 7):
                ctx.save()
                ctx.translate(cx, cy)
                ctx.scale(1, 2.2)
                ctx.arc(0, 0, r, 0, 2 * math.pi)
                ctx.restore()
                ctx.set_line_width(2.5)
                src(ctx, dark(tone, 0.3), 0.18)
                ctx.stroke()
        # the seam
        ctx.rectangle(x0 - 3, 0, 6, H)
        src(ctx, dark(base, 0.45), 0.6)
        ctx.fill()
        ctx.rectangle(x0 + 3, 0, 3, H)
        src(ctx, light(base, 0.3), 0.35)
        ctx.fill()
    glow_and_vignette(ctx, 0.2, 0.45, (1, 0.95, 0.85))


def picnic_cloth(ctx):
    src(ctx, "#FFF6EE")
    ctx.paint()
    s = 180
    red = rgb("#E87A7A")
    for i in range(0, W // s + 1):
        ctx.rectangle(i * s, 0, s / 2, H)
        src(ctx, red, 0.26)
        ctx.fill()
    for j in range(0, H // s + 1):
        ctx.rectangle(0, j * s, W, s / 2)
        src(ctx, red, 0.26)
        ctx.fill()
    # woven threads
    g = rng(101)
    for k in range(0, W, 6):
        ctx.rectangle(k, 0, 1.5, H)
        src(ctx, (1, 1, 1), 0.06)
        ctx.fill()
    for k in range(0, H, 6):
        ctx.rectangle(0, k, W, 1.5)
        src(ctx, (0.5, 0.1, 0.1), 0.04)
        ctx.fill()
    # soft folds
    for y in (560, 1320):
        grad = cairo.LinearGradient(0, y - 80, 0, y + 80)
        grad.add_color_stop_rgba(0, 0, 0, 0, 0)
        grad.add_color_stop_rgba(0.5, 0, 0, 0, 0.07)
        grad.add_color_stop_rgba(0.55, 1, 1, 1, 0.08)
        grad.add_color_stop_rgba(1, 1, 1, 1, 0)
        ctx.rectangle(0, y - 80, W, 160)
        ctx.set_source(grad)
        ctx.fill()
    glow_and_vignette(ctx, 0.25, 0.4)


def kitchen_tiles(ctx):
    src(ctx, "#CFE9E4")
    ctx.paint()
    tw, th, gap = 180, 90, 6
    counter_y = 1380
    for j in range(counter_y // th + 1):
        off = (tw / 2) if j % 2 else 0
        for i in range(-1, W // tw + 2):
            x, y = i * tw + off, j * th
            rrect(ctx, x + gap / 2, y + gap / 2, tw - gap, th - gap, 10)
            src(ctx, "#DDF1ED")
            ctx.fill()
            rrect(ctx, x + gap / 2 + 10, y + gap / 2 + 8, tw * 0.35, 8, 4)
            src(ctx, (1, 1, 1), 0.5)
            ctx.fill()
    # marble counter
    ctx.rectangle(0, counter_y, W, H - counter_y)
    src(ctx, "#F4F1EC")
    ctx.fill()
    g = rng(102)
    for k in range(14):
        x, y = g.uniform(-100, W), g.uniform(counter_y + 40, H)
        ctx.move_to(x, y)
        for s in range(8):
            x += g.uniform(40, 110)
            y += g.uniform(-30, 30)
            ctx.line_to(x, y)
        ctx.set_line_width(g.uniform(1, 3))
        src(ctx, "#B9B4AC", g.uniform(0.2, 0.45))
        ctx.stroke()
    ctx.rectangle(0, counter_y - 14, W, 28)
    src(ctx, "#FFFFFF")
    ctx.fill()
    ctx.rectangle(0, counter_y + 14, W, 10)
    src(ctx, "#D8D3CB")
    ctx.fill()
    glow_and_vignette(ctx, 0.25, 0.38)


def night_market(ctx):
    grad = cairo.LinearGradient(0, 0, 0, H)
    grad.add_color_stop_rgb(0, *rgb("#1B1F4A"))
    grad.add_color_stop_rgb(0.6, *rgb("#3B2A5C"))
    grad.add_color_stop_rgb(1, *rgb("#5A3050"))
    ctx.set_source(grad)
    ctx.paint()
    g = rng(103)
    cols = ["#FFC15E", "#FF8A65", "#FFE082", "#F48FB1", "#80DEEA"]
    for k in range(60):
        x, y = g.uniform(0, W), g.uniform(200, H)
        r = g.uniform(30, 110)
        c = rgb(cols[k % len(cols)])
        rg = cairo.RadialGradient(x, y, 0, x, y, r)
        a = g.uniform(0.08, 0.22)
        rg.add_color_stop_rgba(0, c[0], c[1], c[2], a)
        rg.add_color_stop_rgba(0.7, c[0], c[1], c[2], a * 0.8)
        rg.add_color_stop_rgba(1, c[0], c[1], c[2], 0)
        ctx.set_source(rg)
        ctx.arc(x, y, r, 0, 2 * math.pi)
        ctx.fill()
    # string lights
    for row, (y0, sag) in enumerate(((120, 90), (260, 70))):
        pts = [(x, y0 + sag * math.sin(math.pi * x / W)) for x in range(0, W + 1, 20)]
        ctx.move_to(*pts[0])
        for p in pts[1:]:
            ctx.line_to(*p)
        ctx.set_line_width(3)
        src(ctx, "#0D0F26", 0.8)
        ctx.stroke()
        for i in range(1, 12):
            x = i * W / 12 + (40 if row else 0)
            y = y0 + sag * math.sin(math.pi * x / W) + 14
            c = rgb(cols[(i + row) % len(cols)])
            rg = cairo.RadialGradient(x, y, 0, x, y, 46)
            rg.add_color_stop_rgba(0, c[0], c[1], c[2], 0.55)
            rg.add_color_stop_rgba(1, c[0], c[1], c[2], 0)
            ctx.set_source(rg)
            ctx.arc(x, y, 46, 0, 2 * math.pi)
            ctx.fill()
            circle(ctx, x, y, 9)
            src(ctx, light(c, 0.5))
            ctx.fill()
    glow_and_vignette(ctx, 0.16, 0.35, (1, 0.85, 0.7))


def bamboo_mat(ctx):
    src(ctx, "#D9C89A")
    ctx.paint()
    g = rng(104)
    slat = 48
    for j in range(H // slat + 1):
        y = j * slat
        tone = mix("#E3D3A6", "#CDB985", g.uniform(0, 1))
        ctx.rectangle(0, y, W, slat - 4)
        src(ctx, tone)
        ctx.fill()
        ctx.rectangle(0, y + 6, W, 5)
        src(ctx, (1, 1, 1), 0.25)
        ctx.fill()
        ctx.rectangle(0, y + slat - 8, W, 4)
        src(ctx, (0.4, 0.3, 0.1), 0.18)
        ctx.fill()
        # nodes
        for k in range(3):
            x = g.uniform(0, W)
            ctx.rectangle(x, y, 5, slat - 4)
            src(ctx, (0.45, 0.35, 0.15), 0.2)
            ctx.fill()
    for x in (180, 900):
        ctx.rectangle(x - 5, 0, 10, H)
        src(ctx, "#7A6236", 0.5)
        ctx.fill()
    glow_and_vignette(ctx, 0.22, 0.42)


def slate(ctx):
    grad = cairo.LinearGradient(0, 0, W, H)
    grad.add_color_stop_rgb(0, *rgb("#3C4A5A"))
    grad.add_color_stop_rgb(1, *rgb("#2A333F"))
    ctx.set_source(grad)
    ctx.paint()
    g = rng(105)
    for k in range(900):
        x, y = g.uniform(0, W), g.uniform(0, H)
        circle(ctx, x, y, g.uniform(1, 3))
        src(ctx, (1, 1, 1) if k % 2 else (0, 0, 0), 0.05)
        ctx.fill()
    for k in range(8):
        x, y = g.uniform(0, W), g.uniform(0, H)
        ctx.move_to(x, y)
        for s in range(6):
            x += g.uniform(-60, 60)
            y += g.uniform(40, 120)
            ctx.line_to(x, y)
        ctx.set_line_width(2)
        src(ctx, (0.6, 0.7, 0.8), 0.08)
        ctx.stroke()
    # flour dusting and a few herbs, quiet
    for k in range(30):
        x, y = g.uniform(0, W), g.uniform(0, H)
        if math.hypot(x - FOCUS[0], y - FOCUS[1]) < 420:
            continue
        ctx.save()
        ctx.translate(x, y)
        ctx.rotate(g.uniform(0, 3))
        ctx.scale(14, 6)
        ctx.arc(0, 0, 1, 0, 2 * math.pi)
        ctx.restore()
        src(ctx, "#6E9A5A", 0.35)
        ctx.fill()
    glow_and_vignette(ctx, 0.14, 0.4, (0.8, 0.9, 1))


BACKGROUNDS = [
    ("Wooden table", wood_table),
    ("Picnic cloth", picnic_cloth),
    ("Kitchen counter", kitchen_tiles),
    ("Night market", night_market),
    ("Bamboo mat", bamboo_mat),
    ("Slate board", slate),
]


def render_backgrounds(manifest):
    for i, (name, fn) in enumerate(BACKGROUNDS):
        s, ctx = surface(W, H)
        fn(ctx)
        s.flush()
        path = save(s, "Sprites/Backgrounds/BG_%02d" % i)
        # 120 pixels a unit: the picture is as tall as the camera's 16-unit view
        manifest.add(path, s, "Background", ppu=120, Name=name)
