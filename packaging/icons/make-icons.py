#!/usr/bin/env python3
"""Draws the game's icon, a charged blade on a dark tile, and writes it as PNG in the usual icon sizes.

The 64 px size is also the window's icon (game/Game.csproj ships it as textures/icon.png).

Run it after changing the drawing: `python3 packaging/icons/make-icons.py`. It needs only Python's standard library;
the PNGs it writes are kept in the repository, so a release needs no Python.
"""
import math
import os
import struct
import zlib

SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
MASTER = 1536  # every size divides it, so each one is an exact box average of the master
HERE = os.path.dirname(os.path.abspath(__file__))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def rgb(hex_colour):
    return tuple(int(hex_colour[i:i + 2], 16) / 255.0 for i in (1, 3, 5))


TILE_TOP, TILE_BOTTOM, GLOW = rgb("#33386a"), rgb("#12142a"), rgb("#5d6fd6")
STEEL_LIGHT, STEEL_DARK, EDGE = rgb("#eef3f8"), rgb("#93a5ba"), rgb("#ffffff")
GOLD, GOLD_DARK, GRIP, GRIP_DARK = rgb("#f2b632"), rgb("#a8701a"), rgb("#7a4524"), rgb("#4a2812")
OUTLINE = rgb("#0b0c18")

# the sword lies on the diagonal from the lower left (pommel) to the upper right (tip)
AXIS = (1 / math.sqrt(2), -1 / math.sqrt(2))
ACROSS = (1 / math.sqrt(2), 1 / math.sqrt(2))
CENTRE = (0.5, 0.5)


def sword_frame(x, y):
    """Position along the sword (t, pommel to tip) and across it (v)."""
    dx, dy = x - CENTRE[0], y - CENTRE[1]
    return dx * AXIS[0] + dy * AXIS[1], dx * ACROSS[0] + dy * ACROSS[1]


def rounded_square(x, y, radius):
    qx, qy = abs(x - 0.5) - (0.5 - radius), abs(y - 0.5) - (0.5 - radius)
    outside = math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0)
    return outside - radius <= 0.0


def blade_half_width(t):
    base, point_start, tip = -0.09, 0.27, 0.43
    if t < base or t > tip:
        return -1.0
    if t <= point_start:
        return 0.060 - 0.012 * (t - base) / (point_start - base)
    return 0.048 * (tip - t) / (tip - point_start)


def sword(t, v, grow):
    """The sword's colour at (t, v), or none; grow widens every part (for the outline)."""
    # pommel
    if math.hypot(t + 0.335, v) <= 0.055 + grow:
        return GOLD if v < 0.012 else GOLD_DARK
    # grip, wrapped
    if -0.31 - grow <= t <= -0.11 + grow and abs(v) <= 0.036 + grow:
        return GRIP_DARK if (t * 60.0) % 1.0 < 0.35 else GRIP
    # crossguard, its ends swept towards the tip
    sweep = 0.045 * (v / 0.165) ** 2
    if -0.125 - grow <= t - sweep <= -0.085 + grow and abs(v) <= 0.165 + grow:
        return GOLD if t - sweep > -0.107 else GOLD_DARK
    # blade: a bevel splits it into a lit and a shaded half, with a bright cutting edge
    half = blade_half_width(t)
    if half >= 0.0 and abs(v) <= half + grow:
        if abs(v) > half - 0.008:
            return EDGE
        return STEEL_LIGHT if v < 0.0 else STEEL_DARK
    return None


def glint(x, y):
    """A four-pointed sparkle near the tip: the blade is charged."""
    gx, gy = 0.76, 0.22
    dx, dy = abs(x - gx), abs(y - gy)
    arm = 0.13
    return (dx * 9.0 + dy <= arm * 0.9 and dy <= arm) or (dy * 9.0 + dx <= arm * 0.9 and dx <= arm)


def colour_at(x, y):
    """RGBA in 0..1 of the icon at (x, y) of the unit square."""
    if not rounded_square(x, y, 0.2):
        return (0.0, 0.0, 0.0, 0.0)
    base = mix(TILE_TOP, TILE_BOTTOM, y)
    glow = max(0.0, 1.0 - math.hypot(x - 0.55, y - 0.45) / 0.48)
    colour = mix(base, GLOW, 0.55 * glow * glow)
    t, v = sword_frame(x, y)
    part = sword(t, v, 0.0)
    if part is not None:
        colour = part
    elif sword(t, v, 0.018) is not None:
        colour = OUTLINE
    if glint(x, y):
        colour = mix(colour, EDGE, 0.9)
    return colour + (1.0,)


def render_master():
    rows = []
    for j in range(MASTER):
        y = (j + 0.5) / MASTER
        rows.append([colour_at((i + 0.5) / MASTER, y) for i in range(MASTER)])
    return rows


def downsample(master, size):
    step = MASTER // size
    area = step * step
    out = []
    for j in range(size):
        row = []
        for i in range(size):
            r = g = b = a = 0.0
            for y in range(j * step, (j + 1) * step):
                line = master[y]
                for x in range(i * step, (i + 1) * step):
                    pr, pg, pb, pa = line[x]
                    r += pr * pa
                    g += pg * pa
                    b += pb * pa
                    a += pa
            # colours averaged by coverage, so the transparent corners do not darken the rim
            row.append((r / a, g / a, b / a, a / area) if a > 0 else (0.0, 0.0, 0.0, 0.0))
        out.append(row)
    return out


def write_png(path, pixels):
    size = len(pixels)
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for pixel in row:
            raw.extend(max(0, min(255, round(c * 255))) for c in pixel)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def main():
    master = render_master()
    for size in SIZES:
        path = os.path.join(HERE, f"{size}x{size}", "corridor-blades.png")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        write_png(path, downsample(master, size))
        print(path)


if __name__ == "__main__":
    main()
