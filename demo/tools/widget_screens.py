"""Pieces of the Widgets screens: the hub and its pages (each page has its own make-widgets-<page>.py).

A page is a screen like the others (one canvas named after it, over a blocking background) with a
title and a Back button that returns to the hub.
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
from editor_data import UI_LAYER, dumps, fill, image, label, obj, rect, ref  # noqa: E402,F401
from screen_tweens import drop_in  # noqa: E402

W, H = 1280, 720  # the canvas reference resolution
NIGHT = "#111729ff"
PANEL = "#1e2742ff"
PANEL_LIGHT = "#2a3558ff"
MOON = "#f2c14eff"
BLUE = "#3d63dbff"
GREEN = "#2fa86bff"
GREY = "#59627aff"
WHITE = "#ffffffff"
MUTED = "#aab3c8ff"
CLEAR = "#00000000"

HERE = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def text(name, r, words, size=22, color=WHITE, align="MiddleCenter"):
    return obj(name, r, [label(words, size, color, align)])


def button(path, name, r, words, color=BLUE, size=22, active=True):
    return obj(name, r, [
        image(color, raycast=True),
        {"type": "Button", "targetGraphic": ref(f"{path}/{name}", "Image")},
    ], [text("Label", fill(), words, size)], active=active)


def page(name, title, children, ease="OutBack"):
    """A screen named `name` with its title and a Back button (to the hub) over a blocking background; the
    title drops in with the page's own ease on every showing."""
    return {"objects": [{
        "name": name, "layer": UI_LAYER,
        "components": [{"type": "Canvas", "renderMode": "ScreenSpaceOverlay", "scaleMode": "ScaleWithScreenSize",
                        "referenceResolution": [W, H], "matchWidthOrHeight": 0.5, "sortingOrder": 10}],
        "children": [
            obj("Background", fill(), [image(NIGHT, raycast=True)]),
            obj("Title", rect((0.5, 1), (0.5, 1), (0, -60), (900, 60)),
                [label(title, 44, MOON), drop_in((0, -60), ease)]),
            button(name, "Back", rect((0, 1), (0, 1), (110, -60), (160, 52)), "Back 返回", GREY),
        ] + children,
    }]}


def write(data):
    """Writes a screen scene into the UI bundle's folder as <name>.scene."""
    path = os.path.join(HERE, "assets", "UI", data["objects"][0]["name"] + ".scene")
    with open(path, "w", encoding="utf-8") as f:
        f.write(dumps(data) + "\n")
