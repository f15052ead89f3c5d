#!/usr/bin/env python3
"""Draws the skill icons (content/Icons/*.png) from simple shapes: our own art, no outside files.

Run from the repository root: python3 tools/make_icons.py
"""
import math
import struct
import zlib

SIZE = 96
SS = 3  # supersamples per axis


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(tag, data):
        c = struct.pack(">I", len(data)) + tag + data
        return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def hexc(h, a=255):
    h = h.lstrip("#")
    return (int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16), a)


# Shapes in a 0..1 square, y down. Each is a function (x, y) -> bool.
def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r0, r1):
    return lambda x, y: r0 * r0 <= (x - cx) ** 2 + (y - cy) ** 2 <= r1 * r1


def rect(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def poly(pts):
    def inside(x, y):
        c = False
        n = len(pts)
        for i in range(n):
            (ax, ay), (bx, by) = pts[i], pts[(i + 1) % n]
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                c = not c
        return c
    return inside


def line(ax, ay, bx, by, w):
    def inside(x, y):
        dx, dy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        px, py = ax + dx * t, ay + dy * t
        return (x - px) ** 2 + (y - py) ** 2 <= (w / 2) ** 2
    return inside


def arrow(ax, ay, bx, by, w, color, head=0.14):
    """A shaft from a to b with a head at b and a little fletching at a."""
    d = math.hypot(bx - ax, by - ay)
    ux, uy = (bx - ax) / d, (by - ay) / d
    nx, ny = -uy, ux
    hx, hy = bx - ux * head, by - uy * head
    out = [(line(ax, ay, hx, hy, w), color)]
    out.append((poly([(bx, by), (hx + nx * head * 0.6, hy + ny * head * 0.6), (hx - nx * head * 0.6, hy - ny * head * 0.6)]), hexc("#CFD8DC")))
    fx, fy = ax + ux * 0.08, ay + uy * 0.08
    out.append((poly([(ax, ay), (fx + nx * 0.06, fy + ny * 0.06), (fx + ux * 0.05, fy + uy * 0.05), (fx - nx * 0.06, fy - ny * 0.06)]), hexc("#E53935")))
    return out


def heart(cx, cy, s):
    def inside(x, y):
        u = (x - cx) / s
        v = -(y - cy) / s + 0.25
        return (u * u + v * v - 1) ** 3 - u * u * v ** 3 <= 0
    return inside


def gear(cx, cy, r0, r1, teeth):
    """A gear: a disc of radius r0 with square-ish teeth out to r1."""
    def inside(x, y):
        dx, dy = x - cx, y - cy
        d = math.hypot(dx, dy)
        if d <= r0:
            return True
        if d > r1:
            return False
        a = (math.atan2(dy, dx) / (2 * math.pi) * teeth) % 1.0
        return 0.25 <= a <= 0.75
    return inside


GOLD = hexc("#FFC107")
WOOD = hexc("#8D6E63")
WHITE = hexc("#FAFAFA")
RED = hexc("#E53935")
DARK = hexc("#263238")


def base(color):
    return [(circle(0.5, 0.5, 0.47), hexc("#1E2A38")), (ring(0.5, 0.5, 0.43, 0.47), color)]


ICONS = {
    "Range": base(hexc("#4FC3F7")) + [
        (ring(0.5, 0.5, 0.30, 0.35), WHITE), (ring(0.5, 0.5, 0.16, 0.21), WHITE), (circle(0.5, 0.5, 0.07), RED),
        (line(0.5, 0.08, 0.5, 0.92, 0.035), hexc("#4FC3F7")), (line(0.08, 0.5, 0.92, 0.5, 0.035), hexc("#4FC3F7")),
    ],
    "Firerate": base(GOLD) + [
        (poly([(0.58, 0.12), (0.28, 0.55), (0.47, 0.55), (0.40, 0.88), (0.72, 0.42), (0.53, 0.42)]), GOLD),
    ],
    "Damage": base(RED) + [
        (poly([(0.5, 0.1), (0.58, 0.22), (0.58, 0.62), (0.42, 0.62), (0.42, 0.22)]), hexc("#CFD8DC")),
        (rect(0.30, 0.62, 0.70, 0.69), GOLD), (rect(0.46, 0.69, 0.54, 0.86), WOOD), (circle(0.5, 0.88, 0.05), GOLD),
    ],
    "Towers": base(hexc("#B0BEC5")) + [
        (rect(0.34, 0.34, 0.66, 0.84), hexc("#B0BEC5")), (rect(0.28, 0.24, 0.72, 0.36), hexc("#CFD8DC")),
        (rect(0.28, 0.16, 0.36, 0.26), hexc("#CFD8DC")), (rect(0.46, 0.16, 0.54, 0.26), hexc("#CFD8DC")), (rect(0.64, 0.16, 0.72, 0.26), hexc("#CFD8DC")),
        (rect(0.44, 0.62, 0.56, 0.84), DARK), (circle(0.5, 0.62, 0.06), DARK), (rect(0.47, 0.42, 0.53, 0.52), DARK),
    ],
    "Multishot": base(hexc("#81C784"))
    + arrow(0.44, 0.84, 0.22, 0.22, 0.04, WOOD) + arrow(0.5, 0.86, 0.5, 0.14, 0.04, WOOD) + arrow(0.56, 0.84, 0.78, 0.22, 0.04, WOOD),
    "FrontArrow": base(hexc("#FF8A65"))
    + arrow(0.16, 0.40, 0.86, 0.40, 0.045, WOOD) + arrow(0.16, 0.62, 0.86, 0.62, 0.045, WOOD),
    "Health": base(hexc("#F06292")) + [
        (heart(0.5, 0.5, 0.3), RED), (rect(0.455, 0.36, 0.545, 0.64), WHITE), (rect(0.36, 0.455, 0.64, 0.545), WHITE),
    ],
    "Coin": [
        (circle(0.5, 0.5, 0.46), hexc("#C79100")), (circle(0.5, 0.47, 0.43), GOLD), (ring(0.5, 0.47, 0.30, 0.34), hexc("#FFE082")),
        (poly([(0.5, 0.26), (0.56, 0.42), (0.72, 0.42), (0.59, 0.52), (0.64, 0.68), (0.5, 0.58), (0.36, 0.68), (0.41, 0.52), (0.28, 0.42), (0.44, 0.42)]), hexc("#FFF8E1")),
    ],
    "MaxHealth": base(GOLD) + [
        (heart(0.5, 0.56, 0.27), RED),
        (poly([(0.5, 0.12), (0.68, 0.32), (0.57, 0.32), (0.57, 0.5), (0.43, 0.5), (0.43, 0.32), (0.32, 0.32)]), GOLD),
    ],
    # Interface icons: the health bar's heart, and the pause and settings buttons.
    "Heart": [
        (heart(0.5, 0.5, 0.42), hexc("#7F1D1D")), (heart(0.5, 0.49, 0.36), RED), (circle(0.36, 0.36, 0.07), hexc("#FF8A80")),
    ],
    "Pause": [(rect(0.28, 0.2, 0.43, 0.8), WHITE), (rect(0.57, 0.2, 0.72, 0.8), WHITE)],
    "Settings": [
        (gear(0.5, 0.5, 0.32, 0.42, 8), WHITE), (circle(0.5, 0.5, 0.14), (0, 0, 0, 0)),
    ],
}


def render(layers):
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            r = g = b = a = 0.0
            for sy in range(SS):
                for sx in range(SS):
                    x = (px + (sx + 0.5) / SS) / SIZE
                    y = (py + (sy + 0.5) / SS) / SIZE
                    col = None
                    for shape, c in layers:
                        if shape(x, y):
                            col = c
                    if col and col[3] > 0:
                        r += col[0]; g += col[1]; b += col[2]; a += col[3]
            n = SS * SS
            if a > 0:
                # Colour weighted by coverage, so edges do not darken.
                k = a / 255.0
                row += [int(r / k), int(g / k), int(b / k), int(a / n)]
            else:
                row += [0, 0, 0, 0]
        rows.append(row)
    return rows


if __name__ == "__main__":
    for name, layers in ICONS.items():
        png(f"content/Icons/{name}.png", render(layers))
        print("wrote", name)
