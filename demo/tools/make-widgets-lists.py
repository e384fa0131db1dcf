#!/usr/bin/env python3
"""Writes the Lists page of the Widgets hub (assets/UI/WidgetsLists.scene): four panels, one per list
widget: a paged dynamic list, a scroll list view on a curve in two columns, a three-level tree and a
loop-list carousel. Run it after changing it:
    python3 demo/tools/make-widgets-lists.py
"""
from widget_screens import (BLUE, CLEAR, GREEN, GREY, MOON, MUTED, PANEL, PANEL_LIGHT, WHITE, button, fill,
                            image, obj, page, rect, ref, text, write)

P = "WidgetsLists"
PANEL_W, PANEL_H = 290, 540
VIEW_H = 420  # the scrolling window inside each panel, under its caption


def top_left(x, y, w, h):
    return rect((0, 1), (0, 1), (x, y), (w, h), pivot=(0, 1))


def panel(i, name, caption, children):
    x = -465 + i * 310
    return obj(name, rect((0.5, 0.5), (0.5, 0.5), (x, -50), (PANEL_W, PANEL_H)), [image(PANEL)], [
        text("Caption", rect((0, 1), (1, 1), (0, -22), (0, 36)), caption, 20, MOON),
        text("Status", rect((0, 0), (1, 0), (0, 18), (-10, 30)), "", 17, MUTED),
    ] + children)


def window(name, components, children):
    """The scrolling window of a panel: clipped, and hit by the pointer so drags reach the widget."""
    return obj(name, top_left(10, -44, PANEL_W - 20, VIEW_H), [image(CLEAR, raycast=True), {"type": "RectMask"}] + components, children)


def dynamic_list():
    me = f"{P}/Dynamic/List"
    item = obj("Item", top_left(0, 0, PANEL_W - 20, 52), [image(PANEL_LIGHT, raycast=True), {"type": "Button"}], [
        obj("Select", fill(), [image("#3d63db80")], active=False),
        text("Label", rect((0, 0), (1, 1), (14, 0), (-28, 0)), "", 20, WHITE, "MiddleLeft"),
    ])
    loading = text("Loading", top_left(0, 0, PANEL_W - 20, 44), "Loading…  加载中…", 18, MOON)
    return panel(0, "Dynamic", "Dynamic list  动态列表", [
        window("List", [
            {"type": "ScrollView", "Content": ref(f"{me}/Content", "RectTransform"), "Horizontal": False, "Vertical": True},
            {"type": "UIDynamicList", "padding_top": 4, "padding_left": 0, "padding_space": 6,
             "refresh_anim_rect": ref(f"{me}/Loading", "RectTransform"), "more_item_anim": {"ref": f"{P}/Dynamic/More"}},
        ], [
            obj("Content", rect((0, 1), (1, 1), (0, 0), (0, 0), pivot=(0, 1)), [], [item]),
            loading,
        ]),
        text("More", rect((0, 0), (1, 0), (0, 50), (0, 24)), "▼ more  更多", 16, GREEN),
    ])


def scroll_list():
    me = f"{P}/Scroll/View"
    item = obj("Cell", rect((0.5, 1), (0.5, 1), (0, 0), (120, 96), pivot=(0, 1)), [image(PANEL_LIGHT)], [
        obj("Badge", rect((0.5, 1), (0.5, 1), (0, -30), (44, 44)), [image(BLUE)]),
        text("Label", rect((0, 0), (1, 0), (0, 18), (0, 28)), "", 18, WHITE),
    ], active=False)
    return panel(1, "Scroll", "Scroll list view  曲线网格", [
        window("View", [
            {"type": "UIScrollListView", "temp_": {"ref": f"{me}/Content/Cell"}, "content_": ref(f"{me}/Content", "RectTransform"),
             "column_length_": 2, "total_count_": 12, "show_count_": 12, "padding_bottom_": 8, "is_self_adaption": True,
             # Cells bulge left in the middle of the window: a factor of the base offset over the height.
             "pos_x_curve_": [[0, 0, 0, 0], [0.5, 0.18, 0, 0], [1, 0, 0, 0]],
             "inertia_": 0.004, "inertia_curve_": [[0, 1, 0, -1], [1, 0, -1, 0]]},
        ], [obj("Content", rect((0.5, 1), (0.5, 1), (0, 0), (0, 0), pivot=(0.5, 1)), [], [item])]),
    ])


def tree():
    me = f"{P}/Tree/View"
    heights = [46, 38, 32]
    colours = [PANEL_LIGHT, "#253050ff", "#20294aff"]
    rows = [obj(f"Row{d}", rect((0, 1), (1, 1), (0, 0), (0, heights[d]), pivot=(0.5, 1)),
                [image(colours[d], raycast=True), {"type": "Button"}], [
                    obj("Mark", rect((0, 0), (0, 1), (3, 0), (6, 0)), [image(MOON)], active=False),
                    text("Label", rect((0, 0), (1, 1), (16 + 22 * d, 0), (-32 - 44 * d, 0)), "", 20 - 2 * d, WHITE, "MiddleLeft"),
                ]) for d in range(3)]
    return panel(2, "Tree", "Tree view  树形视图", [
        window("View", [
            {"type": "ScrollView", "Content": ref(f"{me}/Content", "RectTransform"), "Horizontal": False, "Vertical": True},
            {"type": "UITreeView", "cell_padding_": 3, "is_one_open_": True,
             "level_tree_node_": [{"ref": f"{me}/Content/Row{d}"} for d in range(3)]},
        ], [obj("Content", rect((0, 1), (1, 1), (0, 0), (0, 0), pivot=(0.5, 1)), [], rows)]),
    ])


CARD_COLOURS = [BLUE, GREEN, MOON, "#d64545ff", "#8e5bd6ff", "#2fb5c8ff", GREY]


def carousel():
    me = f"{P}/Loop"
    cards = [obj(f"Card{i + 1}", rect((0, 1), (0, 1), (0, 0), (96, 150)), [image(c)], [
        text("Label", fill(), str(i + 1), 44, WHITE)]) for i, c in enumerate(CARD_COLOURS)]
    return panel(3, "Loop", "Loop list  循环列表", [
        obj("Carousel", top_left(10, -44, PANEL_W - 20, 330), [
            {"type": "UILoopListView", "content_": ref(f"{me}/Carousel/Content", "RectTransform"),
             "anim_time_": 0.35, "init_anim_time_": 0.6, "start_value_": 0.5, "show_count_": 4,
             "pos_x_curve_": [[0, -0.25, 1.5, 1.5], [1, 1.25, 1.5, 1.5]],
             "pos_y_curve_": [[0, 0.62, 0, 0], [0.5, 0.45, 0, 0], [1, 0.62, 0, 0]],
             "scale_curve_": [[0, 0.55, 0, 0], [0.5, 1.1, 0, 0], [1, 0.55, 0, 0]],
             "alpha_curve_": [[0, 0, 4, 4], [0.25, 0.85, 0, 0], [0.5, 1, 0, 0], [0.75, 0.85, 0, 0], [1, 0, -4, -4]]},
        ], [obj("Content", fill(), [], cards)]),
        button(me, "Prev", rect((0.5, 0), (0.5, 0), (-70, 90), (110, 52)), "◀", GREY, 26),
        button(me, "Next", rect((0.5, 0), (0.5, 0), (70, 90), (110, 52)), "▶", GREY, 26),
    ])


write(page(P, "Lists  列表", [dynamic_list(), scroll_list(), tree(), carousel()]))
