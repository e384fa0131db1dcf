"""The tweens a screen plays each time it is shown: a screen's root object is activated on every
showing, and a UI tween component with auto-play starts again from its first value then.

Each screen picks its own ease (the tween's `ease_type_`), so the transitions differ in character.
"""


def drop_in(pos, ease, rise=70, duration=0.45):
    """Slides an element from `rise` units above its place down to `pos` (its anchored position)."""
    x, y = pos
    return {"type": "UITweenPosition", "from_": [x, y + rise, 0], "to_": [x, y, 0], "duration_": duration,
            "ease_type_": ease}


def pop_in(ease, start=0.6, duration=0.35, delay=0.0):
    """Grows an element from `start` times its size to its full size."""
    return {"type": "UITweenScale", "from_": [start, start, 1], "to_": [1, 1, 1], "duration_": duration,
            "delay_time_": delay, "ease_type_": ease}


def fade_in(ease, start=0.0, duration=0.3, delay=0.0):
    """Fades an element in; the tween adds the group opacity component it needs."""
    return {"type": "UITweenAlpha", "from_": start, "to_": 1, "duration_": duration, "delay_time_": delay,
            "ease_type_": ease}
