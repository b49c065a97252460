#!/usr/bin/env python3
"""The window icon: the apple with a knife stuck in it, composed from the game's own pictures.

Run from the repository root after the art changes (Debian: apt-get install python3-pil):
    /usr/bin/python3 tools/icon/make_icon.py
Writes src/Game/data/Icon.png (256x256, transparent background).
"""
from pathlib import Path
from PIL import Image

ROOT = Path(__file__).resolve().parents[2]
SPRITES = ROOT / "src" / "Game" / "data" / "Sprites"
OUT = ROOT / "src" / "Game" / "data" / "Icon.png"
SIZE = 256


def main() -> None:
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


if __name__ == "__main__":
    main()
