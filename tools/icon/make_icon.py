#!/usr/bin/env python3
"""The window icon: the apple with a knife stuck in it, composed from the game's own pictures.

Run from the repository root after the art changes (Debian: apt-get install python3-pil):
    /usr/bin/python3 tools/icon/make_icon.py
Writes src/Game/data/Icon.png (256x256, transparent background), and the desktop's icon at the usual
theme sizes into tools/release/icons/NxN.png for the Debian package (`--sizes` remakes only those from
the existing Icon.png).
"""
import sys
from pathlib import Path
from PIL import Image

ROOT = Path(__file__).resolve().parents[2]
SPRITES = ROOT / "src" / "Game" / "data" / "Sprites"
OUT = ROOT / "src" / "Game" / "data" / "Icon.png"
THEME = ROOT / "tools" / "release" / "icons"
SIZE = 256
# The sizes a desktop's icon theme asks for (hicolor): menus, panels, launchers and software centres.
THEME_SIZES = (16, 22, 24, 32, 48, 64, 128, 256)


def theme_sizes() -> None:
    icon = Image.open(OUT).convert("RGBA")
    THEME.mkdir(parents=True, exist_ok=True)
    for side in THEME_SIZES:
        out = THEME / f"{side}x{side}.png"
        (icon if side == SIZE else icon.resize((side, side), Image.LANCZOS)).save(out, optimize=True)
        print(f"wrote {out.relative_to(ROOT)}")


def main() -> None:
    if "--sizes" in sys.argv[1:]:
        theme_sizes()
        return
    icon = Image.new("RGBA", (SIZE, SIZE), (0, 0, 0, 0))
    knife = Image.open(SPRITES / "Knives" / "CLASSIC.png").convert("RGBA")
    # The knife points up in its picture; turn it to come in from the upper left. Drawn first, so the
    # apple hides the tip and the knife looks stuck in it.
    knife = knife.resize((60, 180), Image.LANCZOS).rotate(-135, resample=Image.BICUBIC, expand=True)
    icon.alpha_composite(knife, (0, 0))
    apple = Image.open(SPRITES / "Enemies" / "Apple.png").convert("RGBA")
    apple = apple.resize((208, 208), Image.LANCZOS)
    icon.alpha_composite(apple, (SIZE - 208 - 4, SIZE - 208 - 4))
    icon.save(OUT, optimize=True)
    print(f"wrote {OUT.relative_to(ROOT)}")
    theme_sizes()


if __name__ == "__main__":
    main()
