#!/usr/bin/env python3
"""Makes the sample game's music, click sound, map wind loop, intro movie and effect images, all in code.

Run from anywhere: python3 game/tools/make_media.py
It needs ffmpeg (Debian package ffmpeg) to encode the OGG, MP3 and MP4 files; the images are written
by Python alone (the PNG writer of make_sample_art.py).
"""
import math
import os
import struct
import subprocess
import sys
import tempfile

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_sample_art import png, write, mix  # noqa: E402

GAME = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
RATE = 22050


def wav_bytes(samples):
    frames = b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples)
    return b"RIFF" + struct.pack("<I", 36 + len(frames)) + b"WAVEfmt " + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16) \
        + b"data" + struct.pack("<I", len(frames)) + frames


def encode(samples, out, args):
    """Encodes mono samples with ffmpeg into the file `out` (relative to game/)."""
    with tempfile.NamedTemporaryFile(suffix=".wav", delete=False) as f:
        f.write(wav_bytes(samples))
        tmp = f.name
    full = os.path.join(GAME, out)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    # Bit-exact output: without it the Ogg muxer picks a random stream serial on every run, so each run
    # changed the files (and the audio bundle) although the sound was the same.
    subprocess.run(["ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-i", tmp, "-map_metadata", "-1", *args,
                    "-fflags", "+bitexact", full], check=True)
    os.unlink(tmp)
    print(f"{out}: {os.path.getsize(full)} bytes")


def melody(notes, beat=0.25, base=261.63):
    """A soft plucked tune: notes are semitones above `base` (None is a rest)."""
    out = []
    for n in notes:
        length = int(beat * RATE)
        for i in range(length):
            t = i / RATE
            if n is None:
                out.append(0.0)
                continue
            f = base * 2 ** (n / 12)
            env = math.exp(-3.0 * t / beat) * min(1.0, i / 200)
            out.append(0.28 * env * (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t)))
    return out


def click():
    n = int(0.06 * RATE)
    return [0.6 * math.exp(-i / (0.008 * RATE)) * math.sin(2 * math.pi * 1400 * i / RATE) for i in range(n)]


def wind(seconds=4):
    """A soft hum that rises and falls twice, for looping: every partial is a whole number of cycles
    long, so the end joins the start without a click."""
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        swell = 0.55 + 0.45 * math.sin(2 * math.pi * 0.5 * t)
        out.append(0.12 * swell * (math.sin(2 * math.pi * 110 * t) + 0.5 * math.sin(2 * math.pi * 165 * t)
                                   + 0.25 * math.sin(2 * math.pi * 220.5 * t)))
    return out


def movie():
    """Four seconds of a game of life in the game's colours over a rising tone."""
    out = os.path.join(GAME, "movies", "intro.mp4")
    os.makedirs(os.path.dirname(out), exist_ok=True)
    video = "life=s=90x160:mold=25:r=24:ratio=0.12:seed=7:life_color=#F0C040:death_color=#1B2340:mold_color=#3A4A80,scale=360:640:flags=neighbor"
    audio = "aevalsrc=0.2*sin(2*PI*(220+60*t)*t)*min(1\\,t)*min(1\\,4-t):s=22050:d=4"
    subprocess.run(["ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", video, "-f", "lavfi", "-i", audio,
                    "-t", "4", "-map_metadata", "-1", "-c:v", "libx264", "-preset", "veryslow", "-crf", "36", "-pix_fmt", "yuv420p",
                    "-c:a", "aac", "-b:a", "48k", "-movflags", "+faststart", out], check=True)
    print(f"movies/intro.mp4: {os.path.getsize(out)} bytes")


def star(x, y, cx, cy, r):
    """1 inside a five-pointed star of outer radius r centred on (cx, cy), point up, else 0."""
    points = []
    for k in range(10):
        radius = r if k % 2 == 0 else 0.38 * r
        angle = math.pi * k / 5
        points.append((cx + radius * math.sin(angle), cy - radius * math.cos(angle)))
    inside = False
    px, py = x + 0.5, y + 0.5
    for (x1, y1), (x2, y2) in zip(points, points[1:] + points[:1]):
        if (y1 > py) != (y2 > py) and px < x1 + (py - y1) * (x2 - x1) / (y2 - y1):
            inside = not inside
    return 1.0 if inside else 0.0


def banner(stripes, mark=None):
    """A 240 x 96 banner of horizontal stripes (colour, share of the height) with an optional mark:
    ("disc", colour, x), ("star", colour, x, y, radius) or ("taeguk", top colour, bottom colour)."""
    total = sum(share for _, share in stripes)

    def stripe_at(y):
        top = 0.0
        for colour, share in stripes:
            top += share * 96 / total
            if y < top:
                return colour
        return stripes[-1][0]

    def pixel(x, y):
        c = stripe_at(y)
        if mark is None:
            return (*c, 255)
        kind = mark[0]
        if kind == "disc":
            a = max(0.0, min(1.0, 30 - math.hypot(x - mark[2], y - 48)))
            return (*mix(c, mark[1], a), 255)
        if kind == "star":
            return (*mix(c, mark[1], star(x, y, mark[2], mark[3], mark[4])), 255)
        # taeguk: a disc in the middle, the top half in one colour, the bottom in the other, split by an S
        d = math.hypot(x - 120, y - 48)
        a = max(0.0, min(1.0, 28 - d))
        upper = y < 48 + 14 * math.sin((x - 120) / 28 * math.pi)
        return (*mix(c, mark[1] if upper else mark[2], a), 255)
    return pixel


def banners():
    """The language banners of the Sound & language screen: each language's own, unlike the others."""
    red, white, blue, yellow = (200, 40, 50), (245, 245, 245), (40, 50, 120), (250, 220, 0)
    flags = {
        "en": banner([(red, 1), ((240, 240, 240), 1), ((30, 60, 140), 1)], ("disc", (240, 240, 240), 48)),
        "zh": banner([((220, 30, 30), 1)], ("star", yellow, 48, 40, 24)),
        "kr": banner([(white, 1)], ("taeguk", (205, 40, 60), (0, 70, 160))),
        "th": banner([(red, 1), (white, 1), (blue, 2), (white, 1), (red, 1)]),
        "vn": banner([((215, 35, 40), 1)], ("star", yellow, 120, 50, 32)),
    }
    for code, pixel in flags.items():
        png(f"Sprites/Lang/banner_{code}.png", 240, 96, pixel)


def scratch(x, y):
    """Silver foil with a fine diagonal grain."""
    g = 170 + 25 * math.sin((x + y) * 0.7) + 10 * math.sin(x * 0.13)
    return (g, g, g + 8, 255)


def prize(x, y):
    d = math.hypot(x - 128, y - 64)
    star = 0.5 + 0.5 * math.cos(5 * math.atan2(y - 64, x - 128))
    inside = d < 30 + 22 * star
    return (250, 210, 60, 255) if inside else (140, 30, 60, 255)


def land(x, y):
    """A small island map: sea, sand, grass."""
    h = math.sin(x * 0.045) * math.cos(y * 0.05) + 0.6 - math.hypot(x - 128, y - 128) / 110
    if h < 0:
        return (40, 90, 170, 255)
    if h < 0.08:
        return (220, 200, 140, 255)
    return (60 + 40 * h, 150 - 30 * h, 70, 255)


def fog(x, y):
    n = 0.5 + 0.25 * math.sin(x * 0.11 + y * 0.07) + 0.25 * math.sin(y * 0.13 - x * 0.05)
    g = 40 + 30 * n
    return (g, g, g + 12, 235)


def avatar(x, y):
    d = math.hypot(x - 48, y - 48)
    if d > 46:
        return (0, 0, 0, 0)
    face = math.hypot(x - 48, y - 40) < 20
    body = y > 62 and abs(x - 48) < 30
    return (250, 220, 180, 255) if face else (70, 130, 200, 255) if body else (230, 240, 250, 255)


if __name__ == "__main__":
    encode(melody([0, 4, 7, 12, 7, 4, 0, None, 5, 9, 12, 9, 5, None, 7, None]), "assets/Audio/Music/title_1.ogg", ["-c:a", "libvorbis", "-q:a", "0"])
    encode(melody([9, 7, 4, 0, 2, 4, 7, None, 4, 2, 0, -3, 0, None, None, None]), "assets/Audio/Music/title_2.ogg", ["-c:a", "libvorbis", "-q:a", "0"])
    encode(melody([0, 0, 7, 7, 9, 9, 7, None, 5, 5, 4, 4, 2, 2, 0, None]), "assets/Audio/Music/title_3.ogg", ["-c:a", "libvorbis", "-q:a", "0"])
    encode(click(), "assets/Audio/Sound/UI_dianji.mp3", ["-c:a", "libmp3lame", "-b:a", "32k"])
    encode(wind(), "assets/Audio/Sound/wind.ogg", ["-c:a", "libvorbis", "-q:a", "0"])
    movie()
    banners()
    png("UI/Effects/scratch.png", 256, 128, scratch)
    png("UI/Effects/prize.png", 256, 128, prize)
    png("UI/Effects/island.png", 256, 256, land)
    png("UI/Effects/fog.png", 256, 256, fog)
    png("UI/Effects/white.png", 8, 8, lambda x, y: (255, 255, 255, 255))
    import make_sample_art
    make_sample_art.ROOT = os.path.join(GAME, "web")
    png("avatar.png", 96, 96, avatar)
