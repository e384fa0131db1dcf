#!/usr/bin/env python3
"""Writes scene.json: every UI control on one screen, a scroll view of 200 rows, nested layout groups.

The rows are many and alike, so the scene is generated; run this after changing it:
    python3 samples/ui-controls/make-scene.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
import editor_data  # noqa: E402
from editor_data import UI_LAYER, compact_numbers, fill, obj, rect, ref  # noqa: E402


def image(color, raycast=True):
    return editor_data.image(color, raycast)


def label(text, size=18, color="#ffffffff", align="MiddleCenter"):
    return editor_data.label(text, size, color, align)


def at(x, y, w, h):
    """A rect placed by its bottom-left corner in canvas pixels (origin bottom-left)."""
    return rect((0, 0), (0, 0), (x + w / 2, y + h / 2), (w, h))


def element(width=-1, height=-1, flexible_width=-1):
    return {"type": "LayoutElement", "preferredWidth": width, "preferredHeight": height, "flexibleWidth": flexible_width}


P = "Canvas/Controls"


def button():
    return obj("Button", rect((0, 1), (0, 1), (0, 0), (0, 44)), [
        image("#2f6fdfff"),
        {"type": "Button", "targetGraphic": ref(f"{P}/Button", "Image")},
        element(height=44),
    ], [obj("Label", fill(), [label("Press me")])])


def toggle(i):
    path = f"{P}/Toggles/Toggle{i}"
    return obj(f"Toggle{i}", at(0, 0, 40, 40), [
        image("#404040ff"),
        {"type": "Toggle", "isOn": i == 0, "group": ref(f"{P}/Toggles", "ToggleGroup"),
         "graphic": ref(f"{path}/Check", "Image"), "targetGraphic": ref(path, "Image")},
        element(40, 40),
    ], [obj("Check", rect((0, 0), (1, 1), (0, 0), (-12, -12)), [image("#40e040ff", raycast=False)])])


def toggles():
    return obj("Toggles", rect((0, 1), (0, 1), (0, 0), (0, 40)), [
        {"type": "HorizontalLayout", "spacing": 12, "childForceExpandWidth": False, "childForceExpandHeight": False},
        {"type": "ToggleGroup"},
        element(height=40),
    ], [toggle(i) for i in range(3)])


def slider():
    path = f"{P}/Slider"
    return obj("Slider", rect((0, 1), (0, 1), (0, 0), (0, 30)), [
        image("#303030ff"),
        {"type": "Slider", "min": 0, "max": 10, "value": 3, "wholeNumbers": True,
         "fillRect": ref(f"{path}/Fill", "RectTransform"), "handleRect": ref(f"{path}/Handle", "RectTransform"),
         "targetGraphic": ref(f"{path}/Handle", "Image")},
        element(height=30),
    ], [
        obj("Fill", rect((0, 0), (0.3, 1), (0, 0), (0, 0)), [image("#e08020ff", raycast=False)]),
        obj("Handle", rect((0.3, 0), (0.3, 1), (0, 0), (16, 0)), [image("#f0f0f0ff")]),
    ])


def scrollbar():
    path = f"{P}/Scrollbar"
    return obj("Scrollbar", rect((0, 1), (0, 1), (0, 0), (0, 20)), [
        image("#303030ff"),
        {"type": "Scrollbar", "size": 0.25, "value": 0.5,
         "handleRect": ref(f"{path}/Handle", "RectTransform"), "targetGraphic": ref(f"{path}/Handle", "Image")},
        element(height=20),
    ], [obj("Handle", rect((0.375, 0), (0.625, 1), (0, 0), (0, 0)), [image("#a0a0a0ff")])])


def input_field():
    path = f"{P}/Input"
    return obj("Input", rect((0, 1), (0, 1), (0, 0), (0, 40)), [
        image("#f0f0f0ff"),
        {"type": "TextInputField", "characterLimit": 24,
         "textComponent": ref(f"{path}/Text", "TextLabel"), "placeholder": ref(f"{path}/Placeholder", "TextLabel"),
         "targetGraphic": ref(path, "Image")},
        element(height=40),
    ], [
        obj("Text", rect((0, 0), (1, 1), (0, 0), (-16, 0)), [label("", 20, "#101010ff", "MiddleLeft")]),
        obj("Placeholder", rect((0, 0), (1, 1), (0, 0), (-16, 0)), [label("Type here...", 20, "#808080ff", "MiddleLeft")]),
    ])


def controls():
    return obj("Controls", at(20, 20, 300, 560), [
        image("#202838ff", raycast=False),
        {"type": "VerticalLayout", "padding": {"left": 12, "right": 12, "top": 12, "bottom": 12}, "spacing": 14,
         "childForceExpandHeight": False},
    ], [
        obj("Title", rect((0, 1), (0, 1), (0, 0), (0, 30)), [label("Controls", 24), element(height=30)]),
        button(), toggles(), slider(), scrollbar(), input_field(),
    ])


def row(i):
    shade = "#3a4660ff" if i % 2 == 0 else "#333d55ff"
    return obj(f"Row{i}", rect((0, 1), (1, 1), (0, 0), (0, 36)), [
        image(shade),
        {"type": "HorizontalLayout", "padding": {"left": 8, "right": 8, "top": 4, "bottom": 4}, "spacing": 10,
         "childForceExpandWidth": False},
        element(height=36),
    ], [
        obj("Icon", at(0, 0, 28, 28), [image("#%02x%02x80ff" % (80 + (i * 37) % 160, 80 + (i * 91) % 160), raycast=False),
                                        element(28)]),
        obj("Label", at(0, 0, 200, 28), [label(f"Row {i}", 18, "#ffffffff", "MiddleLeft"), element(200, flexible_width=1)]),
    ])


def scroll_view():
    view = "Canvas/List"
    return obj("List", at(340, 20, 440, 560), [
        image("#181c28ff"),
        {"type": "ScrollView", "content": ref(f"{view}/Viewport/Content", "RectTransform"),
         "viewport": ref(f"{view}/Viewport", "RectTransform"), "horizontal": False, "movementType": "Elastic",
         "verticalScrollbar": ref(f"{view}/VerticalBar", "Scrollbar"), "verticalScrollbarVisibility": "AutoHide"},
    ], [
        obj("Viewport", rect((0, 0), (1, 1), (-10, 0), (-20, 0)), [{"type": "RectMask"}], [
            obj("Content", rect((0, 1), (1, 1), (0, 0), (0, 0), pivot=(0.5, 1)), [
                {"type": "VerticalLayout", "spacing": 2, "childForceExpandHeight": False},
                {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"},
            ], ["ROWS"]),
        ]),
        obj("VerticalBar", rect((1, 0), (1, 1), (-10, 0), (20, 0)), [
            image("#282c38ff"),
            {"type": "Scrollbar", "direction": "BottomToTop", "size": 0.2, "value": 1,
             "handleRect": ref(f"{view}/VerticalBar/Handle", "RectTransform"),
             "targetGraphic": ref(f"{view}/VerticalBar/Handle", "Image")},
        ], [obj("Handle", rect((0, 0.8), (1, 1), (0, 0), (0, 0)), [image("#8088a0ff")])]),
    ])


scene = {"objects": [{
    "name": "Canvas", "layer": UI_LAYER,
    "components": [{"type": "Canvas", "renderMode": "ScreenSpaceOverlay"}],
    "children": [
        obj("Background", fill(), [image("#101018ff", raycast=False)]),
        controls(),
        scroll_view(),
    ],
}]}

here = os.path.dirname(os.path.abspath(__file__))
text = json.dumps(scene, indent=1)
# One line per row: 200 alike objects stay short.
rows = ",\n".join(json.dumps(row(i), separators=(", ", ": ")) for i in range(200))
text = text.replace('"ROWS"', rows)
# Short arrays of numbers on one line keep the file readable.
text = compact_numbers(text)
with open(os.path.join(here, "scene.json"), "w") as f:
    f.write(text + "\n")
