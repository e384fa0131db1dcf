#!/usr/bin/env python3
"""Writes the demo's animated character: its parts sheet, the atlas over it and its skeleton.

    demo/assets/Art/HeroSheet.png     the drawn parts (head, blinking head, torso, limbs, scarf)
    demo/assets/Art/HeroParts.atlas   the sprites of the sheet (atlas tag "HeroParts")
    demo/assets/Art/Hero.skeleton     bones, slots, skin, an idle and a walk animation (docs/skeleton-format.md)

The parts are drawn from signed distances, so the script needs nothing beyond Python. Run it after
changing it, then commit what it wrote:
    python3 demo/tools/make-character.py
"""
import math
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
from editor_data import dumps  # noqa: E402

HERE = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ART = os.path.join(HERE, "assets", "Art")
SHEET_W, SHEET_H = 256, 128
PX = 100.0  # sheet pixels per skeleton unit

# Sprite cells in sheet pixels from the bottom-left: name -> (x, y, w, h).
CELLS = {
    "head": (0, 64, 64, 64),
    "head-blink": (64, 64, 64, 64),
    "torso": (128, 48, 56, 80),
    "arm": (192, 64, 24, 64),
    "leg": (224, 64, 28, 64),
    "forearm": (0, 0, 24, 64),
    "shin": (32, 0, 28, 64),
    "scarf": (192, 0, 64, 48),
}

SKIN = (0.96, 0.78, 0.62)
SHIRT = (0.24, 0.45, 0.85)
TROUSERS = (0.20, 0.22, 0.32)
SCARF = (0.95, 0.35, 0.30)
INK = (0.08, 0.09, 0.14)


def capsule(px, py, ax, ay, bx, by, r):
    """Distance from the point to a capsule from (ax, ay) to (bx, by) of radius r (negative inside)."""
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy or 1.0)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy) - r


def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def box(px, py, cx, cy, hw, hh, round_):
    qx, qy = abs(px - cx) - hw + round_, abs(py - cy) - hh + round_
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - round_


def shade(d, fill, outline=INK, width=2.0):
    """The colour of a shape at distance d: an outline ring, the fill inside, anti-aliased edges."""
    alpha = max(0.0, min(1.0, 0.5 - d))
    if alpha <= 0:
        return None
    inner = max(0.0, min(1.0, -d - width + 0.5))
    return tuple(o + (f - o) * inner for f, o in zip(fill, outline)) + (alpha,)


def head(x, y, blink):
    d = circle(x, y, 32, 30, 26)
    c = shade(d, SKIN)
    if c is None:
        return None
    if blink:
        if abs(y - 32) < 1.5 and (14 < x < 24 or 38 < x < 48):
            return INK + (1.0,)
    elif circle(x, y, 20, 33, 3.5) < 0 or circle(x, y, 44, 33, 3.5) < 0:
        return INK + (1.0,)
    if abs(circle(x, y, 32, 26, 10)) < 1.2 and y < 22:
        return INK + (1.0,)
    if y > 44 and d < -2:  # hair
        return (0.35, 0.22, 0.15, 1.0)
    return c


def torso(x, y):
    return shade(box(x, y, 28, 40, 24, 38, 12), SHIRT)


def limb(x, y, w, color, end_color=None):
    """A capsule along the cell's height; the top of the cell is the far end of the bone (hand, shoe)."""
    d = capsule(x, y, w / 2, w / 2, w / 2, 64 - w / 2, w / 2 - 1.5)
    return shade(d, end_color if end_color and y > 64 - w else color)


def scarf(x, y):
    d = box(x, y, 32, 30, 28, 14, 6)
    c = shade(d, SCARF)
    if c and d < -3 and int(x) % 12 < 3:
        return (0.85, 0.25, 0.22, 1.0)
    return c


def draw_cell(name, x, y):
    if name == "head":
        return head(x, y, False)
    if name == "head-blink":
        return head(x, y, True)
    if name == "torso":
        return torso(x, y)
    if name == "arm":
        return limb(x, y, 24, SHIRT)
    if name == "forearm":
        return limb(x, y, 24, SHIRT, SKIN)
    if name == "leg":
        return limb(x, y, 28, TROUSERS)
    if name == "shin":
        return limb(x, y, 28, TROUSERS, INK)
    return scarf(x, y)


def sheet():
    """RGBA rows from the top of the image down, as PNG stores them."""
    pixels = [[(0, 0, 0, 0)] * SHEET_W for _ in range(SHEET_H)]
    for name, (cx, cy, cw, ch) in CELLS.items():
        for y in range(ch):
            for x in range(cw):
                c = draw_cell(name, x + 0.5, y + 0.5)
                if c:
                    row = SHEET_H - 1 - (cy + y)
                    pixels[row][cx + x] = tuple(int(round(v * 255)) for v in c)
    return pixels


def write_png(path, pixels):
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SHEET_W, SHEET_H, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def atlas():
    return {"texture": "Art/HeroSheet",
            "sprites": [{"name": n, "rect": list(r), "pivot": [0.5, 0.5]} for n, r in CELLS.items()]}


def part(slot, name, length, sprite=None, along=0.0):
    """A region along its bone's x axis: the sprite's top points down the bone (rotation −90)."""
    cw, ch = CELLS[sprite or name][2:]
    return {"slot": slot, "name": name, "sprite": sprite or name, "size": [cw / PX, ch / PX],
            "position": [along if along else length / 2, 0], "rotation": -90}


LEG, SHIN, ARM, FOREARM = 0.36, 0.36, 0.28, 0.26


def bones():
    b = [{"name": "root"},
         {"name": "hip", "parent": "root", "position": [0, LEG + SHIN + 0.12]},
         {"name": "torso", "parent": "hip", "position": [0, 0.02], "rotation": 90, "length": 0.62}]
    b.append({"name": "head", "parent": "torso", "position": [0.66, 0], "length": 0.5})
    for side, dx in (("B", -0.06), ("F", 0.06)):
        b += [{"name": "thigh" + side, "parent": "hip", "position": [dx, 0], "rotation": -90, "length": LEG},
              {"name": "shin" + side, "parent": "thigh" + side, "position": [LEG, 0], "length": SHIN},
              {"name": "arm" + side, "parent": "torso", "position": [0.54, -dx], "rotation": 180, "length": ARM},
              {"name": "forearm" + side, "parent": "arm" + side, "position": [ARM, 0], "length": FOREARM}]
    return b


# Back to front: the far limbs behind the body, tinted darker so the two sides read apart.
SLOTS = [("armB", "armB", "arm", 0.7), ("forearmB", "forearmB", "forearm", 0.7),
         ("thighB", "thighB", "thigh", 0.7), ("shinB", "shinB", "shin", 0.7),
         ("torso", "torso", "torso", 1), ("scarf", "torso", "scarf", 1), ("head", "head", "head", 1),
         ("thighF", "thighF", "thigh", 1), ("shinF", "shinF", "shin", 1),
         ("armF", "armF", "arm", 1), ("forearmF", "forearmF", "forearm", 1)]


def skin():
    attachments = []
    for slot, _, kind, _ in SLOTS:
        if kind == "thigh":
            attachments.append(part(slot, kind, LEG, "leg"))
        elif kind == "shin":
            attachments.append(part(slot, kind, SHIN))
        elif kind in ("arm", "forearm"):
            attachments.append(part(slot, kind, ARM))
        elif kind == "torso":
            attachments.append(part(slot, "torso", 0.62, along=0.3))
        elif kind == "head":
            attachments.append(part(slot, "head", 0.5, along=0.24))
            attachments.append(part(slot, "head-blink", 0.5, along=0.24))
    # The scarf is a free mesh on the torso bone: a band around the neck with a tail that hangs back.
    attachments.append({"slot": "scarf", "name": "scarf", "type": "mesh",
                        "vertices": [[0.62, 0.2], [0.62, -0.2], [0.5, -0.2], [0.5, 0.2], [0.3, 0.3], [0.4, 0.22]],
                        "uvs": [[0, 1], [1, 1], [1, 0.55], [0, 0.55], [0.1, 0], [0.3, 0.1]],
                        "triangles": [0, 1, 2, 2, 3, 0, 3, 5, 4]})
    return [{"name": "default", "attachments": attachments}]


def keys(*pairs, ease=None):
    out = []
    for t, v in pairs:
        k = {"t": round(t, 4), "v": v}
        if ease:
            k["ease"] = ease
        out.append(k)
    return out


SMOOTH = [0.42, 0, 0.58, 1]


def rotation(bone, *pairs):
    return {"bone": bone, "property": "rotation", "keys": keys(*pairs, ease=SMOOTH)}


def idle():
    d = 1.6
    return {"name": "idle", "duration": d, "channels": [
        {"bone": "hip", "property": "position", "keys": keys((0, [0, 0.84]), (d / 2, [0, 0.82]), (d, [0, 0.84]), ease=SMOOTH)},
        rotation("torso", (0, 90), (d / 2, 92), (d, 90)),
        rotation("head", (0, 0), (d / 2, -4), (d, 0)),
        rotation("armF", (0, 185), (d / 2, 178), (d, 185)),
        rotation("armB", (0, 175), (d / 2, 182), (d, 175)),
        rotation("forearmF", (0, -8), (d / 2, -14), (d, -8)),
        rotation("forearmB", (0, -8), (d / 2, -14), (d, -8)),
        {"slot": "head", "property": "attachment", "keys": keys((0, "head"), (1.3, "head-blink"), (1.42, "head"))},
    ]}


def walk():
    d = 0.8
    h = d / 2

    def swing(bone, a, b):
        return rotation(bone, (0, a), (h, b), (d, a))

    return {"name": "walk", "duration": d, "channels": [
        {"bone": "hip", "property": "position",
         "keys": keys((0, [0, 0.84]), (d / 4, [0, 0.88]), (h, [0, 0.84]), (3 * d / 4, [0, 0.88]), (d, [0, 0.84]), ease=SMOOTH)},
        swing("thighF", -60, -120), swing("thighB", -120, -60),
        rotation("shinF", (0, -10), (d / 4, -50), (h, -5), (d, -10)),
        rotation("shinB", (0, -5), (h, -10), (3 * d / 4, -50), (d, -5)),
        swing("armF", 150, 210), swing("armB", 210, 150),
        swing("forearmF", -30, -10), swing("forearmB", -10, -30),
        rotation("torso", (0, 84), (d / 4, 86), (h, 84), (3 * d / 4, 86), (d, 84)),
        {"slot": "scarf", "property": "color", "keys": keys((0, [1, 1, 1]), (h, [1, 0.85, 0.85]), (d, [1, 1, 1]))},
    ], "events": [{"t": d / 4, "event": "step", "text": "left"}, {"t": 3 * d / 4, "event": "step", "text": "right"}]}


def skeleton():
    return {
        "format": 1,
        "name": "Hero",
        "atlas": "HeroParts",
        "bones": bones(),
        "slots": [dict({"name": s, "bone": b, "attachment": k}, **({"color": [t, t, t]} if t != 1 else {}))
                  for s, b, k, t in SLOTS],
        "skins": skin(),
        "events": [{"name": "step"}],
        "animations": [idle(), walk()],
        "mix": {"default": 0.15, "pairs": [{"from": "idle", "to": "walk", "duration": 0.2},
                                           {"from": "walk", "to": "idle", "duration": 0.3}]},
    }


def write_json(path, data):
    with open(path, "w", encoding="utf-8") as f:
        f.write(dumps(data) + "\n")


os.makedirs(ART, exist_ok=True)
write_png(os.path.join(ART, "HeroSheet.png"), sheet())
write_json(os.path.join(ART, "HeroParts.atlas"), atlas())
write_json(os.path.join(ART, "Hero.skeleton"), skeleton())
