#!/usr/bin/env python3
"""Draws the game's pictures (the HUD's heart.png and ruby.png, the shown pointer pointer.png) into
game/content/textures. Run it again after changing a shape. The window's icon is the desktop icon's 64 px size,
drawn by packaging/icons/make-icons.py, the one icon generator."""
import math, os, struct, zlib

SIZE = 64


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(v for px in row for v in px) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def coverage(inside, x, y, samples=4):
    """Fraction of the pixel (x, y) inside the shape, for smooth edges."""
    hits = 0
    for i in range(samples):
        for j in range(samples):
            hits += inside(x + (i + 0.5) / samples, y + (j + 0.5) / samples)
    return hits / (samples * samples)


def heart(px, py):
    x = (px / SIZE - 0.5) * 2.6
    y = (0.55 - py / SIZE) * 2.6
    return (x * x + y * y - 1) ** 3 - x * x * y ** 3 <= 0


def ruby(px, py):
    # a cut gem: flat table on top, pointed bottom
    x = px / SIZE - 0.5
    y = py / SIZE
    if y < 0.18 or y > 0.9:
        return False
    if y < 0.38:
        return abs(x) <= 0.26 + (y - 0.18) * 1.1
    return abs(x) <= 0.48 * (0.9 - y) / 0.52


def draw(inside, colour_at):
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            a = coverage(inside, px, py)
            r, g, b = colour_at(px / SIZE, py / SIZE)
            row.append((r, g, b, int(255 * a)))
        rows.append(row)
    return rows


def heart_colour(u, v):
    shine = max(0.0, 1 - math.hypot(u - 0.32, v - 0.3) * 4)
    base = 1 - v * 0.45
    return (min(255, int(220 * base + 80 * shine)), int(30 * base + 150 * shine), int(45 * base + 150 * shine))


def ruby_colour(u, v):
    facet = 0.75 + 0.25 * math.copysign(1, u - 0.5) * (0.5 if v > 0.38 else -0.3)
    shine = 0.6 if (v < 0.38 and abs(u - 0.45) < 0.08) else 0.0
    return (min(255, int(230 * facet + 25 * shine * 4)), int(20 + 200 * shine), int(60 * facet + 190 * shine))


def inside_polygon(points, x, y):
    hit = False
    for (x0, y0), (x1, y1) in zip(points, points[1:] + points[:1]):
        if (y0 > y) != (y1 > y) and x < x0 + (y - y0) * (x1 - x0) / (y1 - y0):
            hit = not hit
    return hit


def edge_distance(points, x, y):
    best = 1e9
    for (x0, y0), (x1, y1) in zip(points, points[1:] + points[:1]):
        dx, dy = x1 - x0, y1 - y0
        t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy)))
        best = min(best, math.hypot(x - (x0 + t * dx), y - (y0 + t * dy)))
    return best


# the arrow every desktop shows, its tip at the picture's top-left corner
ARROW = [(3, 3), (3, 47), (14, 37), (22, 55), (30, 51), (22, 34), (37, 34)]


def pointer_pixels():
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            fill = outline = 0
            for i in range(4):
                for j in range(4):
                    x, y = px + (i + 0.5) / 4, py + (j + 0.5) / 4
                    if inside_polygon(ARROW, x, y) and edge_distance(ARROW, x, y) > 2.2:
                        fill += 1
                    elif inside_polygon(ARROW, x, y) or edge_distance(ARROW, x, y) <= 1.0:
                        outline += 1
            a = (fill + outline) / 16
            shade = 255 * fill / max(fill + outline, 1)
            row.append((int(shade), int(shade), int(shade * 0.96), int(255 * a)))
        rows.append(row)
    return rows


here = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "game", "content", "textures")
png(os.path.join(here, "heart.png"), draw(heart, heart_colour))
png(os.path.join(here, "ruby.png"), draw(ruby, ruby_colour))
png(os.path.join(here, "pointer.png"), pointer_pixels())
