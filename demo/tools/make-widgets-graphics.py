#!/usr/bin/env python3
"""Writes the Graphics page of the Widgets hub (assets/UI/WidgetsGraphics.scene): a colour picker of
four strips tinting a preview, gradient titles, a radar chart of stats that grows from its centre and
a button that starts a guided step over the menu. The scene also holds that step's overlay (a guide
mask on a canvas of its own, which the page hides until the step starts) and the root "UICamera" the mask maps the
target through; the camera draws nothing. Run it after changing it:
    python3 demo/tools/make-widgets-graphics.py
"""
from widget_screens import (BLUE, GREEN, GREY, MOON, MUTED, PANEL, PANEL_LIGHT, WHITE, button, dumps, image, label,
                            obj, page, rect, ref, text, write, H, W, HERE)
import os

P = "WidgetsGraphics"
PANEL_W, PANEL_H = 380, 540
STRIP_W, STRIP_H = 260, 26


def panel(i, name, caption, children):
    x = (i - 1) * 400
    return obj(name, rect((0.5, 0.5), (0.5, 0.5), (x, -50), (PANEL_W, PANEL_H)), [image(PANEL)], [
        text("Caption", rect((0, 1), (1, 1), (0, -22), (0, 36)), caption, 20, MOON),
    ] + children)


def strip(name, caption, y, value):
    """A slider over its colour strip; the strip is the slider's graphic, so the pointer drags it."""
    me = f"{P}/Picker/{name}"
    return obj(name, rect((0.5, 1), (0.5, 1), (20, y), (STRIP_W, STRIP_H)), [
        {"type": "UIColorLayer", "raycastTarget": True, "slider_": ref(me, "Slider")},
        {"type": "Slider", "value": value, "HandleRect": ref(f"{me}/Handle", "RectTransform")},
    ], [
        obj("Handle", rect((0, 0), (0, 1), (0, 0), (8, 8)), [image(WHITE)]),
        text("Name", rect((0, 0.5), (0, 0.5), (-28, 0), (40, 26)), caption, 20, WHITE),
    ])


def picker():
    me = f"{P}/Picker"
    return panel(0, "Picker", "Colour picker  取色器", [
        obj("Preview", rect((0.5, 1), (0.5, 1), (0, -150), (150, 150)), [image(WHITE)]),
        obj("Strips", rect((0, 0), (1, 1), (0, 0), (0, 0)), [
            {"type": "CustomEventTrigger"},
            {"type": "UIColorPicker",
             "hue_layer_": ref(f"{me}/Hue", "UIColorLayer"), "saturation_layer_": ref(f"{me}/Saturation", "UIColorLayer"),
             "brighness_layer_": ref(f"{me}/Brightness", "UIColorLayer"), "alpha_layer_": ref(f"{me}/Alpha", "UIColorLayer")},
        ]),
        strip("Hue", "H", -270, 0),
        strip("Saturation", "S", -330, 1),
        strip("Brightness", "V", -390, 1),
        strip("Alpha", "A", -450, 1),
        text("Value", rect((0, 0), (1, 0), (0, 30), (0, 30)), "", 18, MUTED),
    ])


def gradient(name, r, words, size, start, end, angle, whole=True):
    return obj(name, r, [label(words, size, WHITE),
                         {"type": "UIFadeColor", "start_color": start, "end_color": end, "angle": angle, "is_whole_rect": whole}])


def titles():
    return panel(1, "Titles", "Gradient titles  渐变标题", [
        gradient("Rise", rect((0.5, 1), (0.5, 1), (0, -110), (360, 70)), "Moonrise", 56, "#3d63dbff", MOON, 90),
        gradient("Dusk", rect((0.5, 1), (0.5, 1), (0, -190), (360, 60)), "月光之夜", 48, "#ff7a59ff", "#8e5bd6ff", 0),
        gradient("Glyphs", rect((0.5, 1), (0.5, 1), (0, -265), (360, 50)), "STARS 星星", 40, WHITE, GREEN, 90, whole=False),
        obj("Bar", rect((0.5, 1), (0.5, 1), (0, -330), (320, 26)), [
            image(WHITE), {"type": "UIFadeColor", "start_color": "#d64545ff", "end_color": MOON, "angle": 0}]),
        button(f"{P}/Titles", "Guide", rect((0.5, 0), (0.5, 0), (0, 110), (300, 60)), "Guided step  新手引导", BLUE, 24),
        text("GuideHint", rect((0, 0), (1, 0), (0, 50), (-20, 50)), "", 17, MUTED),
    ])


STATS = ["Speed", "Power", "Luck", "Focus", "Stamina", "Charm"]
RADIUS = 130


def chart():
    me = f"{P}/Stats"
    labels = []
    import math
    for i, name in enumerate(STATS):
        a = math.radians(60 * i + 90)
        labels.append(text(f"Stat{i + 1}", rect((0.5, 0.5), (0.5, 0.5), (round((RADIUS + 34) * math.cos(a)), round((RADIUS + 22) * math.sin(a)) + 20), (120, 26)),
                           "", 17, WHITE))
    return panel(2, "Stats", "Stats radar  属性雷达", [
        obj("Web", rect((0.5, 0.5), (0.5, 0.5), (0, 20), (2 * RADIUS, 2 * RADIUS)), [
            {"type": "UIPolygon", "color": PANEL_LIGHT, "rot_": 90, "raycastTarget": False}]),
        obj("Chart", rect((0.5, 0.5), (0.5, 0.5), (0, 20), (2 * RADIUS, 2 * RADIUS)), [
            {"type": "UIPolygon", "color": "#2fa86bcc", "rot_": 90, "raycastTarget": False}]),
    ] + labels + [
        button(me, "Roll", rect((0.5, 0), (0.5, 0), (0, 50), (200, 56)), "Roll  随机", GREY, 24),
    ])


def guide():
    """The guided step's overlay: a canvas above every screen, which the page hides until the step starts."""
    name = P + "Guide"
    return {
        "name": name, "layer": 5,
        "components": [{"type": "Canvas", "renderMode": "ScreenSpaceOverlay", "scaleMode": "ScaleWithScreenSize",
                        "referenceResolution": [W, H], "matchWidthOrHeight": 0.5, "sortingOrder": 50}],
        "children": [
            obj("Mask", rect((0, 0), (1, 1), (0, 0), (0, 0)), [
                {"type": "CustomEventTrigger"}, {"type": "GuideMask", "color": "#000000ff"}]),
            text("Hint", rect((0.5, 1), (0.5, 1), (0, -148), (900, 36)), "", 26, MOON),
        ],
    }


def ui_camera():
    """The camera the guide mask maps its target through; it sees no layer and clears nothing."""
    return {"name": "UICamera", "components": [
        {"type": "Camera", "orthographic": True, "clearMode": "Nothing", "cullingMask": 0, "depth": 10},
        {"type": "UICamera"},
    ], "transform": {"position": [0, 0, -10]}}


scene = page(P, "Graphics  图形", [picker(), titles(), chart()])
# The camera first: the mask looks it up when it is created.
scene["objects"] += [ui_camera(), guide()]
write(scene)
