#!/usr/bin/env python3
"""Draws the map scene's art in code and writes it, with the tile map, the skeletal export of the
windmill and the scene template, under game/assets/Map/.

Run from anywhere: python3 game/tools/make_map_art.py
The output is deterministic (same script, same bytes), so re-running it changes nothing.
"""
import json
import math
import os
import random
import struct
import zlib

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Map")


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    if isinstance(data, str):
        data = data.encode("utf-8")
    with open(full, "wb") as f:
        f.write(data)
    print(f"Map/{path}: {len(data)} bytes")


def png(path, w, h, pixel):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw.extend(bytes(max(0, min(255, int(round(c)))) for c in pixel(x, y)))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    write(path, b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
          + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def js(obj):
    return json.dumps(obj, indent=1) + "\n"


def noise(x, y, seed):
    h = (x * 374761393 + y * 668265263 + seed * 2147483647) & 0xFFFFFFFF
    h = ((h ^ (h >> 13)) * 1274126177) & 0xFFFFFFFF
    return ((h ^ (h >> 16)) & 0xFFFF) / 65536.0


# ---- tiles: 32 x 32 pixels, one unit each ---------------------------------------------------

T = 32
TILES = ["grass", "path", "wall", "water", "door", "flowers"]


def tile_pixel(kind, x, y):
    n = noise(x, y, TILES.index(kind) + 1)
    if kind == "grass":
        g = 150 + n * 40
        return (70 + n * 20, g, 60, 255)
    if kind == "flowers":
        if (x % 11 in (3, 4) and y % 9 in (2, 3)) or (x % 13 in (8, 9) and y % 7 in (5, 6)):
            return (240, 90 + n * 60, 120, 255)
        return (70 + n * 20, 150 + n * 40, 60, 255)
    if kind == "path":
        return (205 + n * 25, 180 + n * 25, 130 + n * 20, 255)
    if kind == "wall":
        row = y // 8
        off = 0 if row % 2 == 0 else 8
        mortar = y % 8 == 0 or (x + off) % 16 == 0
        if mortar:
            return (90, 88, 95, 255)
        return (150 + n * 30, 145 + n * 30, 155 + n * 30, 255)
    if kind == "water":
        wave = math.sin((x + y * 0.5) * 0.4) * 12
        return (40, 110 + wave, 200 + n * 30, 255)
    if kind == "door":
        if x < 3 or x > 28 or y < 3:
            return (90, 60, 30, 255)
        plank = (x // 6) % 2
        return (150 - plank * 20 + n * 15, 100 - plank * 10, 50, 255) if not (22 <= x <= 24 and 16 <= y <= 18) else (230, 200, 60, 255)
    return (255, 0, 255, 255)


png("tiles.png", T * len(TILES), T, lambda x, y: tile_pixel(TILES[x // T], x % T, y))
write("tiles.sheet.json", js({"pixelsPerUnit": T, "pointSampling": True, "sprites": [
    {"name": name, "rect": [i * T, 0, T, T], "pivot": [0, 0]} for i, name in enumerate(TILES)]}))

# ---- characters: 4 x 4 frames (rows: down, left, right, up), 32 x 48 pixels ---------------------

FW, FH = 32, 48


def figure(tunic, hair):
    def pixel(px, py):
        col, row = px // FW, py // FH
        x, y = px % FW, py % FH
        step = (0, 2, 0, -2)[col]
        # legs
        if 36 <= y < 46:
            left = 10 <= x < 15 and y < 46 - max(0, step)
            right = 17 <= x < 22 and y < 46 - max(0, -step)
            if left or right:
                return (60, 50, 90, 255)
        # body
        if 20 <= y < 37 and 8 <= x < 24:
            return tunic + (255,)
        # arms swing with the step
        if 22 <= y < 34 + (step if row in (1, 2) else 0) and (5 <= x < 8 or 24 <= x < 27):
            return tuple(c * 0.8 for c in tunic) + (255,)
        # head
        dx, dy = x - 16, y - 12
        if dx * dx + dy * dy <= 81:
            if row == 3:  # seen from behind: all hair
                return hair + (255,)
            if dy < -3:
                return hair + (255,)
            eyes = {0: (-3, 3), 1: (-5, -1), 2: (1, 5)}[row]
            if dy == 0 and (dx == eyes[0] or dx == eyes[1]):
                return (30, 30, 40, 255)
            return (250, 210, 170, 255)
        return (0, 0, 0, 0)
    return pixel


def sheet(name, w, h):
    return js({"pixelsPerUnit": 32, "sprites": [
        {"name": f"{name}_{r * 4 + c}", "rect": [c * w, r * h, w, h], "pivot": [0.5, 0.08]} for r in range(4) for c in range(4)]})


png("hero.png", FW * 4, FH * 4, figure((200, 60, 60), (90, 50, 20)))
write("hero.sheet.json", sheet("hero", FW, FH))
png("visitor.png", FW * 4, FH * 4, figure((60, 90, 200), (230, 200, 80)))
write("visitor.sheet.json", sheet("visitor", FW, FH))

PW = 24


def pet(px, py):
    col, row = px // PW, py // PW
    x, y = px % PW, py % PW
    hop = (0, 1, 0, 1)[col]
    dx, dy = x - 12, y - 14 + hop
    if dx * dx + (dy * 1.3) ** 2 <= 64:
        if row != 3 and dy == -1 and dx in ({0: (-3, 3), 1: (-5, -1), 2: (1, 5)}[row]):
            return (20, 20, 20, 255)
        return (250, 200, 60, 255)
    if 3 <= y + hop <= 7 and (5 <= x <= 8 or 15 <= x <= 18):
        return (230, 170, 40, 255)
    return (0, 0, 0, 0)


png("pet.png", PW * 4, PW * 4, pet)
write("pet.sheet.json", js({"pixelsPerUnit": 32, "sprites": [
    {"name": f"pet_{r * 4 + c}", "rect": [c * PW, r * PW, PW, PW], "pivot": [0.5, 0.1]} for r in range(4) for c in range(4)]}))


def shadow(x, y):
    dx, dy = (x - 15.5) / 15, (y - 5.5) / 5
    d = dx * dx + dy * dy
    return (0, 0, 0, 90 * max(0.0, 1 - d)) if d < 1 else (0, 0, 0, 0)


png("shadow.png", 32, 12, shadow)
write("shadow.sheet.json", js({"pixelsPerUnit": 32, "sprites": [{"name": "shadow", "rect": [0, 0, 32, 12], "pivot": [0.5, 0.5]}]}))

# ---- the windmill: a skeletal export (skeleton, atlas image and atlas description) ------------


def windmill_tex(x, y):
    if x < 32:  # tower, 32 x 64
        half = 6 + y * 8 / 64
        if abs(x - 16) <= half:
            if 40 <= y < 58 and 12 <= x < 20:
                return (110, 70, 40, 255)
            n = noise(x, y, 9)
            return (230 - n * 20, 220 - n * 20, 200, 255)
        return (0, 0, 0, 0)
    bx, by = x - 32, y  # blades, 64 x 64 centred
    dx, dy = bx - 31.5, by - 31.5
    if dx * dx + dy * dy <= 16:
        return (90, 60, 40, 255)
    if (abs(dx) <= 4 and abs(dy) <= 30) or (abs(dy) <= 4 and abs(dx) <= 30):
        lattice = (int(abs(dx)) + int(abs(dy))) % 6 == 0
        return (120, 80, 50, 255) if lattice else (245, 240, 225, 255)
    return (0, 0, 0, 0)


png("Windmill/windmill_tex.png", 96, 64, windmill_tex)
write("Windmill/windmill_tex.json", js({"name": "windmill", "imagePath": "windmill_tex.png", "width": 96, "height": 64, "SubTexture": [
    {"name": "tower", "x": 0, "y": 0, "width": 32, "height": 64},
    {"name": "blades", "x": 32, "y": 0, "width": 64, "height": 64}]}))
write("Windmill/windmill_ske.json", js({
    "frameRate": 24, "name": "windmill", "version": "5.5", "compatibleVersion": "5.5",
    "armature": [{
        "type": "Armature", "frameRate": 24, "name": "windmill",
        "bone": [{"name": "root"}, {"name": "tower", "parent": "root"}, {"name": "hub", "parent": "tower", "transform": {"y": -56}}],
        "slot": [{"name": "tower", "parent": "tower"}, {"name": "blades", "parent": "hub"}],
        "skin": [{"slot": [
            {"name": "tower", "display": [{"name": "tower", "transform": {"y": -32}}]},
            {"name": "blades", "display": [{"name": "blades"}]}]}],
        "animation": [{
            "duration": 72, "playTimes": 0, "name": "spin",
            "bone": [
                {"name": "hub", "rotateFrame": [
                    {"duration": 24, "tweenEasing": 0, "rotate": 0}, {"duration": 24, "tweenEasing": 0, "rotate": 120},
                    {"duration": 24, "tweenEasing": 0, "rotate": 240}, {"duration": 0, "rotate": 360}]},
                {"name": "tower", "scaleFrame": [
                    {"duration": 36, "tweenEasing": 0, "x": 1, "y": 1}, {"duration": 36, "tweenEasing": 0, "x": 1.03, "y": 0.98},
                    {"duration": 0, "x": 1, "y": 1}]}]}],
        "defaultActions": [{"gotoAndPlay": "spin"}]}]}))

# ---- the tile map -------------------------------------------------------------------------------

W, H = 24, 16
# Top row first. '#' wall, '~' water, 'D' the door (walkable, a trigger), ':' path, '*' flowers.
PLAN = [
    "########################",
    "#::::::::#.............#",
    "#:......:#....~~~~.....#",
    "#:......:#....~~~~..*..#",
    "#:..**..:#.............#",
    "#:......:D:::::::::::..#",
    "#::::::::#..........:..#",
    "######.###..####....:..#",
    "#.........:....#....:..#",
    "#..~~~....:....#....:..#",
    "#..~~~....:....#:::::..#",
    "#.........:....#.......#",
    "#.....*...::::::.......#",
    "#..........*...........#",
    "#......................#",
    "########################",
]
assert len(PLAN) == H and all(len(r) == W for r in PLAN)
ground = ["".join({":": ":", "*": "*"}.get(c, ".") for c in row) for row in PLAN]
walls = ["".join({"#": "#", "~": "~", "D": "D"}.get(c, " ") for c in row) for row in PLAN]
block = ["".join("#" if c in "#~" else "." for c in row) for row in PLAN]
write("town.tilemap", js({
    "sheet": "Map/tiles.png", "tiles": TILES, "width": W, "height": H,
    "layers": [
        {"name": "ground", "legend": {".": "grass", ":": "path", "*": "flowers"}, "rows": ground},
        {"name": "walls", "legend": {"#": "wall", "~": "water", "D": "door"}, "rows": walls},
        {"name": "block", "legend": {"#": "wall"}, "rows": block}]}))


def cell_of(ch):
    for r, row in enumerate(PLAN):
        c = row.find(ch)
        if c >= 0:
            return c, H - 1 - r
    raise KeyError(ch)


door = cell_of("D")

# ---- the scene template -------------------------------------------------------------------------


def sprites(name, n=16):
    return [{"asset": f"Map/{name}.png", "sub": f"{name}_{i}"} for i in range(n)]


def character(name, kind, at, sheet_name, extra=None, pet=False):
    comps = [
        {"type": "Transform", "LocalPosition": [at[0], at[1], 0]},
        {"type": "CharacterData", "hCount": 4, "vCount": 4, "sprites": sprites(sheet_name)},
        {"type": kind, "character": {"node": f"{name}", "component": "CharacterData"},
         "anim": {"node": f"{name}/Figure"}, "shadow": {"node": f"{name}/Shadow", "component": "SpriteRenderer"}},
    ]
    if extra:
        comps += extra
    return {"name": name, "components": comps, "children": [
        {"name": "Shadow", "components": [
            {"type": "Transform", "LocalPosition": [0.5, 0.2, 0]},
            {"type": "SpriteRenderer", "Sprite": {"asset": "Map/shadow.png", "sub": "shadow"}, "SortingOrder": -1}]},
        {"name": "Figure", "components": [
            {"type": "Transform", "LocalPosition": [0.5, 0.15, 0]},
            {"type": "SpriteRenderer", "Sprite": {"asset": f"Map/{sheet_name}.png", "sub": f"{sheet_name}_0"}},
            {"type": "UISpriteRenderAnimation", "fps": 6}]}]}


scene = {
    "name": "MapScene",
    "components": [
        {"type": "Transform"},
        {"type": "BoxCollider2D", "Size": [W, H], "Offset": [W / 2, H / 2]},
        {"type": "SceneController", "size": [W, H], "block": {"node": "Block", "component": "Tilemap"}, "SortingTime": 0.25},
    ],
    "children": [
        {"name": "Ground", "components": [{"type": "Tilemap", "Map": {"asset": "Map/town.tilemap"}, "Layer": "ground", "SortingOrder": -20}]},
        {"name": "Walls", "components": [{"type": "Tilemap", "Map": {"asset": "Map/town.tilemap"}, "Layer": "walls", "SortingOrder": -10}]},
        {"name": "Block", "components": [{"type": "Tilemap", "Map": {"asset": "Map/town.tilemap"}, "Layer": "block"}]},
        {"name": "door_12", "components": [
            {"type": "Transform", "LocalPosition": [door[0] + 0.5, door[1] + 0.5, 0]},
            {"type": "BoxCollider2D", "Size": [1, 1], "IsTrigger": True}]},
        {"name": "trigger", "components": [
            {"type": "Transform", "LocalPosition": [4.5, 11.5, 0]},
            {"type": "BoxCollider2D", "Size": [2, 1], "IsTrigger": True}]},
        {"name": "Windmill", "components": [
            {"type": "Transform", "LocalPosition": [20, 3, 0.003]},
            {"type": "SkeletalAnimation", "Skeleton": {"asset": "Map/Windmill/windmill_ske.json"},
             "Atlas": "Map/Windmill/windmill_tex.png", "PixelsPerUnit": 32}]},
        character("Hero", "MainCharacterAnimation", (3, 12), "hero",
                  [{"type": "CircleCollider2D", "Radius": 0.3, "Offset": [0.5, 0.4]}]),
        character("Pet", "CharacterAnimation", (2, 12), "pet", [{"type": "CharacterFollower", "distance": 1, "speed": 4}]),
        character("Visitor", "PlayerCharacterAnimation", (12, 2), "visitor"),
        {"name": "VirtualCamera", "tag": "VirtualCamera", "components": [
            {"type": "VirtualCamera", "OrthographicSize": 7, "Damping": 0.2}]},
    ],
}
write("MapScene.prefab", js(scene))
