#!/usr/bin/env python3
"""Writes the HUD & skills page of the Widgets hub (assets/UI/WidgetsHud.scene): a skill bar of three
buttons with cooldown dials (a plain cooldown, one that fills up, one with three charges) that grow
while pressed, and a scratch card whose moon cover the pointer rubs away to reveal a prize. Run it
after changing it:
    python3 demo/tools/make-widgets-hud.py
"""
from widget_screens import (BLUE, GREEN, GREY, MOON, MUTED, PANEL, WHITE, fill, image, obj, page, rect, ref, text,
                            write)

P = "WidgetsHud"
DIAL = "#000000b0"


def at(x, y, w, h):
    return rect((0.5, 0.5), (0.5, 0.5), (x, y), (w, h))


def filled(color):
    """A radial dial over its button: the part still cooling down is darkened."""
    return {"type": "Image", "color": color, "raycastTarget": False, "imageType": "Filled",
            "fillMethod": "Radial360", "fillOrigin": 2, "fillAmount": 0}


def skill(i, name, caption, color, cooldown, charged=False):
    x = -180 + i * 180
    return obj(name, at(x, 20, 120, 120), [
        image(color, raycast=True),
        {"type": "Button", "targetGraphic": ref(f"{P}/Skills/{name}", "Image")},
        {"type": "UIButtonScale", "duration_": 0.12, "ease_type_": "OutQuad", "press_scale_": [1.15, 1.15, 1]},
        cooldown,
    ], [
        text("Label", fill(), caption, 22, WHITE),
        obj("CD", fill(), [filled(DIAL)]),
        obj("Mask", fill(), [image("#ffffff40")], active=False),
        obj("Num", rect((1, 1), (1, 1), (-6, -6), (44, 44)), [image(MOON)], [
            text("Text", fill(), "3", 22, "#111729ff"),
            obj("CD", fill(), [filled(DIAL)]),
        ], active=charged),
        text("Time", rect((0.5, 0), (0.5, 0), (0, -22), (160, 28)), "", 18, MUTED),
    ])


def skills():
    return obj("Skills", at(-300, -40, 560, 420), [image(PANEL)], [
        text("Caption", rect((0, 1), (1, 1), (0, -24), (0, 36)), "Skill bar  技能栏", 22, MOON),
        skill(0, "Strike", "Strike\n打击", BLUE, {"type": "UISpellCooldown", "is_spell": False}),
        skill(1, "Focus", "Focus\n蓄力", GREEN, {"type": "UISpellCooldown", "is_spell": False, "is_add": True}),
        skill(2, "Dash", "Dash\n冲刺", GREY, {"type": "UISpellCooldown", "is_spell": True}, charged=True),
        text("Status", rect((0, 0), (1, 0), (0, 40), (-20, 30)), "", 18, MUTED),
    ])


def scratch():
    me = f"{P}/Scratch"
    return obj("Scratch", at(300, -40, 460, 420), [image(PANEL)], [
        text("Caption", rect((0, 1), (1, 1), (0, -24), (0, 36)), "Scratch card  刮刮卡", 22, MOON),
        obj("Prize", at(0, 0, 256, 256), [image("#2a3558ff")], [
            text("Words", fill(), "50 coins!\n50 金币!", 34, GREEN),
        ]),
        # The brush: its picture's alpha is the strength, its size the brush size; it is never drawn.
        obj("Brush", rect((0.5, 0.5), (0.5, 0.5), (0, 0), (44, 44), pivot=(0, 0)), [
            {"type": "RawImage", "texture": {"asset": "Art/Moon"}, "color": "#ffffff00", "raycastTarget": False},
        ]),
        obj("Cover", rect((0.5, 0.5), (0.5, 0.5), (-128, -128), (256, 256), pivot=(0, 0)), [
            {"type": "RawImage", "texture": {"asset": "Art/Moon"}, "color": WHITE, "raycastTarget": True},
            {"type": "UITaskScrub", "mask_pic_image": ref(f"{me}/Cover", "RawImage"),
             "brush_image": ref(f"{me}/Brush", "RawImage")},
            {"type": "UITaskScrubPointer"},
        ]),
        text("Hint", rect((0, 0), (1, 0), (0, 30), (-20, 30)), "Rub the moon  擦开月亮", 18, MUTED),
    ])


write(page(P, "HUD & skills  技能", [skills(), scratch()]))
