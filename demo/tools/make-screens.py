#!/usr/bin/env python3
"""Writes the demo's screens: the two built-in scenes and the screen scenes of the UI bundle.

Screens are editor data (docs/editor-data.md); they are alike enough to be generated. Run this after
changing it, then commit what it wrote:
    python3 demo/tools/make-screens.py
"""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
from editor_data import UI_LAYER, dumps, fill, image, label, obj, rect, ref  # noqa: E402
from screen_tweens import drop_in, fade_in  # noqa: E402

W, H = 1280, 720  # the canvas reference resolution; the UI scales with the window

# Colours of the demo.
NIGHT = "#111729ff"
PANEL = "#1e2742ff"
PANEL_LIGHT = "#2a3558ff"
MOON = "#f2c14eff"
BLUE = "#3d63dbff"
GREEN = "#2fa86bff"
RED = "#d64545ff"
GREY = "#59627aff"
WHITE = "#ffffffff"
MUTED = "#aab3c8ff"


def at(x, y, w, h):
    """A rect placed by its centre in canvas pixels from the screen's centre."""
    return rect((0.5, 0.5), (0.5, 0.5), (x, y), (w, h))


def text(name, r, words, size=22, color=WHITE, align="MiddleCenter"):
    return obj(name, r, [label(words, size, color, align)])


def button(path, name, r, words, color=BLUE, size=22):
    return obj(name, r, [
        image(color, raycast=True),
        {"type": "Button", "targetGraphic": ref(f"{path}/{name}", "Image")},
    ], [text("Label", fill(), words, size)])


def toggle(path, name, r, words, on):
    me = f"{path}/{name}"
    return obj(name, r, [
        image("#00000000", raycast=True),
        {"type": "Toggle", "isOn": on, "graphic": ref(f"{me}/Box/Check", "Image"), "targetGraphic": ref(f"{me}/Box", "Image")},
    ], [
        obj("Box", rect((0, 0.5), (0, 0.5), (20, 0), (36, 36)), [image(PANEL_LIGHT)], [
            obj("Check", fill(7), [image(MOON)]),
        ]),
        text("Label", rect((0, 0), (1, 1), (30, 0), (-60, 0)), words, 22, WHITE, "MiddleLeft"),
    ])


def slider(path, name, r, value):
    me = f"{path}/{name}"
    return obj(name, r, [
        image(PANEL_LIGHT, raycast=True),
        {"type": "Slider", "min": 0, "max": 100, "value": value, "wholeNumbers": True,
         "fillRect": ref(f"{me}/Fill", "RectTransform"), "handleRect": ref(f"{me}/Handle", "RectTransform"),
         "targetGraphic": ref(f"{me}/Handle", "Image")},
    ], [
        obj("Fill", rect((0, 0), (value / 100, 1), (0, 0), (0, 0)), [image(BLUE)]),
        obj("Handle", rect((value / 100, 0), (value / 100, 1), (0, 0), (20, 12)), [image(MOON)]),
    ])


def input_field(path, name, r, placeholder):
    me = f"{path}/{name}"
    return obj(name, r, [
        image("#f4f5f8ff", raycast=True),
        {"type": "TextInputField", "characterLimit": 12,
         "textComponent": ref(f"{me}/Text", "TextLabel"), "placeholder": ref(f"{me}/Placeholder", "TextLabel"),
         "targetGraphic": ref(me, "Image")},
    ], [
        text("Text", fill(12), "", 24, "#161c30ff", "MiddleLeft"),
        text("Placeholder", fill(12), placeholder, 22, "#8a90a0ff", "MiddleLeft"),
    ])


def canvas(name, children, order):
    return {"name": name, "layer": UI_LAYER,
            "components": [{"type": "Canvas", "renderMode": "ScreenSpaceOverlay", "scaleMode": "ScaleWithScreenSize",
                            "referenceResolution": [W, H], "matchWidthOrHeight": 0.5, "sortingOrder": order}],
            "children": children}


def screen(name, children, color=NIGHT):
    """A screen: a scene of one canvas named after it, whose background blocks the screens beneath."""
    return {"objects": [canvas(name, [obj("Background", fill(), [image(color, raycast=True)])] + children, 10)]}


def header(words, sub=None, ease="OutBack"):
    """The title drops in and the subtitle fades in under it, with the screen's own ease, on every showing;
    with no ease the header stands still."""
    title = text("Title", rect((0.5, 1), (0.5, 1), (0, -60), (900, 60)), words, 44, MOON)
    items = [title]
    if sub:
        items.append(text("Subtitle", rect((0.5, 1), (0.5, 1), (0, -108), (900, 30)), sub, 22, MUTED))
    if ease:
        title["components"].append(drop_in((0, -60), ease))
        if sub:
            items[1]["components"].append(fade_in("InOutSine", delay=0.15))
    return items


def back(path):
    return button(path, "Back", rect((0, 1), (0, 1), (110, -60), (160, 52)), "Back 返回", GREY)


def splash_scene():
    return {"objects": [
        {"name": "Splash", "components": [{"type": "SplashScene"}]},
        canvas("SplashCanvas", [
             obj("Background", fill(), [image(NIGHT)]),
             obj("Logo", at(0, 90, 170, 170), [image(MOON)], [text("Glyph", fill(), "月", 120, NIGHT)]),
             text("Title", at(0, -70, 900, 70), "Moonhost", 64, WHITE),
             text("Subtitle", at(0, -130, 900, 36), "Lua games on the desktop  ·  桌面上的 Lua 游戏", 26, MUTED),
         ], 0),
    ]}


def entry_scene():
    """The scene carrying the game entry; its canvas shows until the scripts put up their first screen."""
    return {"objects": [
        {"name": "GameEntry", "components": [{"type": "GameEntry"}]},
        canvas("Boot", [
            obj("Background", fill(), [image(NIGHT)]),
            text("Loading", at(0, 0, 600, 40), "Loading…  加载中…", 26, MUTED),
        ], 0),
    ]}


TIPS = 3


def tip(i):
    """A toast: its content pops in, rises and fades; newer toasts push it up."""
    return obj(f"Tip{i}", rect((0.5, 0.5), (0.5, 0.5), (0, 0), (640, 56)), [
        {"type": "CustomEventTrigger"},
        {"type": "TipMsgItem", "total_time": 2.2, "speed": [[0, 0.6], [0.2, 0], [1, 0]],
         "scale": [[0, 0.6, 0, 8], [0.1, 1.05, 0, 0], [0.2, 1, 0, 0], [1, 1, 0, 0]],
         "alpha": [[0, 0, 0, 10], [0.1, 1, 0, 0], [0.8, 1, 0, 0], [1, 0, -5, 0]]},
    ], [obj("Content", fill(), [image("#000000d0")], [text("Message", fill(10), "", 22, WHITE)])], active=False)


def hud():
    """Drawn over every screen: the toasts, and the interface camera that HUD texts and followers see
    through (it draws nothing; the scripts keep it framing the screen pixel for pixel)."""
    # A toast's push-up sets its own position from 0 up, so the toasts stand in a row of their own.
    return {"objects": [canvas("Hud", [obj("Tips", rect((0.5, 0), (0.5, 0), (0, 80), (640, 56)), [], [tip(i) for i in range(TIPS)])], 50),
                        {"name": "UICamera", "components": [
                            {"type": "Camera", "orthographic": True, "orthographicSize": 360, "clearMode": "Nothing",
                             "cullingMask": 0, "depth": -10}]}]}


def login():
    p = "Login"
    # The first screen of a run stands still: the tween scheduler's ticking object outlives a script
    # restart, and made in the middle of this screen's objects it would leave a fresh start's scene
    # ordered unlike a restarted one.
    return screen(p, header("Moonhost Demo  月光演示", "Log in to play  ·  登录开始游戏", ease=None) + [
        obj("Card", at(0, -40, 560, 360), [image(PANEL)], [
            text("NameLabel", rect((0.5, 1), (0.5, 1), (0, -50), (480, 30)), "Player name  玩家名", 24, WHITE, "MiddleLeft"),
            input_field(f"{p}/Card", "Name", rect((0.5, 1), (0.5, 1), (0, -110), (480, 56)), "3 to 12 letters or digits"),
            text("Error", rect((0.5, 1), (0.5, 1), (0, -165), (480, 30)), "", 20, "#ff7b7bff", "MiddleLeft"),
            button(f"{p}/Card", "LoginButton", rect((0.5, 0), (0.5, 0), (0, 70), (480, 64)), "Log in  登录", BLUE, 28),
        ]),
    ])


MENU_BUTTONS = [
    ("PlayButton", "Play  开始游戏", GREEN),
    ("ShopButton", "Shop  商店", BLUE),
    ("SettingsButton", "Settings  设置", BLUE),
    ("EaseButton", "Eases  缓动", BLUE),
    ("WidgetsButton", "Widgets  组件", BLUE),
    ("FieldButton", "Field  场地", BLUE),
    ("RestartButton", "Restart scripts  重启", GREY),
]


def menu():
    p = "Menu"
    buttons = [button(p, name, at(0, 150 - i * 78, 420, 62), words, color, 26)
               for i, (name, words, color) in enumerate(MENU_BUTTONS)]
    return screen(p, header("Main Menu  主菜单", ease="OutBounce") + [
        text("Welcome", rect((0.5, 1), (0.5, 1), (0, -112), (900, 30)), "Welcome!", 24, MUTED),
        obj("MoonFrame", at(430, 40, 240, 240), [image(PANEL)], [
            obj("MoonPicture", fill(20), [{"type": "RawImage", "color": WHITE, "raycastTarget": False}]),
            text("MoonCaption", rect((0.5, 0), (0.5, 0), (0, -24), (240, 30)), "loading…", 18, MUTED),
        ]),
        text("Coins", rect((0, 1), (0, 1), (140, -40), (240, 30)), "Coins 金币: 0", 22, MOON, "MiddleLeft"),
        text("Version", rect((1, 0), (1, 0), (-150, 24), (280, 24)), "moonhost.demo", 16, GREY, "MiddleRight"),
        # The skeleton character of demo/tools/make-character.py; its pivot is at its feet.
        obj("Hero", rect((0.5, 0.5), (0.5, 0.5), (-440, -230), (240, 300), pivot=(0.5, 0)), [
            {"type": "SkeletonGraphic", "skeletonData": {"asset": "Art/Hero"}, "animationName": "idle",
             "pixelsPerUnit": 160, "raycastTarget": False},
        ]),
    ] + buttons)


SHOP_ROWS = 6


def shop_row(i):
    p = f"Shop/List/Row{i}"
    return obj(f"Row{i}", at(0, 170 - i * 72, 760, 62), [image(PANEL if i % 2 == 0 else PANEL_LIGHT)], [
        obj("Icon", rect((0, 0.5), (0, 0.5), (40, 0), (40, 40)), [image(MOON)]),
        text("Name", rect((0, 0), (1, 1), (-70, 0), (-300, 0)), "Item", 22, WHITE, "MiddleLeft"),
        text("Price", rect((1, 0.5), (1, 0.5), (-230, 0), (140, 40)), "0", 22, MOON, "MiddleRight"),
        button(p, "Buy", rect((1, 0.5), (1, 0.5), (-80, 0), (120, 46)), "Buy 购买", GREEN, 20),
    ])


def shop():
    p = "Shop"
    return screen(p, header("Shop  商店", "Spend the coins you win  ·  用赢来的金币购物", ease="OutElastic") + [
        back(p),
        text("Coins", rect((1, 1), (1, 1), (-160, -60), (260, 40)), "Coins 金币: 0", 26, MOON, "MiddleRight"),
        obj("List", at(0, -50, 800, 470), [image("#00000000")], [shop_row(i) for i in range(SHOP_ROWS)]),
    ])


def settings():
    p = "Settings"
    card = f"{p}/Card"
    return screen(p, header("Settings  设置", "Saved in the data folder  ·  保存在数据目录", ease="OutCubic") + [
        back(p),
        obj("Card", at(0, -60, 620, 400), [image(PANEL)], [
            toggle(card, "Sound", rect((0.5, 1), (0.5, 1), (0, -60), (520, 50)), "Sound  声音", True),
            toggle(card, "Chinese", rect((0.5, 1), (0.5, 1), (0, -130), (520, 50)), "Chinese titles  中文标题", False),
            text("VolumeLabel", rect((0.5, 1), (0.5, 1), (0, -200), (520, 30)), "Volume  音量: 80", 22, WHITE, "MiddleLeft"),
            slider(card, "Volume", rect((0.5, 1), (0.5, 1), (0, -250), (520, 28)), 80),
            text("Saved", rect((0.5, 0), (0.5, 0), (0, 40), (520, 30)), "", 20, MUTED),
        ]),
        # A capture of the whole screen, shown small (UICaptureScreen).
        obj("Snapshot", at(470, -60, 220, 300), [image(PANEL), {"type": "UICaptureScreen"}], [
            obj("Thumb", rect((0.5, 1), (0.5, 1), (0, -80), (192, 108)), [
                {"type": "RawImage", "color": "#ffffff00", "raycastTarget": False}]),
            with_press_scale(button(f"{p}/Snapshot", "Take", rect((0.5, 0), (0.5, 0), (0, 60), (180, 52)), "Snapshot  截图", BLUE, 20)),
        ]),
    ])


def with_press_scale(o):
    """A button that grows while pressed."""
    o["components"].append({"type": "UIButtonScale", "duration_": 0.1, "ease_type_": "OutQuad", "press_scale_": [1.1, 1.1, 1]})
    return o


def sparks():
    """A burst of moon-coloured sparks that the play screen sets off where the moon was caught."""
    return obj("Sparks", at(0, 0, 0, 0), [
        {"type": "ParticleSystem",
         "main": {"duration": 0.1, "looping": False, "startLifetime": [0.4, 0.8], "startSpeed": [150, 380],
                  "startSize": [8, 18], "startRotation": [0, 360], "gravityModifier": 60, "maxParticles": 64,
                  "startColor": {"mode": "TwoColors", "colorMin": MOON, "colorMax": WHITE}},
         "emission": {"rateOverTime": 0, "bursts": [{"time": 0, "minCount": 24, "maxCount": 32}]},
         "shape": {"shapeType": "Sphere", "radius": 20},
         "colorOverLifetime": {"enabled": True, "color": {"mode": "Gradient", "gradient": {"alphas": [[0, 1], [1, 0]]}}},
         "sizeOverLifetime": {"enabled": True, "size": {"mode": "Curve", "curve": [[0, 1], [1, 0.3]]}}},
        {"type": "ParticleGraphic", "raycastTarget": False},
    ], active=False)


def task_rows(path):
    """The round's task: its row plays the completion effect into the slot drawn just beneath it."""
    def row(name, y, words, colour, badge, active=True):
        children = [text("Label", rect((0, 0), (1, 1), (0, 0), (0, 0)), words, 22, WHITE)]
        if badge:
            children.append(obj("RemindFinish", rect((1, 0.5), (1, 0.5), (-30, 0), (28, 28)), [image(MOON)]))
        return obj(name, rect((0, 1), (1, 1), (0, y), (0, 50), pivot=(0.5, 1)), [], [
            # A fixed size, not stretched: the row collapses under the content while it slides.
            obj("Content", rect((0.5, 1), (0.5, 1), (0, -25), (420, 50)), [image(colour)], children, active=active)])
    return obj("Tasks", rect((0.5, 1), (0.5, 1), (0, -175), (420, 60), pivot=(0.5, 1)), [], [
        row("Slot", -3, "Task complete  任务完成 ✓", GREEN, False, active=False),
        row("Done", 0, "Catch 10 moons  抓住 10 个月亮", PANEL_LIGHT, True),
    ])


def play():
    p = "Play"
    return screen(p, [
        text("Title", rect((0.5, 1), (0.5, 1), (0, -40), (900, 50)), "Catch the moon!  抓住月亮!", 34, MOON),
        back(p),
        text("Score", rect((0, 1), (0, 1), (330, -100), (300, 40)), "Score 得分: 0 / 10", 26, WHITE, "MiddleLeft"),
        text("Timer", rect((1, 1), (1, 1), (-180, -100), (300, 40)), "Time 时间: 20.0", 26, WHITE, "MiddleRight"),
        obj("Field", at(0, -60, 1000, 480), [image(PANEL, raycast=True), {"type": "Button", "targetGraphic": ref(f"{p}/Field", "Image")}], [
            obj("Target", at(0, 0, 96, 96), [
                {"type": "RawImage", "texture": {"asset": "Art/Moon"}, "color": WHITE, "raycastTarget": True},
                {"type": "Button", "targetGraphic": ref(f"{p}/Field/Target", "RawImage")},
            ]),
            sparks(),
            obj("MoonTag", at(0, 0, 160, 28), [{"type": "UIFollowTarget2D"}], [text("Label", fill(), "moon  月亮", 18, MOON)]),
        ] + [obj(f"Hit{i}", at(0, 0, 200, 40), [
            {"type": "CanvasGroup", "blocksRaycasts": False},
            {"type": "CustomEventTrigger"},
            {"type": "UIHudText", "total_time_": 0.8, "speed_": [[0, 160, 0, -150], [1, 10, -150, 0]],
             "scale_": [[0, 1.6, 0, -6], [0.15, 1, 0, 0], [1, 0.9, 0, 0]],
             "alpha_": [[0, 1, 0, 0], [0.6, 1, 0, 0], [1, 0, -2.5, 0]]},
        ], [text("Label", fill(), "+1", 30, MOON)], active=False) for i in range(4)]),
        # The main camera of this screen: the follower only checks that the moon is in front of it.
        {"name": "Eye", "transform": {"position": [0, 0, -100]},
         "components": [{"type": "Camera", "orthographic": True, "clearMode": "Nothing", "cullingMask": 0, "isMain": True}]},
        obj("Result", at(0, -60, 600, 380), [image("#0b1020f0", raycast=True)], [
            text("Message", rect((0.5, 1), (0.5, 1), (0, -80), (560, 60)), "", 40, MOON),
            text("Detail", rect((0.5, 1), (0.5, 1), (0, -140), (560, 30)), "", 22, MUTED),
            task_rows(f"{p}/Result"),
            button(f"{p}/Result", "Again", rect((0.5, 0), (0.5, 0), (0, 60), (280, 56)), "Again  再来", GREEN, 24),
        ], active=False),
    ])


def ease():
    """Every easing curve on a board of real tweens, and one dot the scripts move with a shortcut."""
    p = "Ease"
    return screen(p, header("Eases  缓动", "Every curve of the tweening library, each run by a real tween") + [
        back(p),
        obj("Board", rect((0, 0), (1, 1), (0, -25), (-80, -290)), [
            {"type": "EaseCurveBoard", "columns": 8, "duration": 1.6},
        ]),
        text("LuaLabel", rect((0, 0), (0, 0), (170, 50), (260, 30)), "From Lua: DOAnchorPosX", 18, MUTED, "MiddleRight"),
        obj("LuaTrack", rect((0, 0), (0, 0), (750, 50), (800, 6)), [image(PANEL_LIGHT)]),
        obj("LuaDot", rect((0, 0), (0, 0), (350, 50), (28, 28)), [image(MOON)]),
    ])


def write(path, data):
    text_out = dumps(data)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(text_out + "\n")


here = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
write(os.path.join(here, "scenes", "Splash.scene"), splash_scene())
write(os.path.join(here, "scenes", "GameEntry.scene"), entry_scene())
for make in (login, menu, shop, settings, play, ease, hud):
    scene = make()
    write(os.path.join(here, "assets", "UI", scene["objects"][0]["name"] + ".scene"), scene)
