#!/usr/bin/env python3
"""Writes the Effects page of the Widgets hub: its screen scene (assets/UI/WidgetsEffects.scene) and the
pictures its effects animate (assets/Art/Effect*.png), drawn here in code: a 4 × 4 sprite sheet of an
explosion, a soft round spark, a star and a strip of diagonal stripes. Run it after changing it, then
commit what it wrote:
    python3 demo/tools/make-widgets-effects.py
"""
import math
import os

from widget_screens import H, HERE, MOON, MUTED, NIGHT, PANEL, W, WHITE, image, label, obj, page, rect, write
from png_image import write_png  # noqa: E402 (tools/ is on the path once widget_screens is loaded)

P = "WidgetsEffects"
FRAME = 64          # one explosion frame, in pixels
SHEET = 4           # frames per row and per column
SPARK = 64


# --- Pictures: functions from a pixel (x, y from the top) to RGBA. ---------------------------------

def explosion(px, py):
    """Frame k (row by row from the top) is a fireball of growing radius that cools from yellow to grey smoke."""
    k = (py // FRAME) * SHEET + px // FRAME
    f = k / (SHEET * SHEET - 1)
    x = (px % FRAME + 0.5) / FRAME * 2 - 1
    y = (py % FRAME + 0.5) / FRAME * 2 - 1
    d = math.hypot(x, y)
    radius = 0.25 + 0.7 * f
    if d > radius:
        return (0, 0, 0, 0)
    heat = (1 - d / radius) * (1 - f)
    r = int(255 * min(1, 0.5 + heat * 1.5))
    g = int(255 * min(1, 0.15 + heat * 1.6))
    b = int(255 * min(1, 0.1 + heat * 0.4))
    a = int(255 * (1 - f * 0.75) * min(1, (radius - d) * 8))
    return (r, g, b, a)


def spark(px, py):
    d = math.hypot((px + 0.5) / SPARK * 2 - 1, (py + 0.5) / SPARK * 2 - 1)
    return (255, 255, 255, int(255 * max(0, 1 - d) ** 1.5)) if d < 1 else (0, 0, 0, 0)


STAR = [((0.95 if k % 2 == 0 else 0.4) * math.cos(math.pi / 2 + k * math.pi / 5),
         (0.95 if k % 2 == 0 else 0.4) * math.sin(math.pi / 2 + k * math.pi / 5)) for k in range(10)]


def star(px, py):
    x, y = (px + 0.5) / SPARK * 2 - 1, 1 - (py + 0.5) / SPARK * 2
    inside = False
    for (x0, y0), (x1, y1) in zip(STAR, STAR[1:] + STAR[:1]):
        if (y0 > y) != (y1 > y) and x < x0 + (y - y0) * (x1 - x0) / (y1 - y0):
            inside = not inside
    return (255, 255, 255, 255) if inside else (0, 0, 0, 0)


def stripes(px, py):
    return (61, 99, 219, 255) if (px + py) % 32 < 16 else (47, 168, 107, 255)


# --- The screen: six panels, each an effect with its caption beneath, and a window onto a small world. --

def at(x, y, w, h):
    return rect((0.5, 0.5), (0.5, 0.5), (x, y), (w, h))


def raw(asset, color=WHITE):
    return {"type": "RawImage", "texture": {"asset": "Art/" + asset}, "color": color, "raycastTarget": False}


RAMP = {"keys": [[0, 0, 1, 1], [1, 1, 1, 1]]}


PANEL_W, PANEL_H = 300, 270


def caption():
    return obj("Caption", rect((0.5, 0), (0.5, 0), (0, 26), (280, 30)), [label("", 22, MUTED)])


def panel(name, x, y, effect_objects):
    return obj(name, at(x, y, PANEL_W, PANEL_H), [image(PANEL)], effect_objects + [caption()])


def explosion_panel():
    sheet = {"type": "EffectSpriteAnim", "x_count_": SHEET, "y_count_": SHEET, "time_": 1.2}
    return panel("Explosion", -480, 120, [obj("Boom", at(0, 20, 180, 180), [raw("EffectExplosion"), sheet])])


def light_panel():
    # The component only reports colours; the page's script tints the lamp with them.
    light = {"type": "EffectLightAnim", "time_": 1.6,
             "color_": {"colors": [[0, 1, 0.85, 0.3], [0.5, 1, 0.45, 0.1], [1, 1, 0.85, 0.3]], "alphas": [[0, 1], [1, 1]]},
             "light_": {"keys": [[0, 0.35, 0, 0], [0.5, 1, 0, 0], [1, 0.35, 0, 0]]}}
    return panel("Light", -160, 120, [obj("Lamp", at(0, 20, 170, 170), [raw("EffectSpark"), light])])


def scroll_panel():
    # Textures clamp, so the window slides over one stripe period (32 of 256 pixels) and starts again seamlessly.
    uv = {"type": "EffectUVAnim", "time_": 0.8, "start_offset_": [0, 0], "end_offset_": [0.125, 0],
          "start_scale_": [0.875, 1], "end_scale_": [0.875, 1], "process_": RAMP}
    return panel("Scroll", 160, 120, [obj("Belt", at(0, 20, 270, 90), [raw("EffectStripes"), uv])])


def spark_panel():
    # Played by the page's script every two seconds: it grows, fades and hides.
    kill = {"type": "EffectDelayKill", "time_": 1.5, "fade_": True}
    grow = {"type": "EffectScaleAnim", "time_": 1.5, "is_loop_": False, "start_scale_": [0.4, 0.4, 1], "end_scale_": [1.4, 1.4, 1]}
    return panel("Spark", 480, 120, [obj("Flash", at(0, 20, 140, 140), [raw("EffectSpark", "#ffd966ff"), kill, grow])])


def fireworks_panel():
    colours = ["#ff5a5aff", "#ffd23fff", "#5ad1ffff", "#9cff6bff", "#ff8cf0ff", "#ffffffff"]
    bursts = []
    for i, colour in enumerate(colours):
        angle = i * math.pi / 3
        pos = (round(95 * math.cos(angle)), round(20 + 60 * math.sin(angle)))
        pop = {"type": "EffectScaleAnim", "time_": 0.8, "is_loop_": False, "start_scale_": [0.3, 0.3, 1], "end_scale_": [1.2, 1.2, 1]}
        bursts.append(obj(f"Burst{i}", at(pos[0], pos[1], 70, 70), [raw("EffectStar", colour), pop], active=False))
    play = {"type": "EffectRandomPlay", "min_time": 0.25, "max_time": 0.5, "time_": 0.9}
    return panel("Fireworks", -480, -190, [obj("Sky", at(0, 0, 10, 10), [play], bursts)])


def spin_panel():
    spin = {"type": "EffectRotationAnim", "time_": 3, "end_rotation_": [0, 0, 360]}
    pulse = {"type": "EffectColorAnim", "time_": 1,
             "color_": {"colors": [[0, 0.95, 0.76, 0.31], [0.5, 1, 1, 1], [1, 0.95, 0.76, 0.31]], "alphas": [[0, 1], [1, 1]]}}
    return panel("Spin", -160, -190, [obj("Star", at(0, 20, 150, 150), [raw("EffectStar", MOON), spin, pulse])])


# --- The world window: the bottom right, two panels wide, has no background, so the page's camera shows
# through it a small world of a laser between two moving points, a camera-facing marker, an object on a
# Bezier path and the skeleton character dashing with a ghost trail. -----------------------------------

WORLD_X, WORLD_Y, WORLD_W = 320, -190, 620      # the window, in canvas pixels from the screen's centre
FOV = 55                                        # vertical, degrees
DISTANCE = 10                                   # from the camera back to the world's plane z = 0


def world_window():
    """A caption over nothing: the page's background leaves this rectangle open."""
    return obj("World", at(WORLD_X, WORLD_Y, WORLD_W, PANEL_H), [], [caption()])


def background_around_window():
    """The page's background in four pieces around the world window (screen fractions, so it stretches)."""
    x0, x1 = (W / 2 + WORLD_X - WORLD_W / 2) / W, (W / 2 + WORLD_X + WORLD_W / 2) / W
    y0, y1 = (H / 2 + WORLD_Y - PANEL_H / 2) / H, (H / 2 + WORLD_Y + PANEL_H / 2) / H
    pieces = {"Left": ((0, 0), (x0, 1)), "Right": ((x1, 0), (1, 1)), "Below": ((x0, 0), (x1, y0)), "Above": ((x0, y1), (x1, 1))}
    return [obj("Background" + side, rect(lo, hi, (0, 0), (0, 0)), [image(NIGHT, raycast=True)]) for side, (lo, hi) in pieces.items()]


def camera():
    """Looks along +z at the plane z = 0; placed so that the world's origin lands in the middle of the window."""
    half_h = DISTANCE * math.tan(math.radians(FOV / 2))
    x, y = -WORLD_X / (H / 2) * half_h, -WORLD_Y / (H / 2) * half_h
    return {"name": "EffectsCamera", "transform": {"position": [round(x, 4), round(y, 4), -DISTANCE]},
            "components": [{"type": "Camera", "isMain": True, "fieldOfView": FOV, "backgroundColor": "#24304fff"}]}


def point(name, position, colour, size=0.3):
    return {"name": name, "transform": {"position": list(position)},
            "components": [{"type": "BoxView", "color": colour, "size": [size, size, size]}]}


def laser():
    # The page's script moves the two ends and hands their positions to the line.
    beam = {"name": "Beam", "components": [{"type": "LineRenderer", "startWidth": 0.14, "endWidth": 0.14,
                                            "startColor": "#ff3030ff", "endColor": "#ff9090ff"}]}
    return [point("LaserFrom", (-4, 1, 0), "#c0c4d0ff"), point("LaserTo", (-2, -1, 0), "#c0c4d0ff"),
            {"name": "Laser", "components": [{"type": "EffectLine"}], "children": [beam]}]


def marker():
    # A flat square that turns to face the camera, tipped 45 degrees about its view axis into a diamond.
    return {"name": "Marker", "transform": {"position": [-0.6, 1.1, 0]}, "components": [
        {"type": "BoxView", "color": "#5ad1ffff", "size": [0.7, 0.7, 0.02]},
        {"type": "EffectBillboard", "offset_": [0, 0, 45]}]}


def bezier():
    points = [[1, -0.9, 0], [2, 1.1, 0], [3, -0.5, 0], [4, 1.0, 0]]
    return [{"name": "BezierPath", "components": [{"type": "LineRenderer", "startWidth": 0.05, "endWidth": 0.05,
                                                  "startColor": "#9cff6b90", "endColor": "#9cff6b90"}]},
            {"name": "Follower", "components": [
                {"type": "BoxView", "color": "#9cff6bff", "size": [0.4, 0.4, 0.4]},
                {"type": "BezierFollower", "points_": points, "period_": 3,
                 "path_": {"ref": "WidgetsEffectsWorld/BezierPath", "component": "LineRenderer"}}]}]


def hero():
    # The menu's skeleton character, feet at its origin; the page's script dashes it to and fro and leaves
    # fading copies of it behind.
    return {"name": "Hero", "transform": {"position": [-1, -1.35, 0], "scale": [0.9, 0.9, 0.9]}, "components": [
        {"type": "SkeletonAnimation", "skeletonData": {"asset": "Art/Hero"}, "animationName": "walk"}]}


def world():
    return {"name": "WidgetsEffectsWorld", "children": [camera()] + laser() + [marker()] + bezier() + [hero()]}


art = os.path.join(HERE, "assets", "Art")
write_png(os.path.join(art, "EffectExplosion.png"), FRAME * SHEET, FRAME * SHEET, explosion)
write_png(os.path.join(art, "EffectSpark.png"), SPARK, SPARK, spark)
write_png(os.path.join(art, "EffectStar.png"), SPARK, SPARK, star)
write_png(os.path.join(art, "EffectStripes.png"), 256, 64, stripes)
scene = page(P, "Effects  特效", [explosion_panel(), light_panel(), scroll_panel(), spark_panel(), fireworks_panel(), spin_panel(),
                                 world_window()])
children = scene["objects"][0]["children"]
assert children[0]["name"] == "Background"
children[0:1] = background_around_window()
# The world is a root of its own, beside the page's canvas; the page's script shows and hides it with the page.
scene["objects"].append(world())
write(scene)
