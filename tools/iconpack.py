#!/usr/bin/env python3
"""Turns the game's icon art (a square RGBA PNG) into the icon files the release packages need:

    python3 tools/iconpack.py png  ART.png OUT.png SIZE   the art scaled to SIZExSIZE
    python3 tools/iconpack.py ico  ART.png OUT.ico        Windows icon: 16, 24, 32, 48, 64 and 256 px
    python3 tools/iconpack.py icns ART.png OUT.icns       macOS icon: 16 to 512 px, with the 2x sizes

Only the standard library: PNGs are read and written here, sizes are made by averaging the covered
pixels (alpha-weighted, so transparent edges do not darken). A file that is not a square 8-bit PNG stops
the tool with status 1 and a line saying why.
"""
import struct
import sys
import zlib

PNG_SIGNATURE = b"\x89PNG\r\n\x1a\n"


class IconError(Exception):
    pass


def read_png(path):
    """(width, height, RGBA bytes) of an 8-bit, non-interlaced PNG of type grey, RGB, grey+alpha or RGBA."""
    try:
        with open(path, "rb") as f:
            data = f.read()
    except OSError as e:
        raise IconError(f"{path}: {e.strerror}")
    if data[:8] != PNG_SIGNATURE:
        raise IconError(f"{path}: not a PNG file")
    pos, idat, header = 8, [], None
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if len(body) != length:
            raise IconError(f"{path}: cut short in a {kind.decode('latin-1')} chunk")
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    if header is None or not idat:
        raise IconError(f"{path}: no image header or no image data")
    width, height, depth, colour, _, _, interlace = header
    channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(colour)
    if depth != 8 or channels is None or interlace != 0:
        raise IconError(f"{path}: only 8-bit, non-interlaced grey or RGB(A) PNGs are read (depth {depth}, type {colour})")
    try:
        raw = zlib.decompress(b"".join(idat))
    except zlib.error as e:
        raise IconError(f"{path}: damaged image data ({e})")
    stride = width * channels
    if len(raw) != height * (stride + 1):
        raise IconError(f"{path}: image data does not match its {width}x{height} size")
    out = bytearray(width * height * 4)
    prev = bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if f > 4:
            raise IconError(f"{path}: unknown row filter {f}")
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        for x in range(width):
            px = line[x * channels:(x + 1) * channels]
            if channels == 1:
                rgba = (px[0], px[0], px[0], 255)
            elif channels == 2:
                rgba = (px[0], px[0], px[0], px[1])
            elif channels == 3:
                rgba = (px[0], px[1], px[2], 255)
            else:
                rgba = tuple(px)
            out[(y * width + x) * 4:(y * width + x + 1) * 4] = bytes(rgba)
        prev = line
    return width, height, bytes(out)


def png_bytes(width, height, rgba):
    raw = b"".join(b"\x00" + rgba[y * width * 4:(y + 1) * width * 4] for y in range(height))

    def chunk(tag, body):
        c = struct.pack(">I", len(body)) + tag + body
        return c + struct.pack(">I", zlib.crc32(tag + body) & 0xFFFFFFFF)

    return (PNG_SIGNATURE + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def write_png(path, width, height, rgba):
    with open(path, "wb") as f:
        f.write(png_bytes(width, height, bytes(rgba)))


def resize(width, height, rgba, size):
    """The square image scaled to size x size: each new pixel averages the source area it covers."""
    if width == size and height == size:
        return rgba
    out = bytearray(size * size * 4)
    sx, sy = width / size, height / size
    for oy in range(size):
        y0, y1 = oy * sy, (oy + 1) * sy
        for ox in range(size):
            x0, x1 = ox * sx, (ox + 1) * sx
            r = g = b = a = wsum = 0.0
            for y in range(int(y0), min(height, int(y1 + 0.999999))):
                wy = min(y + 1, y1) - max(y, y0)
                if wy <= 0:
                    continue
                for x in range(int(x0), min(width, int(x1 + 0.999999))):
                    w = (min(x + 1, x1) - max(x, x0)) * wy
                    if w <= 0:
                        continue
                    i = (y * width + x) * 4
                    al = rgba[i + 3] * w
                    r += rgba[i] * al; g += rgba[i + 1] * al; b += rgba[i + 2] * al
                    a += al; wsum += w
            i = (oy * size + ox) * 4
            if a > 0:
                out[i:i + 4] = bytes((round(r / a), round(g / a), round(b / a), round(a / wsum)))
    return bytes(out)


def bmp_entry(size, rgba):
    """An icon image as a 32-bit bottom-up DIB with its AND mask, as the oldest icon readers expect."""
    header = struct.pack("<IiiHHIIiiII", 40, size, size * 2, 1, 32, 0, 0, 0, 0, 0, 0)
    pixels = bytearray()
    for y in range(size - 1, -1, -1):
        for x in range(size):
            i = (y * size + x) * 4
            pixels += bytes((rgba[i + 2], rgba[i + 1], rgba[i], rgba[i + 3]))
    mask_stride = ((size + 31) // 32) * 4
    mask = bytearray()
    for y in range(size - 1, -1, -1):
        row = bytearray(mask_stride)
        for x in range(size):
            if rgba[(y * size + x) * 4 + 3] == 0:
                row[x // 8] |= 0x80 >> (x % 8)
        mask += row
    return header + bytes(pixels) + bytes(mask)


ICO_SIZES = (16, 24, 32, 48, 64, 256)


def ico_bytes(width, height, rgba):
    images = []
    for size in ICO_SIZES:
        px = resize(width, height, rgba, size)
        # The large size as PNG keeps the file small; the small ones as bitmaps read everywhere.
        images.append((size, png_bytes(size, size, px) if size >= 256 else bmp_entry(size, px)))
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    for size, body in images:
        dim = 0 if size >= 256 else size
        out += struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(body), offset)
        offset += len(body)
    return out + b"".join(body for _, body in images)


# (type, pixels): every type here holds a PNG.
ICNS_TYPES = (
    (b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512),
    (b"ic11", 32), (b"ic12", 64), (b"ic13", 256), (b"ic14", 512),
)


def icns_bytes(width, height, rgba):
    cache = {}
    body = b""
    for kind, size in ICNS_TYPES:
        if size > width:
            continue
        if size not in cache:
            cache[size] = png_bytes(size, size, resize(width, height, rgba, size))
        body += kind + struct.pack(">I", 8 + len(cache[size])) + cache[size]
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def load_art(path, smallest):
    width, height, rgba = read_png(path)
    if width != height:
        raise IconError(f"{path}: the icon art must be square, it is {width}x{height}")
    if width < smallest:
        raise IconError(f"{path}: the icon art must be at least {smallest}x{smallest}, it is {width}x{height}")
    return width, height, rgba


def main(argv):
    usage = "usage: iconpack.py png ART.png OUT.png SIZE | ico ART.png OUT.ico | icns ART.png OUT.icns"
    if len(argv) < 3 or argv[0] not in ("png", "ico", "icns") or (argv[0] == "png") != (len(argv) == 4) or len(argv) > 4:
        print(usage, file=sys.stderr)
        return 2
    kind, art, out = argv[0], argv[1], argv[2]
    try:
        if kind == "png":
            if not argv[3].isdigit() or not 1 <= int(argv[3]) <= 4096:
                raise IconError(f"size must be a whole number of pixels from 1 to 4096, got '{argv[3]}'")
            size = int(argv[3])
            w, h, px = load_art(art, 1)
            data = png_bytes(size, size, resize(w, h, px, size))
        elif kind == "ico":
            data = ico_bytes(*load_art(art, 256))
        else:
            data = icns_bytes(*load_art(art, 512))
        with open(out, "wb") as f:
            f.write(data)
    except IconError as e:
        print(f"iconpack: {e}", file=sys.stderr)
        return 1
    except OSError as e:
        print(f"iconpack: {out}: {e.strerror}", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
