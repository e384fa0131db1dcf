#!/usr/bin/env python3
"""Writes assets/Art/Moon.png, the picture the menu loads asynchronously: a gold moon with craters."""
import math
import os
import struct
import zlib

N = 256
CRATERS = [(0.35, 0.40, 0.12), (0.62, 0.30, 0.08), (0.58, 0.65, 0.15), (0.30, 0.70, 0.06), (0.75, 0.50, 0.05)]


def pixel(x, y):
    cx = cy = N / 2
    r = N * 0.46
    d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
    alpha = max(0.0, min(1.0, r - d + 0.5))
    if alpha == 0:
        return (0, 0, 0, 0)
    shade = 1.0 - 0.25 * (d / r) ** 2
    for u, v, cr in CRATERS:
        if math.hypot(x / N - u, y / N - v) < cr:
            shade *= 0.82
    return (int(242 * shade), int(193 * shade), int(78 * shade), int(255 * alpha))


def png(width, height, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


here = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
path = os.path.join(here, "assets", "Art", "Moon.png")
os.makedirs(os.path.dirname(path), exist_ok=True)
with open(path, "wb") as f:
    f.write(png(N, N, [[pixel(x, y) for x in range(N)] for y in range(N)]))
