#!/usr/bin/env python3
"""Writes assets/Art/Moon.png, the picture the menu loads asynchronously: a gold moon with craters."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
from png_image import write_png  # noqa: E402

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


here = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
path = os.path.join(here, "assets", "Art", "Moon.png")
write_png(path, N, N, pixel)
