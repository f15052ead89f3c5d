#!/usr/bin/env python3
"""check-screenshot.py FILE [LABEL]: fails (status 1) unless FILE is a PNG that shows a picture, not one
flat colour: a sample of its pixels must hold at least 16 colours. LABEL starts each line it prints
(default "window smoke"). Only the standard library, so it runs on a bare CI machine."""
import struct, sys, zlib

label = sys.argv[2] if len(sys.argv) > 2 else "window smoke"
path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"{label}: no screenshot: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"{label}: the screenshot is not a PNG")
pos, idat, width, height, channels = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        channels = {0: 1, 2: 3, 4: 2, 6: 4}[colour]
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * channels
# Undo the PNG row filters, then count the colours of a sample of pixels.
rows, prev = [], bytearray(stride)
for y in range(height):
    f = raw[y * (stride + 1)]
    line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - channels] if i >= channels else 0
        b = prev[i]
        c = prev[i - channels] if i >= channels else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line))
    prev = line
colours = set()
for y in range(0, height, 7):
    for x in range(0, width, 7):
        colours.add(rows[y][x * channels:x * channels + 3])
print(f"{label}: {width}x{height} screenshot, {len(colours)} colours in a sample")
if len(colours) < 16:
    sys.exit(f"{label}: the screenshot is blank")
