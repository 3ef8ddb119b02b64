#!/usr/bin/env python3
"""Draws the client's built-in art (the loading screen) into src/Kiln.Client/builtin.

Run from the repository root: python3 tools/art/make_builtin_art.py
Everything is drawn here from shapes, 4x supersampled for smooth edges; no outside art is used.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Kiln.Client", "builtin")


def write_png(path, w, h, pixels):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw.extend(pixels[y * w + x])
    def chunk(tag, data):
        c = struct.pack(">I", len(data)) + tag + data
        return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def lerp(a, b, t):
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(len(a)))


def render(w, h, shade, ss=4):
    """shade(x, y) -> (r, g, b, a) or None, in image pixel units; supersampled."""
    out = []
    for y in range(h):
        for x in range(w):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(ss):
                for sx in range(ss):
                    c = shade(x + (sx + 0.5) / ss, y + (sy + 0.5) / ss)
                    if c is None:
                        continue
                    a = c[3] / 255.0
                    acc[0] += c[0] * a
                    acc[1] += c[1] * a
                    acc[2] += c[2] * a
                    acc[3] += a
            n = ss * ss
            alpha = acc[3] / n
            if acc[3] > 0:
                out.append((int(acc[0] / acc[3]), int(acc[1] / acc[3]), int(acc[2] / acc[3]), int(round(alpha * 255))))
            else:
                out.append((0, 0, 0, 0))
    return out


def rounded_inside(x, y, w, h, r):
    cx = min(max(x, r), w - r)
    cy = min(max(y, r), h - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def background():
    w, h = 8, 256
    top, bottom = (24, 28, 56, 255), (62, 30, 70, 255)
    return w, h, [lerp(top, bottom, y / (h - 1)) for y in range(h) for _ in range(w)]


def bar_back():
    w, h = 600, 40
    def shade(x, y):
        if not rounded_inside(x, y, w, h, 20):
            return None
        if not rounded_inside(x - 3, y - 3, w - 6, h - 6, 17):
            return (120, 126, 176, 255)
        return (14, 16, 32, 255)
    return w, h, render(w, h, shade, ss=3)


def bar_fill():
    w, h = 592, 32
    left, right = (255, 110, 24, 255), (255, 214, 64, 255)
    def shade(x, y):
        if not rounded_inside(x, y, w, h, 16):
            return None
        c = lerp(left, right, x / w)
        # a lighter band near the top gives the bar some depth
        k = max(0.0, 1.0 - abs(y - h * 0.3) / (h * 0.25)) * 0.25
        return (min(255, int(c[0] + (255 - c[0]) * k)), min(255, int(c[1] + (255 - c[1]) * k)), min(255, int(c[2] + (255 - c[2]) * k)), 255)
    return w, h, render(w, h, shade, ss=3)


def logo():
    w, h = 256, 256
    brick, brick_dark = (178, 74, 52, 255), (120, 46, 36, 255)
    def flame(x, y):
        # a teardrop opening upwards, centred in the kiln's mouth
        cx, cy, r = 128, 186, 30
        dy = y - cy
        if dy >= 0:
            return (x - cx) ** 2 + dy ** 2 <= r * r
        t = -dy / 62.0
        if t > 1:
            return False
        half = r * math.sqrt(max(0.0, 1 - t)) * (1 - 0.15 * t)
        return abs(x - cx) <= half
    def shade(x, y):
        # dome: half ellipse over a base
        dome = ((x - 128) / 104.0) ** 2 + ((y - 150) / 110.0) ** 2 <= 1 and y <= 150
        base = 24 <= x <= 232 and 150 <= y <= 226
        if flame(x, y):
            t = min(1.0, max(0.0, (y - 124) / 92.0))
            return lerp((255, 236, 120, 255), (255, 96, 20, 255), t)
        mouth = ((x - 128) / 46.0) ** 2 + ((y - 196) / 52.0) ** 2 <= 1 and y <= 226
        if mouth:
            return (36, 16, 20, 255)
        if dome or base:
            # mortar lines every 22 px, bricks offset on alternate rows
            row = int(y // 22)
            off = 0 if row % 2 == 0 else 21
            if (y % 22) < 2.2 or ((x + off) % 42) < 2.2:
                return brick_dark
            return brick
        if 16 <= x <= 240 and 226 <= y <= 240:
            return (70, 40, 40, 255)
        return None
    return w, h, render(w, h, shade, ss=4)


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, make in [("preload_bg", background), ("preload_bar_back", bar_back), ("preload_bar_fill", bar_fill), ("preload_logo", logo)]:
        w, h, px = make()
        write_png(os.path.join(OUT, name + ".png"), w, h, px)
        print("wrote", name + ".png", w, "x", h)


if __name__ == "__main__":
    main()
