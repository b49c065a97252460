"""Contact sheets for looking at the art: a grid of pictures on a neutral background."""
import math
import sys

import cairo


def sheet(paths, out, cell=200, cols=8, cell_h=None, bg=(0.86, 0.80, 0.72), labels=True, outlines=None):
    rows = math.ceil(len(paths) / cols)
    s = cairo.ImageSurface(cairo.FORMAT_ARGB32, cols * cell, rows * cell)
    ctx = cairo.Context(s)
    ctx.set_source_rgb(*bg)
    ctx.paint()
    for i, p in enumerate(paths):
        img = cairo.ImageSurface.create_from_png(p)
        x, y = (i % cols) * cell, (i // cols) * cell
        if (i + i // cols) % 2:
            ctx.rectangle(x, y, cell, cell)
            ctx.set_source_rgba(0, 0, 0, 0.05)
            ctx.fill()
        sc = min((cell - 16) / img.get_width(), (cell - 28) / img.get_height())
        ctx.save()
        ctx.translate(x + cell / 2, y + (cell - 12) / 2)
        ctx.scale(sc, sc)
        ctx.set_source_surface(img, -img.get_width() / 2, -img.get_height() / 2)
        ctx.paint()
        if outlines and outlines[i]:
            ppu = outlines[i][1]
            pts = outlines[i][0]
            ctx.move_to(pts[0][0] * ppu, -pts[0][1] * ppu)
            for px, py in pts[1:]:
                ctx.line_to(px * ppu, -py * ppu)
            ctx.close_path()
            ctx.set_line_width(1.5 / sc)
            ctx.set_source_rgba(0, 0.6, 1, 0.9)
            ctx.stroke()
        ctx.restore()
        if labels:
            ctx.set_source_rgb(0.2, 0.2, 0.2)
            ctx.select_font_face("DejaVu Sans")
            ctx.set_font_size(11)
            name = p.rsplit("/", 1)[-1][:-4]
            ext = ctx.text_extents(name)
            ctx.move_to(x + (cell - ext.width) / 2, y + cell - 5)
            ctx.show_text(name)
    s.write_to_png(out)


if __name__ == "__main__":
    sheet(sys.argv[2:], sys.argv[1])
