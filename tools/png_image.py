"""Writes RGBA pictures as PNG files, for tools that draw the demo's art in code."""
import os
import struct
import zlib


def png(width, height, rows):
    """PNG bytes of an RGBA picture; rows run top to bottom, each a list of (r, g, b, a) tuples."""
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def write_png(path, width, height, pixel):
    """Writes the picture whose pixel (x, y), y counted from the top, is pixel(x, y)."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png(width, height, [[pixel(x, y) for x in range(width)] for y in range(height)]))
