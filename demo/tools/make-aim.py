#!/usr/bin/env python3
"""Writes the Aim page of the Widgets hub: a shooting range where a marker wanders inside two target
rings over a scrolling night landscape (assets/UI/Aim.scene), and the ring pictures it shows
(assets/Art/AimRing.png, assets/Art/AimDisc.png), drawn here in code. Run it after changing it, then
commit what it wrote:
    python3 demo/tools/make-aim.py
"""
import math
import os

from widget_screens import BLUE, GREEN, GREY, HERE, MOON, MUTED, WHITE, button, image, obj, page, rect, ref, text, write
from screen_tweens import pop_in  # noqa: E402
from png_image import write_png  # noqa: E402 (tools/ is on the path once widget_screens is loaded)

P = "Aim"
RING_SIZE = 128
HIT = 220    # hit ring width: hit radius 110, so the marker wanders up to 165 from the centre
CRIT = 80    # critical ring width
RED = "#d64545ff"
HILL = "#1c2747ff"
SKY_STAR = "#8a97c8ff"


def disc(inner):
    """A round picture, opaque between `inner` and the rim (0: a full disc), with smooth edges."""
    def pixel(px, py):
        hits = 0
        for sx in (0.25, 0.75):
            for sy in (0.25, 0.75):
                d = math.hypot((px + sx) / RING_SIZE * 2 - 1, (py + sy) / RING_SIZE * 2 - 1)
                hits += inner <= d <= 1
        return (255, 255, 255, hits * 255 // 4)
    return pixel


def at(x, y, w, h):
    return rect((0.5, 0.5), (0.5, 0.5), (x, y), (w, h))


def picture(name, r, asset, color, active=True):
    return obj(name, r, [{"type": "RawImage", "texture": {"asset": asset}, "color": color, "raycastTarget": False}],
               active=active)


def landscape(name, x):
    """One piece of the endless landscape, a canvas wide: hills and stars, the same on both pieces so the seam hides."""
    hills = [obj(f"Hill{i}", rect((0, 0), (0, 0), (hx, hh / 2), (hw, hh)), [image(HILL)])
             for i, (hx, hw, hh) in enumerate([(140, 260, 90), (450, 340, 140), (780, 240, 70), (1080, 380, 115)])]
    stars = [obj(f"Star{i}", rect((0, 1), (0, 1), (sx, -sy), (6, 6)), [image(SKY_STAR)])
             for i, (sx, sy) in enumerate([(60, 140), (250, 210), (380, 120), (540, 260), (700, 150), (900, 230),
                                           (1010, 110), (1190, 190)])]
    return obj(name, rect((0, 0), (0, 1), (x, 0), (1280, 0), pivot=(0, 0.5)), [], hills + stars)


def target():
    """The target: faint rings that always show, the two highlight discs the game lights, and the marker."""
    p = f"{P}/Target"
    return obj("Target", at(0, -10, 360, 360), [pop_in("OutBack", start=0.3, duration=0.5)], [
        picture("HitRing", at(0, 0, HIT, HIT), "Art/AimRing", "#ffffff66"),
        picture("CritRing", at(0, 0, CRIT, CRIT), "Art/AimRing", "#ffffff66"),
        picture("HitGlow", at(0, 0, HIT, HIT), "Art/AimDisc", "#2fa86b55", active=False),
        picture("CritGlow", at(0, 0, CRIT, CRIT), "Art/AimDisc", "#d6454588", active=False),
        obj("Marker", at(0, 0, 28, 28), [], [
            obj("Across", at(0, 0, 28, 4), [image(MOON)]),
            obj("Down", at(0, 0, 4, 28), [image(MOON)]),
        ]),
        text("Bang", at(0, 0, 200, 60), "BANG!", 44, MOON),
    ]), p


def aim_point(p):
    return {"type": "AimPoint", "move_speed_rate": 0.9, "shoot_anim_time": 0.6, "max_shoot_cool_time": 1.6,
            "stop_bg_time": 0.8,
            "aim": ref(f"{p}/Marker", "RectTransform"),
            "hit_circle": {"ref": f"{p}/HitGlow"}, "crit_circle": {"ref": f"{p}/CritGlow"},
            "shoot_btn": ref(f"{P}/Shoot", "Button"),
            "cool_down_image": ref(f"{P}/Shoot/CoolDown", "Image"),
            "reload_tip": {"ref": f"{P}/Reload"}, "shoot_gun": {"ref": f"{p}/Bang"},
            "shoot_ready": {"ref": f"{P}/Ready"}, "shoot_hide_go": {"ref": f"{P}/Hint"},
            "scroll_bgs": [ref(f"{P}/Scenery", "UIAnimScrollBg")]}


def controls():
    shoot = button(P, "Shoot", at(0, -280, 220, 64), "Shoot", BLUE, 26)
    # The cool-down dial darkens the button and empties as the gun reloads.
    shoot["children"].append(obj("CoolDown", rect((0, 0), (1, 1), (0, 0), (0, 0)), [
        dict(image("#000000aa"), imageType="Filled", fillMethod="Horizontal", fillAmount=0)]))
    return [
        shoot,
        button(P, "Auto", at(420, -280, 200, 56), "Auto", GREY, 22),
        text("Ready", at(0, -220, 400, 30), "Ready", 22, GREEN),
        text("Reload", at(0, -220, 400, 30), "Reloading…", 22, RED),
        text("Hint", at(0, 200, 600, 30), "", 20, MUTED),
        text("Result", at(-420, 60, 300, 50), "", 36, MOON),
        text("Score", at(-420, 0, 300, 30), "", 22, WHITE),
        text("Legend", at(420, 40, 300, 90), "", 18, MUTED),
    ]


art = os.path.join(HERE, "assets", "Art")
write_png(os.path.join(art, "AimRing.png"), RING_SIZE, RING_SIZE, disc(0.9))
write_png(os.path.join(art, "AimDisc.png"), RING_SIZE, RING_SIZE, disc(0))

screen = page(P, "Aim  瞄准", [], ease="OutBounce")
children = screen["objects"][0]["children"]
# The game component sits on the target, whose centre is the centre of the rings.
rings, target_path = target()
scenery = obj("Scenery", rect((0, 0), (1, 1), (0, 0), (0, 0)), [
    {"type": "UIAnimScrollBg", "speed": 0.08,
     "bg1": ref(f"{P}/Scenery/Far1", "RectTransform"), "bg2": ref(f"{P}/Scenery/Far2", "RectTransform")}],
    [landscape("Far1", 0), landscape("Far2", 1280)])
# The landscape goes just above the background, under the title and everything else.
children.insert(1, scenery)
rings["components"].append(aim_point(target_path))
children += [rings] + controls()
write(screen)
