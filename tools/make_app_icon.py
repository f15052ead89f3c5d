#!/usr/bin/env python3
"""Draws the game's own icon (content/Icons/Reelkeep.png, 512x512) from simple shapes: our own art, no
outside files. The window shows it in its title bar; tools/iconpack.py turns it into the packages'
.ico, .icns and desktop icon.

Run from the repository root: python3 tools/make_app_icon.py [OUT.png]
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_icons import circle, hexc, line, poly, rect  # noqa: E402
from iconpack import write_png  # noqa: E402

SIZE = 512
SS = 2  # supersamples per axis


def rounded(x0, y0, x1, y1, r):
    def inside(x, y):
        if not (x0 <= x <= x1 and y0 <= y <= y1):
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def both(a, b):
    return lambda x, y: a(x, y) and b(x, y)


def vertical(top, bottom, y0, y1):
    """A colour running from top at y0 to bottom at y1."""
    def colour(x, y):
        t = min(1.0, max(0.0, (y - y0) / (y1 - y0)))
        return tuple(int(a + (b - a) * t) for a, b in zip(top, bottom))
    return colour


def merlons(x0, x1, y0, y1, n):
    """n teeth along the top of a wall from x0 to x1."""
    w = (x1 - x0) / (2 * n - 1)
    return [rect(x0 + 2 * i * w, y0, x0 + (2 * i + 1) * w, y1) for i in range(n)]


TILE = rounded(0.03, 0.03, 0.97, 0.97, 0.2)
STONE = hexc("#B0BEC5")
LIGHT = hexc("#CFD8DC")
SHADE = hexc("#78909C")
DARK = hexc("#263238")
ROOF = hexc("#E53935")
GOLD = hexc("#FFC107")
WOOD = hexc("#8D6E63")

LAYERS = [
    (TILE, vertical(hexc("#0D2B4E"), hexc("#3D8BD9"), 0.05, 0.75)),
    # Two hills: the far one darker.
    (both(TILE, circle(0.2, 1.25, 0.62)), hexc("#388E3C")),
    (both(TILE, circle(0.75, 1.35, 0.65)), hexc("#4CAF50")),
    # The keep and its two towers.
    (rect(0.34, 0.42, 0.66, 0.82), STONE),
    *[(m, STONE) for m in merlons(0.34, 0.66, 0.36, 0.43, 4)],
    (rect(0.17, 0.36, 0.33, 0.84), LIGHT),
    (rect(0.67, 0.36, 0.83, 0.84), LIGHT),
    (rect(0.17, 0.36, 0.33, 0.40), SHADE),
    (rect(0.67, 0.36, 0.83, 0.40), SHADE),
    (poly([(0.14, 0.37), (0.25, 0.15), (0.36, 0.37)]), ROOF),
    (poly([(0.64, 0.37), (0.75, 0.15), (0.86, 0.37)]), ROOF),
    # Windows and the gate.
    (rect(0.23, 0.50, 0.27, 0.60), DARK),
    (rect(0.73, 0.50, 0.77, 0.60), DARK),
    (rect(0.44, 0.64, 0.56, 0.82), DARK),
    (circle(0.5, 0.64, 0.06), DARK),
    (rect(0.47, 0.48, 0.53, 0.56), DARK),
    # The banner on the keep.
    (line(0.5, 0.12, 0.5, 0.37, 0.018), WOOD),
    (poly([(0.508, 0.12), (0.64, 0.16), (0.508, 0.21)]), GOLD),
]


def render(layers, size, ss):
    pixels = bytearray(size * size * 4)
    n = ss * ss
    for py in range(size):
        for px in range(size):
            r = g = b = a = 0
            for sy in range(ss):
                y = (py + (sy + 0.5) / ss) / size
                for sx in range(ss):
                    x = (px + (sx + 0.5) / ss) / size
                    col = None
                    for shape, c in layers:
                        if shape(x, y):
                            col = c
                    if col is not None:
                        if callable(col):
                            col = col(x, y)
                        alpha = col[3] if len(col) > 3 else 255
                        r += col[0] * alpha; g += col[1] * alpha; b += col[2] * alpha; a += alpha
            i = (py * size + px) * 4
            if a > 0:
                # Colour weighted by coverage, so edges do not darken.
                pixels[i:i + 4] = bytes((r // a, g // a, b // a, a // n))
    return pixels


if __name__ == "__main__":
    out = sys.argv[1] if len(sys.argv) > 1 else "content/Icons/Reelkeep.png"
    write_png(out, SIZE, SIZE, render(LAYERS, SIZE, SS))
    print("wrote", out)
