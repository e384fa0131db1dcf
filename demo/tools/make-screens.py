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


def picture(name, r, art, color=WHITE):
    """A drawn picture of assets/Art (demo/tools/make-icons.py and the other art tools)."""
    return obj(name, r, [{"type": "RawImage", "texture": {"asset": f"Art/{art}"}, "color": color, "raycastTarget": False}])


def button(path, name, r, words, color=BLUE, size=22, icon=None):
    """A button; with an icon, the icon stands at its left and the words centre in the rest."""
    children = [text("Label", fill(), words, size)]
    if icon:
        side = min(r["sizeDelta"][1] - 28, 44)
        children = [picture("Icon", rect((0, 0.5), (0, 0.5), (16 + side / 2, 0), (side, side)), icon),
                    text("Label", rect((0, 0), (1, 1), ((side + 16) / 2, 0), (-(side + 32), 0)), words, size)]
    return obj(name, r, [
        image(color, raycast=True),
        {"type": "Button", "targetGraphic": ref(f"{path}/{name}", "Image")},
    ], children)


def toggle(path, name, r, words, on):
    """A row with its words on the left and a switch on the right: the off face always, the on face over it when on."""
    me = f"{path}/{name}"
    return obj(name, r, [
        image("#00000000", raycast=True),
        {"type": "Toggle", "isOn": on, "graphic": ref(f"{me}/Switch/On", "RawImage"), "targetGraphic": ref(f"{me}/Switch", "RawImage")},
    ], [
        obj("Switch", rect((1, 0.5), (1, 0.5), (-40, 0), (80, 40)), [
            {"type": "RawImage", "texture": {"asset": "Art/SwitchOff"}, "color": WHITE, "raycastTarget": False}], [
            picture("On", fill(), "SwitchOn"),
        ]),
        text("Label", rect((0, 0), (1, 1), (-50, 0), (-100, 0)), words, 24, WHITE, "MiddleLeft"),
    ])


def coins(x=-40):
    """The coin count at the top right of a screen: the coin, and the number left of it."""
    return [picture("CoinIcon", rect((1, 1), (1, 1), (x - 18, -60), (36, 36)), "IconCoin"),
            text("Coins", rect((1, 1), (1, 1), (x - 176, -60), (260, 40)), "Coins 金币: 0", 26, MOON, "MiddleRight")]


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
    """The title drops in and the subtitle fades in under it, with the screen's own ease, on every showing."""
    title = text("Title", rect((0.5, 1), (0.5, 1), (0, -60), (900, 60)), words, 44, MOON)
    title["components"].append(drop_in((0, -60), ease))
    items = [title]
    if sub:
        subtitle = text("Subtitle", rect((0.5, 1), (0.5, 1), (0, -108), (900, 30)), sub, 22, MUTED)
        subtitle["components"].append(fade_in("InOutSine", delay=0.15))
        items.append(subtitle)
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
    return {"objects": [canvas("Hud", [obj("Tips", rect((0.5, 0), (0.5, 0), (0, 60), (640, 56)), [], [tip(i) for i in range(TIPS)])], 50),
                        {"name": "UICamera", "components": [
                            {"type": "Camera", "orthographic": True, "orthographicSize": 360, "clearMode": "Nothing",
                             "cullingMask": 0, "depth": -10}]}]}


def login():
    p = "Login"
    return screen(p, header("Moonhost Demo  月光演示", "Log in to play  ·  登录开始游戏") + [
        obj("Card", at(0, -40, 560, 360), [image(PANEL)], [
            text("NameLabel", rect((0.5, 1), (0.5, 1), (0, -50), (480, 30)), "Player name  玩家名", 24, WHITE, "MiddleLeft"),
            input_field(f"{p}/Card", "Name", rect((0.5, 1), (0.5, 1), (0, -110), (480, 56)), "3 to 12 letters or digits"),
            text("Error", rect((0.5, 1), (0.5, 1), (0, -165), (480, 30)), "", 20, "#ff7b7bff", "MiddleLeft"),
            button(f"{p}/Card", "LoginButton", rect((0.5, 0), (0.5, 0), (0, 70), (480, 64)), "Log in  登录", BLUE, 28),
        ]),
    ])


# The menu is three columns on one grid: the character's frame, the buttons, the moon's frame. The
# buttons are Play across the column and a 2 x 3 grid under it; the frames are as tall as the buttons.
MENU_Y, MENU_HEIGHT = -50, 368          # centre and height of the three columns
MENU_FRAME_X, MENU_FRAME_WIDTH = 390, 280
PLAY_HEIGHT, CELL_WIDTH, CELL_HEIGHT, GAP = 92, 200, 72, 20
MENU_GRID = [
    ("ShopButton", "Shop  商店", BLUE, "IconShop"), ("SettingsButton", "Settings  设置", BLUE, "IconSettings"),
    ("EaseButton", "Eases  缓动", BLUE, "IconEases"), ("WidgetsButton", "Widgets  组件", BLUE, "IconWidgets"),
    ("FieldButton", "Field  场地", BLUE, "IconField"), ("RestartButton", "Restart  重启", GREY, "IconRestart"),
]


def menu_buttons(p):
    top = MENU_Y + MENU_HEIGHT / 2
    play = button(p, "PlayButton", at(0, top - PLAY_HEIGHT / 2, 2 * CELL_WIDTH + GAP, PLAY_HEIGHT), "Play  开始游戏", GREEN, 32, "IconPlay")
    cells = []
    for i, (name, words, color, icon) in enumerate(MENU_GRID):
        x = (CELL_WIDTH + GAP) / 2 * (1 if i % 2 else -1)
        y = top - PLAY_HEIGHT - GAP - CELL_HEIGHT / 2 - (i // 2) * (CELL_HEIGHT + GAP)
        cells.append(button(p, name, at(x, y, CELL_WIDTH, CELL_HEIGHT), words, color, 22, icon))
    return [play] + cells


def menu_frame(name, x, children):
    return obj(name, at(x, MENU_Y, MENU_FRAME_WIDTH, MENU_HEIGHT), [image(PANEL)], children)


def menu():
    p = "Menu"
    return screen(p, header("Main Menu  主菜单", ease="OutBounce") + coins() + [
        text("Welcome", rect((0.5, 1), (0.5, 1), (0, -108), (900, 30)), "Welcome!", 22, MUTED),
        menu_frame("HeroFrame", -MENU_FRAME_X, [
            # The skeleton character of demo/tools/make-character.py; its pivot is at its feet.
            obj("Hero", rect((0.5, 0), (0.5, 0), (0, 76), (240, 270), pivot=(0.5, 0)), [
                {"type": "SkeletonGraphic", "skeletonData": {"asset": "Art/Hero"}, "animationName": "idle",
                 "pixelsPerUnit": 128, "raycastTarget": False},
            ]),
            obj("Floor", rect((0, 0), (1, 0), (0, 66), (-40, 4)), [image(PANEL_LIGHT)]),
            text("HeroCaption", rect((0.5, 0), (0.5, 0), (0, 34), (260, 30)), "Moon walker  月球漫步者", 20, MUTED),
        ]),
        menu_frame("MoonFrame", MENU_FRAME_X, [
            obj("MoonPicture", rect((0.5, 1), (0.5, 1), (0, -140), (230, 230)), [{"type": "RawImage", "color": "#ffffff00", "raycastTarget": False}]),
            text("MoonCaption", rect((0.5, 0), (0.5, 0), (0, 34), (260, 30)), "Tonight's moon  今晚的月亮", 20, MUTED),
        ]),
    ] + menu_buttons(p))


# The items of the shop, in the order of demo/scripts/demo/screens/shop.lua; each has its icon.
SHOP_ICONS = ["ItemBoots", "ItemStarMap", "ItemComet", "ItemHat", "ItemClock", "ItemLamp"]
# Rows from just under the subtitle; the last ends high enough that a toast at the bottom leaves it free.
ROW_PITCH, ROW_HEIGHT, ROW_TOP = 70, 60, 190


def shop_row(i):
    p = f"Shop/List/Row{i}"
    return obj(f"Row{i}", at(0, ROW_TOP - i * ROW_PITCH, 800, ROW_HEIGHT), [image(PANEL if i % 2 == 0 else PANEL_LIGHT)], [
        picture("Icon", rect((0, 0.5), (0, 0.5), (40, 0), (48, 48)), SHOP_ICONS[i]),
        text("Name", rect((0, 0), (1, 1), (-60, 0), (-320, 0)), "Item", 24, WHITE, "MiddleLeft"),
        text("Price", rect((1, 0.5), (1, 0.5), (-250, 0), (80, 40)), "0", 24, MOON, "MiddleRight"),
        picture("PriceCoin", rect((1, 0.5), (1, 0.5), (-192, 0), (28, 28)), "IconCoin"),
        button(p, "Buy", rect((1, 0.5), (1, 0.5), (-84, 0), (140, 44)), "Buy  购买", GREEN, 22),
        obj("Owned", rect((1, 0.5), (1, 0.5), (-84, 0), (140, 44)), [image(PANEL_LIGHT if i % 2 == 0 else PANEL)], [
            text("Label", fill(), "Owned ✓  已拥有", 22, GREEN)], active=False),
    ])


def shop():
    p = "Shop"
    return screen(p, header("Shop  商店", "Spend the coins you win  ·  用赢来的金币购物", ease="OutElastic") + [back(p)] + coins() + [
        obj("List", at(0, 0, 800, 720), [], [shop_row(i) for i in range(len(SHOP_ICONS))]),
    ])


def settings():
    p = "Settings"
    card = f"{p}/Card"
    return screen(p, header("Settings  设置", "Saved in the data folder  ·  保存在数据目录", ease="OutCubic") + [
        back(p),
        # Two panels side by side, as tall as each other, centred under the title.
        obj("Card", at(SETTINGS_CARD_X, SETTINGS_Y, 560, SETTINGS_HEIGHT), [image(PANEL)], [
            toggle(card, "Sound", rect((0.5, 1), (0.5, 1), (0, -50), (480, 56)), "Sound  声音", True),
            toggle(card, "Chinese", rect((0.5, 1), (0.5, 1), (0, -120), (480, 56)), "Chinese texts  中文", False),
            obj("Rule", rect((0.5, 1), (0.5, 1), (0, -160), (480, 2)), [image(PANEL_LIGHT)]),
            text("VolumeLabel", rect((0.5, 1), (0.5, 1), (0, -195), (480, 30)), "Volume  音量: 80", 24, WHITE, "MiddleLeft"),
            slider(card, "Volume", rect((0.5, 1), (0.5, 1), (0, -240), (480, 28)), 80),
            text("Saved", rect((0.5, 0), (0.5, 0), (0, 28), (480, 30)), "", 20, MUTED),
        ]),
        # A capture of the whole screen, shown small (UICaptureScreen).
        obj("Snapshot", at(SETTINGS_SNAPSHOT_X, SETTINGS_Y, 300, SETTINGS_HEIGHT), [image(PANEL), {"type": "UICaptureScreen"}], [
            obj("Frame", rect((0.5, 1), (0.5, 1), (0, -110), (256, 144)), [image(NIGHT)], [
                text("Empty", fill(), "No snapshot yet  还没有截图", 18, MUTED),
                obj("Thumb", fill(), [{"type": "RawImage", "color": "#ffffff00", "raycastTarget": False}]),
            ]),
            with_press_scale(button(f"{p}/Snapshot", "Take", rect((0.5, 0), (0.5, 0), (0, 58), (256, 56)), "Snapshot  截图", BLUE, 22)),
        ]),
    ])


SETTINGS_Y, SETTINGS_HEIGHT = -26, 320  # the top in line with the menu's columns
SETTINGS_CARD_X, SETTINGS_SNAPSHOT_X = -150, 300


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
    return screen(p, header("Catch the moon!  抓住月亮!", ease="OutBack") + [
        back(p),
        # Score and time side by side under the title, each in its pill with its picture.
        stat_pill("ScorePill", -140, "Moon", "Score", "Score 得分: 0 / 10"),
        stat_pill("TimerPill", 140, "IconTimer", "Timer", "Time 时间: 20.0"),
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


def stat_pill(name, x, art, label_name, words):
    return obj(name, rect((0.5, 1), (0.5, 1), (x, -130), (260, 44)), [image(PANEL_LIGHT)], [
        picture("Icon", rect((0, 0.5), (0, 0.5), (28, 0), (30, 30)), art),
        text(label_name, rect((0, 0), (1, 1), (22, 0), (-64, 0)), words, 24, WHITE, "MiddleLeft"),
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
