#!/usr/bin/env python3
"""Draws the game's icon with the standard library alone: src/Tandem.Desktop/icon.png (256 x 256)
and icon.ico beside it, the same picture for Windows (an ICO file may hold a PNG).

Two stations side by side on the menu's dark ground, a blue one and a red one, each a ring with a
note at its heart. Run it again after changing the drawing; the PNG is what ships, as the window's icon and the
desktop entry's.
"""
import struct
import zlib
from pathlib import Path

SIZE = 256
SAMPLES = 4  # per axis, for smooth edges
BACKGROUND = (13, 16, 28)
BLUE = (135, 195, 240)
RED = (255, 110, 110)


def coverage(x, y):
    """The colour and opacity of one sample point, in a unit square."""
    # a rounded square of the menu's ground
    r = 0.18
    dx = max(abs(x - 0.5) - (0.5 - r), 0.0)
    dy = max(abs(y - 0.5) - (0.5 - r), 0.0)
    if dx * dx + dy * dy > r * r:
        return None
    for cx, colour in ((0.31, BLUE), (0.69, RED)):
        d = ((x - cx) ** 2 + (y - 0.5) ** 2) ** 0.5
        if 0.13 <= d <= 0.175 or d <= 0.07:
            return colour
    return BACKGROUND


def pixel(px, py):
    total = [0.0, 0.0, 0.0]
    hits = 0
    for sy in range(SAMPLES):
        for sx in range(SAMPLES):
            colour = coverage((px + (sx + 0.5) / SAMPLES) / SIZE, (py + (sy + 0.5) / SAMPLES) / SIZE)
            if colour is not None:
                hits += 1
                for i in range(3):
                    total[i] += colour[i]
    if hits == 0:
        return (0, 0, 0, 0)
    return tuple(round(c / hits) for c in total) + (round(255 * hits / SAMPLES ** 2),)


def png(rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(image):
    # one entry; a width and height of 0 mean 256
    header = struct.pack("<HHH", 0, 1, 1)
    entry = struct.pack("<BBBBHHII", 0, 0, 0, 0, 1, 32, len(image), 6 + 16)
    return header + entry + image


if __name__ == "__main__":
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    image = png(rows)
    folder = Path(__file__).resolve().parent.parent / "src" / "Tandem.Desktop"
    (folder / "icon.png").write_bytes(image)
    (folder / "icon.ico").write_bytes(ico(image))
