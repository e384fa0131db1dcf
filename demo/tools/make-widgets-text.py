#!/usr/bin/env python3
"""Writes the Text page of the Widgets hub: its screen scene (assets/UI/WidgetsText.scene) and the
emoji pictures its chat message shows inline (assets/Art/Emoji*.png), drawn here in code. Run it
after changing it, then commit what it wrote:
    python3 demo/tools/make-widgets-text.py
"""
import math
import os

from widget_screens import HERE, MOON, MUTED, PANEL, PANEL_LIGHT, WHITE, image, label, obj, page, rect, write
from png_image import write_png  # noqa: E402 (tools/ is on the path once widget_screens is loaded)

P = "WidgetsText"
EMOJI_SIZE = 64
RED = "#d64545ff"


# --- The emoji, each a function from a point in [-1, 1]² (y up) to an RGBA colour or None. -----------

def smile(x, y):
    if x * x + y * y > 0.92 ** 2:
        return None
    eye = min(math.hypot(x + 0.33, y - 0.28), math.hypot(x - 0.33, y - 0.28)) < 0.13
    mouth = 0.42 < math.hypot(x, y + 0.05) < 0.58 and y < -0.12
    return (60, 36, 20, 255) if eye or mouth else (255, 204, 51, 255)


def heart(x, y):
    x, y = x * 1.25, y * 1.25 + 0.15
    return (230, 57, 70, 255) if (x * x + y * y - 1) ** 3 - x * x * y ** 3 <= 0 else None


STAR = [((0.95 if k % 2 == 0 else 0.4) * math.cos(math.pi / 2 + k * math.pi / 5),
         (0.95 if k % 2 == 0 else 0.4) * math.sin(math.pi / 2 + k * math.pi / 5)) for k in range(10)]


def star(x, y):
    inside = False
    for (x0, y0), (x1, y1) in zip(STAR, STAR[1:] + STAR[:1]):
        if (y0 > y) != (y1 > y) and x < x0 + (y - y0) * (x1 - x0) / (y1 - y0):
            inside = not inside
    return (255, 215, 64, 255) if inside else None


def moon(x, y):
    inside = x * x + y * y <= 0.9 ** 2 and (x - 0.38) ** 2 + (y - 0.22) ** 2 > 0.7 ** 2
    return (242, 193, 78, 255) if inside else None


EMOJI = {"smile": smile, "heart": heart, "star": star, "moon": moon}


def emoji_pixel(shape):
    """Four samples a pixel, so the edges are smooth."""
    def pixel(px, py):
        hits, colour = 0, (0, 0, 0)
        for sx in (0.25, 0.75):
            for sy in (0.25, 0.75):
                c = shape((px + sx) / EMOJI_SIZE * 2 - 1, 1 - (py + sy) / EMOJI_SIZE * 2)
                if c:
                    hits, colour = hits + 1, c[:3]
        return colour + (hits * 255 // 4,) if hits else (0, 0, 0, 0)
    return pixel


# --- The screen. ----------------------------------------------------------------------------------

def at(x, y, w, h, parent_anchor=(0.5, 0.5)):
    return rect(parent_anchor, parent_anchor, (x, y), (w, h))


def text(name, r, words, size=22, color=WHITE, align="MiddleCenter", extra=None):
    return obj(name, r, [label(words, size, color, align)] + (extra or []))


def chat():
    """A chat bubble whose message carries inline pictures and links; the templates of the pictures hide beside it."""
    message = label("", 28, WHITE, "UpperLeft")
    message.update({"type": "TextPic", "raycastTarget": True, "horizontalOverflow": "Wrap", "lineSpacing": 1.2})
    templates = [obj(key, at(0, 0, 32, 32), [{"type": "RawImage", "texture": {"asset": "Art/Emoji" + key.capitalize()},
                                              "raycastTarget": False}]) for key in EMOJI]
    return [
        obj("Chat", at(-250, 60, 640, 330), [image(PANEL)], [
            text("Sender", rect((0, 1), (0, 1), (170, -30), (300, 30)), "Moon Bot", 22, MOON, "MiddleLeft"),
            obj("Message", rect((0, 0), (1, 1), (0, -25), (-40, -90)), [message]),
        ]),
        obj("EmojiTemplates", at(0, 0, 10, 10), [], templates, active=False),
        text("LinkStatus", at(-250, -140, 640, 34), "", 22, MUTED),
        obj("Privacy", at(-250, -200, 640, 34), [dict(label("", 20, MUTED), type="TextHyperlink", raycastTarget=True)]),
    ]


def titles():
    outline = {"type": "UIOutLine", "color": RED, "offset": [-3, -3], "quality": "High_X18"}
    spacing = {"type": "UITextSpacing", "spacing": 9}
    return [
        text("OutlinedTitle", at(330, 200, 560, 70), "", 50, MOON, extra=[outline]),
        text("SpacedTitle", at(330, 125, 560, 44), "", 28, WHITE, extra=[spacing]),
    ]


def poem():
    """Four lines of five characters, stood up as four columns read from the right."""
    lines = "床前明月光\n疑是地上霜\n举头望明月\n低头思故乡"
    size, line_spacing, spacing = 34, 1.3, 1.15
    columns, rows = 4, 5
    width = (columns - 1) * size * line_spacing + size
    height = (rows - 1) * size * spacing + size
    poem_label = dict(label(lines, size, WHITE, "UpperLeft"), lineSpacing=line_spacing)
    return [
        obj("PoemPanel", at(330, -110, 330, 320), [image(PANEL_LIGHT)], [
            obj("Poem", at(0, 15, width, height), [poem_label, {"type": "VirticalText", "spacing": spacing}]),
            text("PoemTitle", rect((0.5, 0), (0.5, 0), (0, 24), (300, 30)), "", 20, MUTED),
        ]),
    ]


art = os.path.join(HERE, "assets", "Art")
for key, shape in EMOJI.items():
    write_png(os.path.join(art, "Emoji" + key.capitalize() + ".png"), EMOJI_SIZE, EMOJI_SIZE, emoji_pixel(shape))
write(page(P, "Text  文本", chat() + titles() + poem()))
