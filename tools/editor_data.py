"""Helpers for tools that write editor data (scenes and prefabs as JSON, docs/editor-data.md)."""
import json
import re

UI_LAYER = 5


def rect(anchor_min, anchor_max, pos, size, pivot=(0.5, 0.5)):
    return {"anchorMin": list(anchor_min), "anchorMax": list(anchor_max), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


def fill(inset=0):
    return rect((0, 0), (1, 1), (0, 0), (-2 * inset, -2 * inset))


def obj(name, r, components, children=None, active=True, layer=UI_LAYER):
    o = {"name": name, "layer": layer, "rect": r, "components": components}
    if children:
        o["children"] = children
    if not active:
        o["active"] = False
    return o


def image(color, raycast=False):
    return {"type": "Image", "color": color, "raycastTarget": raycast}


def label(text, size=22, color="#ffffffff", align="MiddleCenter"):
    return {"type": "TextLabel", "text": text, "fontSize": size, "color": color, "alignment": align,
            "raycastTarget": False, "horizontalOverflow": "Overflow", "verticalOverflow": "Overflow"}


def ref(path, component):
    return {"ref": path, "component": component}


def compact_numbers(text):
    """Puts short arrays of numbers on one line, which keeps generated files readable."""
    return re.sub(r"\[\s*(-?[\d.]+(?:,\s*-?[\d.]+)*)\s*\]",
                  lambda m: "[" + re.sub(r",\s*", ", ", m.group(1)) + "]", text)


def dumps(data):
    return compact_numbers(json.dumps(data, indent=1, ensure_ascii=False))
