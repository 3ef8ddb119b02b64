"""The sample's world and animation art: a meadow (ground tiles, trees, rocks, a cloud), a walking
character sheet, a soft spark for particles and a spinning coin sheet. Called by make_sample_art.py.
"""
import json
import math


def _clamp(v):
    return max(0.0, min(1.0, v))


def _mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def _noise(x, y, seed):
    """A small deterministic hash noise in 0..1."""
    n = (x * 374761393 + y * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    n = ((n ^ (n >> 13)) * 1274126177) & 0xFFFFFFFF
    return (n ^ (n >> 16)) / 0xFFFFFFFF


def ground(x, y):
    """Two 64x64 tiles side by side: plain grass, grass with flowers."""
    tile, u, v = x // 64, x % 64, y % 64
    base = _mix((78, 150, 70), (64, 128, 58), _noise(u // 4, v // 4, 7) * 0.8)
    if _noise(u, v, 3) > 0.93:
        base = _mix(base, (120, 190, 90), 0.6)
    if tile == 1:
        for (fx, fy, col) in ((14, 18, (250, 240, 120)), (44, 12, (250, 160, 190)), (30, 44, (255, 255, 255)), (52, 50, (250, 240, 120))):
            d = math.hypot(u + 0.5 - fx, v + 0.5 - fy)
            if d < 3.2:
                base = _mix(col, base, _clamp(d - 2.2))
    return (*base, 255)


def props(x, y):
    """A sheet of 256x128: tree (0,0,64,112), rock (64,80,48,32), bush (112,72,56,40), cloud (168,0,88,48)."""
    if x < 64:
        u, v = x + 0.5, y + 0.5
        trunk = abs(u - 32) < 5 and 70 < v < 110
        crown = [(32, 40, 28), (20, 56, 18), (44, 56, 18), (32, 22, 18)]
        cover = max(_clamp(r - math.hypot(u - cx, v - cy)) for (cx, cy, r) in crown)
        if cover > 0:
            shade = _clamp((u + (112 - v)) / 150)
            c = _mix((50, 135, 55), (20, 80, 35), 1 - shade)
            if _noise(x // 3, y // 3, 11) > 0.85:
                c = _mix(c, (90, 170, 80), 0.5)
            if trunk and cover < 1:
                c = _mix((110, 72, 40), c, cover)
                cover = 1
            return (*c, 255 * cover)
        if trunk:
            return (110, 72, 40, 255)
        return (0, 0, 0, 0)
    if x < 112 and y >= 80:
        u, v = x - 64 + 0.5, y - 80 + 0.5
        d = math.hypot((u - 24) / 22, (v - 20) / 12)
        if d < 1:
            c = _mix((150, 150, 160), (95, 95, 110), _clamp((v - 8) / 20))
            return (*c, 255 * _clamp((1 - d) * 12))
        return (0, 0, 0, 0)
    if 112 <= x < 168 and y >= 72:
        u, v = x - 112 + 0.5, y - 72 + 0.5
        cover = max(_clamp(r - math.hypot(u - cx, v - cy)) for (cx, cy, r) in ((16, 26, 13), (30, 20, 15), (42, 27, 12)))
        if cover <= 0:
            return (0, 0, 0, 0)
        c = _mix((60, 140, 60), (35, 100, 45), _clamp((v - 10) / 28))
        if 14 < u < 40 and abs(v - 18) < 2 and _noise(int(u), int(v), 5) > 0.6:
            c = (230, 70, 80)
        return (*c, 255 * cover)
    if x >= 168 and y < 48:
        u, v = x - 168 + 0.5, y + 0.5
        a = 0.0
        for (cx, cy, r) in ((24, 30, 16), (44, 22, 20), (64, 30, 16), (44, 34, 14)):
            a = max(a, _clamp(r - math.hypot(u - cx, v - cy)))
        c = _mix((255, 255, 255), (215, 225, 240), _clamp((v - 16) / 30))
        return (*c, 235 * a)
    return (0, 0, 0, 0)


PROPS_SPRITES = [
    {"name": "tree", "rect": [0, 0, 64, 112], "pivot": [0.5, 0.04]},
    {"name": "rock", "rect": [64, 80, 48, 32], "pivot": [0.5, 0.15]},
    {"name": "bush", "rect": [112, 72, 56, 40], "pivot": [0.5, 0.1]},
    {"name": "cloud", "rect": [168, 0, 88, 48], "pivot": [0.5, 0.5]},
]


def hero(x, y):
    """4 columns (walk frames) by 4 rows (down, left, right, up) of 48x64 frames."""
    col, row = x // 48, y // 64
    u, v = x % 48 + 0.5, y % 64 + 0.5
    phase = math.sin(col * math.pi / 2)  # 0, 1, 0, -1: the legs swing and come back
    bob = abs(phase) * 1.5
    skin, hair, shirt, trousers, shoe = (245, 205, 165), (90, 55, 30), (60, 110, 210), (50, 50, 80), (40, 30, 30)
    # Shadow under the feet.
    sd = math.hypot((u - 24) / 14, (v - 60) / 3)
    shadow = (0, 0, 0, 90 * _clamp((1 - sd) * 4))
    side = row in (1, 2)
    facing = -1 if row == 1 else 1
    # Legs: two rectangles that swing opposite ways.
    for i, sgn in enumerate((-1, 1)):
        lx = 24 + (sgn * 5 if not side else sgn * phase * 6)
        ly_top = 40 - bob
        ly_bot = 58 - (max(0.0, sgn * phase) * 3 if not side else 0)
        if abs(u - lx) < 3.5 and ly_top <= v <= ly_bot:
            return (*(shoe if v > ly_bot - 3 else trousers), 255)
    # Body.
    if abs(u - 24) < 10 and 22 - bob <= v <= 42 - bob:
        arm = phase * 5 * (1 if row in (0, 3) else facing)
        return (*shirt, 255)
    # Arms.
    for sgn in (-1, 1):
        ax = 24 + sgn * 12
        swing = phase * 4 * sgn
        if not side and abs(u - ax) < 2.5 and 24 - bob + swing <= v <= 38 - bob + swing:
            return (*skin, 255)
    if side and abs(u - (24 + phase * 6)) < 2.5 and 24 - bob <= v <= 38 - bob:
        return (*skin, 255)
    # Head.
    hd = math.hypot(u - 24, v - (14 - bob))
    if hd < 10:
        c = skin
        if row == 3 or v < 9 - bob or (side and (u - 24) * facing < -3):
            c = hair
        elif row == 0 and abs(v - (14 - bob)) < 1.5 and abs(abs(u - 24) - 4) < 1.2:
            c = (30, 30, 40)
        elif side and abs(v - (14 - bob)) < 1.5 and abs(u - (24 + facing * 5)) < 1.2:
            c = (30, 30, 40)
        return (*c, 255 * _clamp(10 - hd))
    return shadow


def spark(x, y):
    d = math.hypot(x + 0.5 - 8, y + 0.5 - 8) / 8
    return (255, 255, 255, 255 * _clamp(1 - d) ** 1.6)


def coin(x, y):
    """8 frames of a 48x48 coin turning about its vertical axis."""
    f, u, v = x // 48, x % 48 + 0.5, y + 0.5
    w = abs(math.cos(f * math.pi / 8)) * 20 + 2
    d = math.hypot((u - 24) / w, (v - 24) / 20)
    if d >= 1:
        return (0, 0, 0, 0)
    edge = d > 0.8
    c = (200, 140, 20) if edge else _mix((255, 225, 90), (235, 170, 40), _clamp((v - 6) / 36))
    if not edge and abs(u - 24) < w * 0.3 and 14 < v < 34:
        c = (255, 245, 170)
    return (*c, 255 * _clamp((1 - d) * 20))


def sheet(write, path, sprites, ppu=100):
    write(path, (json.dumps({"pixelsPerUnit": ppu, "sprites": sprites}, indent=2) + "\n").encode())


def main(png, write):
    png("World/Meadow/ground.png", 128, 64, ground)
    sheet(write, "World/Meadow/ground.sheet.json", [
        {"name": "grass", "rect": [0, 0, 64, 64], "pivot": [0.5, 0.5]},
        {"name": "flowers", "rect": [64, 0, 64, 64], "pivot": [0.5, 0.5]},
    ])
    png("World/Meadow/props.png", 256, 128, props)
    sheet(write, "World/Meadow/props.sheet.json", PROPS_SPRITES)
    png("World/Meadow/hero.png", 192, 256, hero)
    sheet(write, "World/Meadow/hero.sheet.json", [
        {"name": f"hero_{r * 4 + c}", "rect": [c * 48, r * 64, 48, 64], "pivot": [0.5, 0.06]} for r in range(4) for c in range(4)
    ])
    png("World/Meadow/spark.png", 16, 16, spark)
    png("UI/Anim/coin.png", 384, 48, coin)
