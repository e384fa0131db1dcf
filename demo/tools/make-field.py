#!/usr/bin/env python3
"""Writes the demo's Field screen: a small 3D field of boxes, a ramp, stairs and ledges that a unit
walks over with the physics probes (demo/scripts/demo/screens/field.lua), and its overlay.

Every box is a box collider with a box view that draws exactly that collider. Run this after
changing it, then commit what it wrote:
    python3 demo/tools/make-field.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
from editor_data import UI_LAYER, dumps, fill, image, label, obj, rect, ref  # noqa: E402

W, H = 1280, 720
SKY = "#8fb4e6ff"
GROUND = "#5f8f5aff"
STONE = "#9a9fb0ff"
WALL = "#b07a52ff"
RAMP = "#c9b27aff"
UNIT = "#f2c14eff"
PANEL = "#1e2742d0"
GREY = "#59627aff"
MOON = "#f2c14eff"
MUTED = "#d6dcecff"

PLATEAU = 1.05  # the top of the raised part; the stairs climb it in two rises of 0.35
RAMP_RUN = 4.0  # the ramp rises to the plateau over this much ground


def box(name, centre, size, colour, rotation=None):
    """A box collider of `size` around `centre` (world units, y up), drawn by a box view."""
    transform = {"position": list(centre)}
    if rotation:
        transform["rotation"] = list(rotation)
    return {"name": name, "transform": transform, "components": [
        {"type": "BoxCollider", "size": list(size)},
        {"type": "BoxView", "color": colour},
    ]}


def ramp():
    """A plank whose top runs from the ground at z = 1 - RAMP_RUN up to the plateau's edge at z = 1."""
    angle = math.atan2(PLATEAU, RAMP_RUN)
    length, thickness = math.hypot(PLATEAU, RAMP_RUN), 0.2
    # The plank's top centre, then down along its own up axis by half its thickness.
    top = (4.5, PLATEAU / 2, 1 - RAMP_RUN / 2)
    up = (0, math.cos(angle), -math.sin(angle))
    centre = tuple(round(t - u * thickness / 2, 4) for t, u in zip(top, up))
    return box("Ramp", centre, (2, thickness, round(length, 4)), RAMP, (round(-math.degrees(angle), 4), 0, 0))


def world():
    return {"name": "World", "children": [
        box("Ground", (0, -0.5, 0), (16, 1, 12), GROUND),
        box("Plateau", (4.5, PLATEAU / 2, 3), (5, PLATEAU, 4), STONE),
        ramp(),
        box("Step1", (1.1, 0.175, 3), (0.6, 0.35, 2), STONE),
        box("Step2", (1.7, 0.35, 3), (0.6, 0.7, 2), STONE),
        box("Wall", (-5.7, 1, 0.5), (0.6, 2, 10), WALL),
        box("Block", (-1.5, 1, -3), (1.5, 2, 1.5), WALL),
        box("LowBox", (-2.5, 0.175, 2.5), (1.5, 0.35, 1.5), STONE),
        # The skeleton character of make-character.py (1.8 units tall, facing the camera) walking on the spot.
        {"name": "Hero", "transform": {"position": [-3.4, 0, 5]},
         "components": [{"type": "SkeletonAnimation", "skeletonData": {"asset": "Art/Hero"}, "animationName": "walk"}]},
        # Moonlight sparks rising from the plateau and falling back.
        {"name": "Fountain", "transform": {"position": [5.6, PLATEAU, 4.2]}, "components": [
            {"type": "ParticleSystem",
             "main": {"duration": 1, "looping": True, "startLifetime": [0.9, 1.5], "startSpeed": [1.6, 2.8],
                      "startSize": [0.08, 0.18], "gravityModifier": 0.35, "maxParticles": 200,
                      "startColor": {"mode": "TwoColors", "colorMin": "#f3c44eff", "colorMax": "#ffffffff"}},
             "emission": {"rateOverTime": 40},
             "shape": {"shapeType": "Sphere", "radius": 0.15},
             "colorOverLifetime": {"enabled": True, "color": {"mode": "Gradient", "gradient": {"alphas": [[0, 1], [1, 0]]}}}},
            {"type": "ParticleSystemRenderer"},
        ]},
        {"name": "Unit", "transform": {"position": [0, 0, 3]}, "children": [
            {"name": "Body", "transform": {"position": [0, 0.9, 0]},
             "components": [{"type": "BoxView", "color": UNIT, "size": [0.8, 1.8, 0.8]}]},
        ]},
    ]}


def camera():
    return {"name": "FieldCamera", "transform": {"position": [0, 7.5, -10], "rotation": [40, 0, 0]},
            "components": [{"type": "Camera", "isMain": True, "fieldOfView": 55, "backgroundColor": SKY}]}


def text(name, r, words, size, colour, align="MiddleCenter"):
    return obj(name, r, [label(words, size, colour, align)])


def hud():
    p = "Field/Hud"
    return {"name": "Hud", "layer": UI_LAYER,
            "components": [{"type": "Canvas", "renderMode": "ScreenSpaceOverlay", "scaleMode": "ScaleWithScreenSize",
                            "referenceResolution": [W, H], "matchWidthOrHeight": 0.5, "sortingOrder": 10}],
            "children": [
                obj("Bar", rect((0, 1), (1, 1), (0, -50), (0, 100)), [image(PANEL)], [
                    text("Title", rect((0.5, 1), (0.5, 1), (0, -32), (700, 44)), "Field  场地", 36, MOON),
                    text("Hint", rect((0.5, 1), (0.5, 1), (0, -74), (900, 26)),
                         "Arrows, WASD or the stick walk  ·  方向键、WASD 或摇杆行走", 20, MUTED),
                ]),
                obj("Back", rect((0, 1), (0, 1), (110, -50), (160, 52)), [
                    image(GREY, raycast=True),
                    {"type": "Button", "targetGraphic": ref(f"{p}/Back", "Image")},
                ], [text("Label", fill(), "Back 返回", 22, "#ffffffff")]),
                text("Status", rect((0.5, 0), (0.5, 0), (0, 40), (900, 30)), "", 22, "#ffffffff"),
                stick(p),
            ]}


def stick(p):
    """A joystick in the bottom-left corner; the screen's script walks the unit by its knob."""
    return obj("Stick", rect((0, 0), (0, 0), (20, 20), (320, 280), pivot=(0, 0)), [
        image("#00000000", raycast=True),
        {"type": "UIJoystick", "canvas_": ref(p, "Canvas")},
    ], [
        obj("Joystick", rect((0, 0), (0, 0), (160, 140), (140, 140)), [image("#ffffff30")], [
            obj("DeadZone", rect((0.5, 0.5), (0.5, 0.5), (0, 0), (28, 28)), [image("#ffffff50")]),
            obj("Touch", rect((0.5, 0.5), (0.5, 0.5), (0, 0), (56, 56)), [], [
                obj("Static", fill(), [image(GREY)]),
                obj("Dynamic", fill(), [image("#3d63dbff")], active=False)]),
        ]),
    ])


def field():
    """One root named after the screen, so that the screen code shows and hides all of it at once."""
    return {"objects": [{"name": "Field", "children": [camera(), world(), hud()]}]}


here = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
path = os.path.join(here, "assets", "UI", "Field.scene")
with open(path, "w", encoding="utf-8") as f:
    f.write(dumps(field()) + "\n")
