#!/usr/bin/env python3
"""Draws the game's icon, rooftop-drop.png beside this script: a tower at dusk and a donut dropping past its roof.
Run it again after a change; the PNG is committed, so neither the build nor CI needs Python."""
import math, os, struct, zlib

SIZE = 128

def blend(dst, src, a):
    return tuple(round(d + (s - d) * a) for d, s in zip(dst, src))

def pixel(x, y):
    # Rounded square, so the icon has a shape of its own on any panel.
    r = 22
    cx = min(max(x + 0.5, r), SIZE - r)
    cy = min(max(y + 0.5, r), SIZE - r)
    edge = r - math.hypot(x + 0.5 - cx, y + 0.5 - cy)
    if edge <= -0.5:
        return (0, 0, 0, 0)
    cover = min(1.0, edge + 0.5)
    # Dusk sky: deep blue at the top, warm orange at the foot.
    t = y / (SIZE - 1)
    c = blend((38, 52, 120), (250, 150, 80), t ** 1.6)
    # Two low buildings behind, the tall one in front.
    if (8 <= x < 34 and y >= 84) or (96 <= x < 122 and y >= 74):
        c = (52, 44, 78)
    if 40 <= x < 88 and y >= 46:
        c = (30, 28, 48)
        # Lit windows in a grid.
        if y >= 56 and 46 <= x < 84 and (x - 46) % 10 < 5 and (y - 56) % 12 < 6:
            c = (255, 214, 110) if ((x - 46) // 10 + (y - 56) // 12) % 3 else (120, 110, 140)
    # The roof's ledge.
    if 36 <= x < 92 and 42 <= y < 47:
        c = (70, 64, 96)
    # The donut: a pink ring with a dark hole, falling beside the roof.
    dx, dy = x + 0.5 - 82, y + 0.5 - 22
    d = math.hypot(dx, dy)
    if d < 15.5:
        ring = min(1.0, 15.5 - d)
        if d < 6.5:
            ring = max(0.0, min(1.0, d - 5.5))
        icing = (255, 120, 180) if d < 13 else (214, 150, 90)
        c = blend(c, icing, ring)
        if 7 < d < 12 and (int(dx * 3 + dy * 7) % 9 == 0):
            c = blend(c, (255, 255, 255), ring)
    # Motion lines above it: it is falling.
    for lx in (72, 82, 92):
        if abs(x + 0.5 - lx) < 1.2 and 0 <= y < 5:
            c = blend(c, (255, 255, 255), 0.7)
    return c + (round(255 * cover),)

def png(width, height, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "rooftop-drop.png")
with open(out, "wb") as f:
    f.write(png(SIZE, SIZE, rows))
print(out)
