#!/usr/bin/env python3
"""Writes the Widgets hub (assets/UI/Widgets.scene): a grid of page buttons the scripts fill from
demo/scripts/demo/widgets/pages.lua, one slot per page in that list's order. Slots beyond the list stay
hidden, so adding a page needs no new scene. Run it after changing it:
    python3 demo/tools/make-widgets.py
"""
from widget_screens import MUTED, page, rect, text, obj, button, write

SLOTS, COLUMNS = 12, 3


def slot(i):
    x = (i % COLUMNS - 1) * 340
    y = 120 - (i // COLUMNS) * 100
    return button("Widgets/Pages", f"Page{i + 1}", rect((0.5, 0.5), (0.5, 0.5), (x, y), (300, 76)), "", size=26, active=False)


write(page("Widgets", "Widgets  组件", [
    text("Subtitle", rect((0.5, 1), (0.5, 1), (0, -108), (900, 30)), "The host's own widgets, one page each  ·  宿主组件, 每页一个", 22, MUTED),
    obj("Pages", rect((0, 0), (1, 1), (0, -40), (0, -200)), [], [slot(i) for i in range(SLOTS)]),
]))
