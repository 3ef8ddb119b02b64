#!/usr/bin/env python3
"""Draws the sample game's images and sound in code and writes them under game/assets/.

Run from anywhere: python3 game/tools/make_sample_art.py
The output is deterministic (same script, same bytes), so re-running it changes nothing.
"""
import math
import os
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets")


def png(path, w, h, pixel):
    """Writes an RGBA PNG; pixel(x, y) returns (r, g, b, a) with row 0 at the top."""
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw.extend(bytes(max(0, min(255, int(round(c)))) for c in pixel(x, y)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    write(path, data)


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "wb") as f:
        f.write(data)
    print(f"{path}: {len(data)} bytes")


def rounded(x, y, w, h, r):
    """Coverage (0..1) of a rounded rectangle at pixel centre (x, y)."""
    cx, cy = x + 0.5, y + 0.5
    dx = max(r - cx, 0, cx - (w - r))
    dy = max(r - cy, 0, cy - (h - r))
    d = math.hypot(dx, dy)
    return max(0.0, min(1.0, r - d + 0.5))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def panel(x, y):
    w = h = 96
    outer = rounded(x, y, w, h, 14)
    inner = rounded(x - 4, y - 4, w - 8, h - 8, 10) if 4 <= x < w - 4 and 4 <= y < h - 4 else 0.0
    body = mix((40, 52, 92), (24, 30, 58), y / (h - 1))
    edge = (150, 170, 230)
    c = mix(edge, body, inner)
    return (*c, 235 * outer)


def button(x, y):
    w, h = 160, 56
    cover = rounded(x, y, w, h, 16)
    top, bottom = (255, 190, 90), (225, 110, 30)
    c = mix(top, bottom, y / (h - 1))
    if y < h * 0.45:
        c = mix(c, (255, 255, 255), 0.18)
    if cover < 1 and cover > 0:
        c = mix(c, (120, 50, 10), 0.5)
    return (*c, 255 * cover)


def icons(x, y):
    """A 2x2 sheet of 32x32 icons: circle, square, triangle, diamond."""
    cell_x, cell_y = x // 32, y // 32
    u, v = x % 32 + 0.5, y % 32 + 0.5
    colours = [(230, 80, 80), (80, 200, 120), (80, 140, 240), (240, 210, 70)]
    kind = cell_y * 2 + cell_x
    if kind == 0:
        inside = math.hypot(u - 16, v - 16) <= 12
    elif kind == 1:
        inside = 5 <= u <= 27 and 5 <= v <= 27
    elif kind == 2:
        inside = 5 <= v <= 27 and abs(u - 16) <= (v - 5) / 2
    else:
        inside = abs(u - 16) + abs(v - 16) <= 12
    return (*colours[kind], 255) if inside else (0, 0, 0, 0)


def click_wav(path):
    rate, seconds, hz = 22050, 0.08, 880.0
    n = int(rate * seconds)
    frames = b"".join(
        struct.pack("<h", int(math.sin(2 * math.pi * hz * i / rate) * 12000 * (1 - i / n) ** 2)) for i in range(n))
    header = b"RIFF" + struct.pack("<I", 36 + len(frames)) + b"WAVE" \
        + b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, rate, rate * 2, 2, 16) \
        + b"data" + struct.pack("<I", len(frames))
    write(path, header + frames)


if __name__ == "__main__":
    png("UI/Images/panel_bg.png", 96, 96, panel)
    png("UI/Images/button.png", 160, 56, button)
    png("UI/Atlas/icons.png", 64, 64, icons)
    click_wav("Audio/Sound/click.wav")
    __import__("art_world").main(png, write)
