#!/usr/bin/env python3
"""Writes the demo's icons into assets/Art: the coin, the shop's six items, the menu's buttons, the
play screen's timer and the two faces of the settings' switches. Run it after changing it, then
commit what it wrote:
    python3 demo/tools/make-icons.py
"""
import math
import os

from icon_art import arc, both, box, circle, minus, polygon, ring, segment, star, union, write_icon

GOLD, GOLD_DARK, GOLD_LIGHT = "#f2c14e", "#b8862a", "#ffe29a"
NIGHT, NIGHT_LIGHT = "#111729", "#2a3558"
WHITE, MUTED, GREY = "#ffffff", "#aab3c8", "#59627a"
BLUE, GREEN, RED = "#3d63db", "#2fa86b", "#d64545"


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1


def wave(points, width):
    """A stroke through the points, one rounded segment after the other."""
    return union(*(segment(ax, ay, bx, by, width) for (ax, ay), (bx, by) in zip(points, points[1:])))


COIN = [
    (circle(0, 0, 0.94), GOLD_DARK),
    (circle(0, 0, 0.84), GOLD),
    (ring(0, 0, 0.62, 0.70), GOLD_DARK),
    (star(0, 0, 0.42, 0.18), GOLD_DARK),
]

ITEMS = {
    # Moon boots: a padded boot with a gold cuff and a thick sole.
    "ItemBoots": [
        (box(-0.45, -0.35, 0.15, 0.80, 0.12), "#c9d2e6"),
        (box(-0.45, -0.70, 0.80, -0.10, 0.22), "#c9d2e6"),
        (box(-0.50, 0.55, 0.20, 0.80, 0.08), GOLD),
        (box(-0.50, -0.85, 0.85, -0.62, 0.08), GREY),
        (segment(-0.25, 0.25, -0.05, 0.25, 0.08), GREY),
        (segment(-0.25, 0.05, -0.05, 0.05, 0.08), GREY),
    ],
    # Star map: a parchment with a constellation.
    "ItemStarMap": [
        (box(-0.85, -0.70, 0.85, 0.70, 0.10), "#e9dcb8"),
        (box(-0.85, -0.70, -0.68, 0.70, 0.08), "#c8b486"),
        (wave([(-0.45, -0.35), (-0.10, 0.30), (0.30, 0.05), (0.55, 0.45)], 0.06), "#5b6a99"),
        (star(-0.45, -0.35, 0.16, 0.07), BLUE),
        (star(-0.10, 0.30, 0.20, 0.08), BLUE),
        (star(0.30, 0.05, 0.14, 0.06), BLUE),
        (star(0.55, 0.45, 0.18, 0.07), BLUE),
    ],
    # Comet tail: a bright head trailing a fading tail.
    "ItemComet": [
        (polygon([(0.12, 0.88), (-0.90, -0.90), (0.88, 0.12)]), "#ffe29a55"),
        (polygon([(0.27, 0.73), (-0.60, -0.60), (0.73, 0.27)]), "#ffe29aaa"),
        (circle(0.50, 0.50, 0.34), GOLD),
        (circle(0.58, 0.58, 0.14), GOLD_LIGHT),
    ],
    # Crater hat: a dome with craters on a wide brim.
    "ItemHat": [
        (ellipse(0, -0.30, 0.95, 0.28), GOLD_DARK),
        (both(circle(0, -0.25, 0.75), lambda x, y: y >= -0.30), GOLD),
        (circle(-0.28, 0.18, 0.14), GOLD_DARK),
        (circle(0.25, 0.28, 0.10), GOLD_DARK),
        (circle(0.12, 0.00, 0.08), GOLD_DARK),
        (box(-0.75, -0.34, 0.75, -0.16), RED),
    ],
    # Tide clock: a clock face with a wave across its lower half.
    "ItemClock": [
        (circle(0, 0, 0.92), BLUE),
        (circle(0, 0, 0.76), "#f4f5f8"),
        (both(circle(0, 0, 0.76), lambda x, y: y < -0.30 + 0.10 * math.sin(x * 7)), "#7fb2ff"),
        (segment(0, 0, 0, 0.55, 0.12), NIGHT),
        (segment(0, 0, 0.40, 0.10, 0.12), NIGHT),
        (circle(0, 0, 0.10), RED),
    ],
    # Night lamp: a glowing shade on a stand.
    "ItemLamp": [
        (circle(0, 0.25, 0.75), "#f2c14e40"),
        (polygon([(-0.55, 0.05), (0.55, 0.05), (0.32, 0.70), (-0.32, 0.70)]), GOLD),
        (box(-0.07, -0.60, 0.07, 0.05), MUTED),
        (box(-0.45, -0.82, 0.45, -0.60, 0.08), MUTED),
        (box(-0.55, 0.00, 0.55, 0.10, 0.04), GOLD_DARK),
    ],
}

# The menu's buttons: white figures drawn over the button's colour.
MENU = {
    "IconPlay": [(polygon([(-0.45, -0.70), (-0.45, 0.70), (0.75, 0)]), WHITE)],
    "IconShop": [
        (arc(0, 0.25, 0.35, 0.14, 0, 180), WHITE),
        (box(-0.70, -0.75, 0.70, 0.25, 0.12), WHITE),
    ],
    "IconSettings": [(minus(union(star(0, 0, 0.92, 0.62, points=8), circle(0, 0, 0.70)), circle(0, 0, 0.30)), WHITE)],
    "IconEases": [
        (segment(-0.80, -0.80, -0.80, 0.80, 0.10), "#ffffff88"),
        (segment(-0.80, -0.80, 0.80, -0.80, 0.10), "#ffffff88"),
        (wave([(-0.80 + 1.6 * t / 16, -0.65 + 1.35 * (3 * (t / 16) ** 2 - 2 * (t / 16) ** 3)) for t in range(17)], 0.16), WHITE),
    ],
    "IconWidgets": [
        (box(-0.80, 0.08, -0.08, 0.80, 0.12), WHITE),
        (box(0.08, 0.08, 0.80, 0.80, 0.12), "#ffffffaa"),
        (box(-0.80, -0.80, -0.08, -0.08, 0.12), "#ffffffaa"),
        (box(0.08, -0.80, 0.80, -0.08, 0.12), WHITE),
    ],
    "IconField": [
        (polygon([(-0.90, -0.65), (-0.25, 0.55), (0.25, -0.15), (0.45, 0.15), (0.90, -0.65)]), WHITE),
        (circle(0.50, 0.60, 0.18), "#ffffffaa"),
    ],
    "IconRestart": [
        (arc(0, 0, 0.62, 0.18, 60, 20), WHITE),
        (polygon([(0.30, 0.32), (0.95, 0.55), (0.62, -0.05)]), WHITE),
    ],
    "IconTimer": [
        (box(-0.60, 0.72, 0.60, 0.88, 0.06), WHITE),
        (box(-0.60, -0.88, 0.60, -0.72, 0.06), WHITE),
        (polygon([(-0.45, 0.72), (0.45, 0.72), (0.06, 0), (-0.06, 0)]), WHITE),
        (polygon([(-0.06, 0), (0.06, 0), (0.45, -0.72), (-0.45, -0.72)]), WHITE),
        (polygon([(-0.25, -0.64), (0.25, -0.64), (0, -0.25)]), GOLD),
    ],
}

# The settings' switches, twice as wide as high: off is a dark track with the knob on the left,
# on is a green track with the knob on the right (the toggle shows it over the off face).
SWITCHES = {
    "SwitchOff": [
        (box(-1.95, -0.95, 1.95, 0.95, 0.95), "#59627a"),
        (box(-1.82, -0.82, 1.82, 0.82, 0.82), "#161d33"),
        (ring(0.95, 0, 0.24, 0.36), "#59627a"),
        (circle(-0.95, 0, 0.64), MUTED),
    ],
    "SwitchOn": [
        (box(-1.95, -0.95, 1.95, 0.95, 0.95), GREEN),
        (box(-1.02, -0.36, -0.88, 0.36, 0.06), WHITE),
        (circle(0.95, 0, 0.70), WHITE),
    ],
}

art = os.path.join(os.path.dirname(os.path.dirname(os.path.abspath(__file__))), "assets", "Art")
write_icon(os.path.join(art, "IconCoin.png"), COIN, 48)
for name, layers in {**ITEMS, **MENU}.items():
    write_icon(os.path.join(art, name + ".png"), layers, 64)
for name, layers in SWITCHES.items():
    write_icon(os.path.join(art, name + ".png"), layers, 96, 48)
