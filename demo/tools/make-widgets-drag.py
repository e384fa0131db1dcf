#!/usr/bin/env python3
"""Writes the Drag page of the Widgets hub (assets/UI/WidgetsDrag.scene): five panels of drag-driven
widgets: a paged gallery with dots, a chat view that reports pulls, a looping selector of characters,
lists with scroll arrows inside a horizontal pager, and a joystick moving a marker. Run it after
changing it:
    python3 demo/tools/make-widgets-drag.py
"""
from widget_screens import (BLUE, CLEAR, GREEN, GREY, MOON, MUTED, PANEL, PANEL_LIGHT, WHITE, button, fill,
                            image, obj, page, rect, ref, text, write)

P = "WidgetsDrag"
PANEL_W, PANEL_H = 236, 540
INNER_W = PANEL_W - 20
TINTS = [BLUE, GREEN, MOON, "#d64545ff", "#8e5bd6ff"]


def top_left(x, y, w, h):
    return rect((0, 1), (0, 1), (x, y), (w, h), pivot=(0, 1))


def bottom_left_at(x, y, w, h):
    """A rectangle placed by its top-left corner, with its pivot at its bottom-left corner."""
    return rect((0, 1), (0, 1), (x, y - h), (w, h), pivot=(0, 0))


def panel(i, name, caption, children):
    x = -492 + i * 246
    return obj(name, rect((0.5, 0.5), (0.5, 0.5), (x, -50), (PANEL_W, PANEL_H)), [image(PANEL)], [
        text("Caption", rect((0, 1), (1, 1), (0, -22), (0, 36)), caption, 19, MOON),
        text("Status", rect((0, 0), (1, 0), (0, 18), (-10, 30)), "", 16, MUTED),
    ] + children)


def gallery():
    me = f"{P}/Gallery/Pager"
    # Every page carries all tints; the scripts show the one of the page it is bound to.
    tints = [obj(f"Tint{k + 1}", fill(12), [image(c)], [text("Label", fill(), str(k + 1), 64, WHITE)], active=False)
             for k, c in enumerate(TINTS)]
    template = obj("Page", rect((0, 0), (0, 0), (0, 0), (INNER_W, 300), pivot=(0, 0)), [image(PANEL_LIGHT)], tints)
    dots = [obj(f"Dot{k + 1}", rect((0.5, 1), (0.5, 1), (-60 + 30 * k, -368), (16, 16)), [image(GREY)], [
        obj("On", fill(), [image(MOON)], active=False)]) for k in range(len(TINTS))]
    return panel(0, "Gallery", "Swipe view  翻页", [
        obj("Pager", bottom_left_at(10, -44, INNER_W, 300), [
            image(CLEAR, raycast=True), {"type": "RectMask"},
            {"type": "UISwipeView", "temp_": {"ref": f"{me}/Content/Page"}, "content_": ref(f"{me}/Content", "RectTransform"),
             "move_time_": 0.12},
        ], [obj("Content", rect((0, 0), (0, 0), (0, 0), (0, 300), pivot=(0, 0)), [], [template])]),
    ] + dots)


CHAT = [("Hi! Are you coming tonight?", "嗨！今晚来吗？"), ("Yes, after dinner.", "来，吃完饭就到。"),
        ("Bring the map.", "把地图带上。"), ("Which one?", "哪一张？"), ("The moon map.", "月亮那张。"),
        ("Got it.", "知道了。"), ("See you at eight.", "八点见。"), ("Drag past the ends!", "拖过两端试试！")]


def chat():
    me = f"{P}/Chat/Chat"
    bubbles = [obj(f"Line{k + 1}", rect((0, 1), (1, 1), (0, -8 - 56 * k), (-20, 48), pivot=(0.5, 1)),
                   [image(PANEL_LIGHT if k % 2 else "#253050ff")],
                   [text("Label", fill(8), f"{en}\n{zh}", 15, WHITE, "MiddleLeft")]) for k, (en, zh) in enumerate(CHAT)]
    return panel(1, "Chat", "Chat view  聊天", [
        obj("Chat", top_left(10, -44, INNER_W, 420), [
            image(CLEAR, raycast=True),
            {"type": "ScrollView", "Content": ref(f"{me}/View/Content", "RectTransform"), "Horizontal": False, "Vertical": True,
             "VerticalScrollbar": {"ref": f"{me}/Bar"}},
            {"type": "UIChatSwipeView", "hide_scroll_delay_": 1},
        ], [
            obj("View", fill(), [{"type": "RectMask"}], [
                obj("Content", rect((0, 1), (1, 1), (0, 0), (0, 8 + 56 * len(CHAT)), pivot=(0.5, 1)), [], bubbles)]),
            obj("Bar", rect((1, 0), (1, 1), (-4, 0), (6, 0)), [image("#ffffff00"), {"type": "Scrollbar", "HandleRect": ref(f"{me}/Bar/Handle", "RectTransform")}], [
                obj("Handle", fill(), [image(MOON)])]),
        ]),
    ])


def selector():
    me = f"{P}/Slide/Select"
    # A card is as wide as the slot spacing and as the selector (a drag steps by the one, a script by
    # the other); its look is inset to leave a gap.
    cards = [obj(name, rect((0.5, 0.5), (0.5, 0.5), (-72 + 72 * k, 0), (72, 120)), [image(CLEAR, raycast=True)], [
        obj("Back", fill(2), [image(PANEL_LIGHT)]),
        obj("Face", rect((0.5, 1), (0.5, 1), (0, -34), (44, 44)), [image(MOON)]),
        text("Label", rect((0, 0), (1, 0), (0, 30), (0, 40)), "", 15, WHITE)]) for k, name in enumerate(["A", "B", "C"])]
    return panel(2, "Slide", "Slide select  滑动选择", [
        obj("Select", rect((0.5, 0.5), (0.5, 0.5), (0, 40), (72, 130)), [
            image(CLEAR, raycast=True),
            {"type": "UISlideSelect", "is_loop_": True, "drag_range_": 90, "move_time_": 0.1,
             "transform_list_": [ref(f"{me}/{n}", "RectTransform") for n in ["A", "B", "C"]]},
        ], cards),
        obj("Frame", rect((0.5, 0.5), (0.5, 0.5), (0, 40), (76, 134)), [image("#f2c14e40")]),
        button(f"{P}/Slide", "Prev", rect((0.5, 0), (0.5, 0), (-55, 90), (90, 48)), "◀", GREY, 24),
        button(f"{P}/Slide", "Next", rect((0.5, 0), (0.5, 0), (55, 90), (90, 48)), "▶", GREY, 24),
    ])


def arrow_list(k):
    me = f"{P}/Nested/Pager/Content/List{k + 1}"
    rows = [obj(f"Row{r + 1}", rect((0, 1), (1, 1), (0, -4 - 44 * r), (-12, 38), pivot=(0.5, 1)),
                [image(PANEL_LIGHT if r % 2 else "#253050ff")],
                [text("Label", fill(), f"{'AB'[k]}{r + 1}", 17, WHITE)]) for r in range(12)]
    arrow = lambda name, y, pivot_y, glyph: obj(name, rect((0.5, pivot_y), (0.5, pivot_y), (0, y), (40, 20)), [image(MOON)], [
        text("Glyph", fill(), glyph, 14, "#111729ff")])
    return obj(f"List{k + 1}", rect((0, 0), (0, 1), (INNER_W * k + INNER_W / 2, 0), (INNER_W - 16, 0)), [
        image(CLEAR, raycast=True), {"type": "RectMask"},
        {"type": "NestedScrollView", "Content": ref(f"{me}/Content", "RectTransform"), "Horizontal": False, "Vertical": True,
         "MovementType": "Clamped", "parent_scroll": {"ref": f"{P}/Nested/Pager"}},
        {"type": "ScrollViewArrow", "left_arrow": ref(f"{me}/Down", "Image"), "right_arrow": ref(f"{me}/Up", "Image"),
         "chang_time": 0.6},
    ], [
        obj("Content", rect((0, 1), (1, 1), (0, 0), (0, 8 + 44 * 12), pivot=(0.5, 1)), [], rows),
        arrow("Up", -14, 1, "▲"),
        arrow("Down", 14, 0, "▼"),
    ])


def nested():
    me = f"{P}/Nested/Pager"
    return panel(3, "Nested", "Nested scroll  嵌套滚动", [
        obj("Pager", top_left(10, -44, INNER_W, 420), [
            image(CLEAR, raycast=True), {"type": "RectMask"},
            {"type": "ScrollView", "Content": ref(f"{me}/Content", "RectTransform"), "Horizontal": True, "Vertical": False,
             "MovementType": "Clamped"},
        ], [obj("Content", rect((0, 0), (0, 1), (0, 0), (2 * INNER_W, 0), pivot=(0, 0.5)), [], [arrow_list(0), arrow_list(1)])]),
    ])


def joystick():
    me = f"{P}/Stick/Region"
    return panel(4, "Stick", "Joystick  摇杆", [
        obj("Region", bottom_left_at(10, -44, INNER_W, 420), [
            image(PANEL_LIGHT, raycast=True),
            {"type": "UIJoystick", "canvas_": ref(P, "Canvas")},
            {"type": "JoystickMarker", "joystick_": ref(me, "UIJoystick"), "target_": ref(f"{me}/Marker", "RectTransform"),
             "bounds_": ref(me, "RectTransform"), "speed_": 240},
        ], [
            obj("Marker", rect((0.5, 0.5), (0.5, 0.5), (0, 80), (28, 28)), [image(GREEN)]),
            obj("Joystick", rect((0, 0), (0, 0), (INNER_W / 2, 110), (120, 120)), [image("#ffffff30")], [
                obj("DeadZone", rect((0.5, 0.5), (0.5, 0.5), (0, 0), (24, 24)), [image("#ffffff50")]),
                obj("Touch", rect((0.5, 0.5), (0.5, 0.5), (0, 0), (50, 50)), [], [
                    obj("Static", fill(), [image(GREY)]),
                    obj("Dynamic", fill(), [image(BLUE)], active=False)]),
            ]),
        ]),
    ])


write(page(P, "Drag  拖动", [gallery(), chat(), selector(), nested(), joystick()]))
