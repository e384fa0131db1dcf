"""Small pictures drawn in code: an icon is a list of layers, each a shape (a test of a point of the
square [-1, 1]², y up) and the colour it paints over the layers before it. Edges are smoothed by
sampling every pixel 4 x 4 times."""
import math
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "tools"))
from png_image import write_png  # noqa: E402

SAMPLES = 4


def rgba(hex_colour):
    """(r, g, b, a) of "#rrggbb" or "#rrggbbaa"."""
    h = hex_colour.lstrip("#")
    return tuple(int(h[i:i + 2], 16) for i in range(0, len(h), 2)) + ((255,) if len(h) == 6 else ())


# --- Shapes: each returns a test of a point (x, y). ------------------------------------------------

def circle(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r_in, r_out):
    return lambda x, y: r_in * r_in <= (x - cx) ** 2 + (y - cy) ** 2 <= r_out * r_out


def box(x0, y0, x1, y1, radius=0.0):
    """An axis-aligned box from (x0, y0) to (x1, y1), its corners rounded by `radius`."""
    def inside(x, y):
        dx = max(x0 + radius - x, 0, x - (x1 - radius))
        dy = max(y0 + radius - y, 0, y - (y1 - radius))
        return x0 <= x <= x1 and y0 <= y <= y1 and dx * dx + dy * dy <= radius * radius
    return inside


def segment(ax, ay, bx, by, width):
    """A stroke of `width` from (ax, ay) to (bx, by) with round ends."""
    def inside(x, y):
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
        return (x - ax - t * vx) ** 2 + (y - ay - t * vy) ** 2 <= (width / 2) ** 2
    return inside


def polygon(points):
    def inside(x, y):
        hit = False
        for (x0, y0), (x1, y1) in zip(points, points[1:] + points[:1]):
            if (y0 > y) != (y1 > y) and x < x0 + (y - y0) * (x1 - x0) / (y1 - y0):
                hit = not hit
        return hit
    return inside


def star(cx, cy, r_out, r_in, points=5, turn=0.0):
    return polygon([(cx + (r_out if k % 2 == 0 else r_in) * math.cos(math.pi / 2 + turn + k * math.pi / points),
                     cy + (r_out if k % 2 == 0 else r_in) * math.sin(math.pi / 2 + turn + k * math.pi / points))
                    for k in range(2 * points)])


def arc(cx, cy, r, width, start_deg, end_deg):
    """A stroke along the circle of radius r from start_deg to end_deg, counter-clockwise."""
    def inside(x, y):
        if abs(math.hypot(x - cx, y - cy) - r) > width / 2:
            return False
        a = math.degrees(math.atan2(y - cy, x - cx)) % 360
        return (a - start_deg) % 360 <= (end_deg - start_deg) % 360
    return inside


def both(a, b):
    return lambda x, y: a(x, y) and b(x, y)


def minus(a, b):
    return lambda x, y: a(x, y) and not b(x, y)


def union(*shapes):
    return lambda x, y: any(s(x, y) for s in shapes)


# --- Drawing. -----------------------------------------------------------------------------------

def pixel_of(width, height, layers):
    """The pixel function of a picture of `width` x `height` pixels; the shapes' square spans the
    shorter side, centred."""
    side = min(width, height)
    colours = [(shape, rgba(colour)) for shape, colour in layers]

    def pixel(px, py):
        r = g = b = a = 0.0
        for sx in range(SAMPLES):
            for sy in range(SAMPLES):
                x = ((px + (sx + 0.5) / SAMPLES) - width / 2) / (side / 2)
                y = (height / 2 - (py + (sy + 0.5) / SAMPLES)) / (side / 2)
                sr = sg = sb = sa = 0.0
                for shape, (cr, cg, cb, ca) in colours:
                    if shape(x, y):
                        k = ca / 255
                        out = k + sa * (1 - k)
                        keep = sa * (1 - k) / out
                        sr, sg, sb = cr * (1 - keep) + sr * keep, cg * (1 - keep) + sg * keep, cb * (1 - keep) + sb * keep
                        sa = out
                r, g, b, a = r + sr * sa, g + sg * sa, b + sb * sa, a + sa
        if a == 0:
            return (0, 0, 0, 0)
        return (round(r / a), round(g / a), round(b / a), round(255 * a / SAMPLES ** 2))
    return pixel


def write_icon(path, layers, width=64, height=None):
    height = height or width
    write_png(path, width, height, pixel_of(width, height, layers))
