#!/usr/bin/env python3
"""Draws the game's card, chest and icon pictures into this folder as small PNGs.

Flat shapes with a soft top light, the same vocabulary as the match (capsules, spheres, cubes, cones and
cylinders in each unit's body colour), so a card agrees with the unit it stands for. Only the standard
library is used. Run it again after changing a colour here or a unit's look:

    python3 resources/sprites/make-pictures.py
"""

import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))


def hexc(s, a=1.0):
    s = s.lstrip('#')
    return (int(s[0:2], 16) / 255, int(s[2:4], 16) / 255, int(s[4:6], 16) / 255, a)


def mul(c, k):
    return (min(1, c[0] * k), min(1, c[1] * k), min(1, c[2] * k), c[3])


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(4))


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [[(0.0, 0.0, 0.0, 0.0)] * w for _ in range(h)]

    def shape(self, sdf, fill, light=0.0, bbox=None):
        """Paints the inside of a signed distance (in pixels) with fill; light brightens the top."""
        x0, y0, x1, y1 = bbox or (0, 0, self.w, self.h)
        x0, y0 = max(0, int(x0) - 2), max(0, int(y0) - 2)
        x1, y1 = min(self.w, int(x1) + 3), min(self.h, int(y1) + 3)
        for y in range(y0, y1):
            row = self.px[y]
            for x in range(x0, x1):
                d = sdf(x + 0.5, y + 0.5)
                cover = min(1.0, max(0.0, 0.5 - d))
                if cover <= 0:
                    continue
                c = fill(x + 0.5, y + 0.5) if callable(fill) else fill
                if light:
                    t = 1 - (y - y0) / max(1, (y1 - y0))
                    c = mix(c, (1, 1, 1, c[3]), light * t * t)
                a = c[3] * cover
                r, g, b, pa = row[x]
                na = a + pa * (1 - a)
                if na <= 0:
                    continue
                row[x] = ((c[0] * a + r * pa * (1 - a)) / na,
                          (c[1] * a + g * pa * (1 - a)) / na,
                          (c[2] * a + b * pa * (1 - a)) / na, na)

    def save(self, name):
        path = os.path.join(HERE, name + '.png')
        os.makedirs(os.path.dirname(path), exist_ok=True)
        raw = bytearray()
        for row in self.px:
            raw.append(0)
            for r, g, b, a in row:
                raw += bytes((round(r * 255), round(g * 255), round(b * 255), round(a * 255)))

        def chunk(tag, data):
            c = tag + data
            return struct.pack('>I', len(data)) + c + struct.pack('>I', zlib.crc32(c) & 0xffffffff)

        png = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b'IDAT', zlib.compress(bytes(raw), 9)) + chunk(b'IEND', b'')
        with open(path, 'wb') as f:
            f.write(png)


# Signed distances in pixels.
def box(cx, cy, hw, hh, r=0.0):
    def d(x, y):
        qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return d, (cx - hw, cy - hh, cx + hw, cy + hh)


def circle(cx, cy, r):
    return (lambda x, y: math.hypot(x - cx, y - cy) - r), (cx - r, cy - r, cx + r, cy + r)


def ring(cx, cy, r, t):
    return (lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - t), (cx - r - t, cy - r - t, cx + r + t, cy + r + t)


def capsule(ax, ay, bx, by, r):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        h = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * h, py - vy * h) - r
    return d, (min(ax, bx) - r, min(ay, by) - r, max(ax, bx) + r, max(ay, by) + r)


def poly(points):
    def d(x, y):
        best, inside = 1e9, False
        n = len(points)
        for i in range(n):
            (ax, ay), (bx, by) = points[i], points[(i + 1) % n]
            vx, vy, px, py = bx - ax, by - ay, x - ax, y - ay
            h = max(0, min(1, (px * vx + py * vy) / (vx * vx + vy * vy or 1)))
            best = min(best, math.hypot(px - vx * h, py - vy * h))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
        return -best if inside else best
    xs, ys = [p[0] for p in points], [p[1] for p in points]
    return d, (min(xs), min(ys), max(xs), max(ys))


def paint(cv, shape, fill, light=0.0):
    sdf, bbox = shape
    cv.shape(sdf, fill, light, bbox)


def star(cx, cy, r1, r2, n=5, rot=-math.pi / 2):
    return poly([(cx + (r1 if i % 2 == 0 else r2) * math.cos(rot + i * math.pi / n),
                  cy + (r1 if i % 2 == 0 else r2) * math.sin(rot + i * math.pi / n)) for i in range(2 * n)])


# Units: (file, body kind, body colour, crest colour, card background, mark).
ATTACKERS = [
    ('card_ila', 'capsule', '#3f8cff', '#c0d8ff', 'rifle'),
    ('card_kateal', 'sphere', '#40d070', '#d0ffe0', 'heal'),
    ('card_bront', 'cube', '#8a8f99', '#c8ccd4', 'shield'),
    ('card_rusk', 'cone', '#e04030', '#ffc0b0', 'leap'),
    ('card_catryn', 'cylinder', '#9a50d8', '#e8c8ff', 'shell'),
    ('card_vex', 'capsule-thin', '#f0d020', '#fff4b0', 'dash'),
]
DEFENDERS = [
    ('card_bolt', 'cylinder', '#b08850', '#d8b070', 'bolt'),
    ('card_mortar', 'cube', '#707a60', '#4a5240', 'mortar'),
    ('card_lancer', 'cylinder', '#5090a0', '#80c8d8', 'lance'),
    ('card_frost', 'cone', '#a8d8ff', '#e0f4ff', 'frost'),
    ('card_laser', 'cube', '#402030', '#ff3050', 'laser'),
    ('card_twin', 'cylinder', '#606060', '#a0a0a0', 'twin'),
]

W, H = 120, 160
GOLD = hexc('#ffd040')


def card_back(cv, body, attacker):
    side = hexc('#3a1c24') if attacker else hexc('#1c2a3f')
    rim = hexc('#d05050') if attacker else hexc('#4f8ad8')
    paint(cv, box(W / 2, H / 2, W / 2 - 1, H / 2 - 1, 12), rim)
    paint(cv, box(W / 2, H / 2, W / 2 - 5, H / 2 - 5, 9), lambda x, y: mix(mul(body, 0.55), side, min(1, y / H * 1.3)))
    paint(cv, circle(W / 2, 70, 44), mix(mul(body, 0.35), side, 0.4))
    # Ground shadow under the figure.
    paint(cv, box(W / 2, 128, 36, 5, 5), (0, 0, 0, 0.35))


def figure(cv, kind, body, crest):
    cx = W / 2
    if kind == 'capsule':
        paint(cv, capsule(cx, 62, cx, 108, 20), body, 0.35)
        paint(cv, circle(cx, 40, 13), crest, 0.3)
    elif kind == 'capsule-thin':
        paint(cv, capsule(cx, 66, cx, 110, 14), body, 0.35)
        paint(cv, circle(cx, 46, 11), crest, 0.3)
    elif kind == 'sphere':
        paint(cv, circle(cx, 88, 34), body, 0.4)
        paint(cv, circle(cx, 42, 13), crest, 0.3)
    elif kind == 'cube':
        paint(cv, box(cx, 90, 32, 32, 4), body, 0.35)
        paint(cv, box(cx, 44, 16, 12, 3), crest, 0.3)
    elif kind == 'cone':
        paint(cv, poly([(cx, 38), (cx + 34, 124), (cx - 34, 124)]), body, 0.4)
        paint(cv, circle(cx, 36, 10), crest, 0.3)
    elif kind == 'cylinder':
        paint(cv, box(cx, 92, 28, 30, 2), body, 0.35)
        paint(cv, box(cx, 62, 28, 6, 6), mul(body, 1.25))
        paint(cv, box(cx, 44, 16, 12, 3), crest, 0.3)


def mark(cv, m, attacker):
    cx = W / 2
    white = (1, 1, 1, 0.92)
    if m == 'rifle':
        paint(cv, box(cx + 26, 80, 18, 3, 2), hexc('#20242c'))
    elif m == 'heal':
        paint(cv, box(cx, 88, 14, 4, 1), white)
        paint(cv, box(cx, 88, 4, 14, 1), white)
    elif m == 'shield':
        paint(cv, poly([(cx - 18, 74), (cx + 18, 74), (cx + 16, 96), (cx, 108), (cx - 16, 96)]), hexc('#c8ccd4'), 0.3)
    elif m == 'leap':
        paint(cv, poly([(cx - 14, 100), (cx + 6, 80), (cx - 2, 80), (cx + 14, 66), (cx + 10, 84), (cx + 18, 84), (cx - 6, 104)]), GOLD)
    elif m == 'shell':
        paint(cv, circle(cx + 30, 56, 9), hexc('#30303a'), 0.3)
    elif m == 'dash':
        for i in range(3):
            paint(cv, box(cx - 34 + i * 4, 70 + i * 12, 10, 2, 2), white)
    elif m == 'bolt':
        paint(cv, poly([(cx + 20, 30), (cx + 36, 30), (cx + 28, 22)]), GOLD)
        paint(cv, box(cx + 14, 30, 10, 3, 2), GOLD)
    elif m == 'mortar':
        paint(cv, circle(cx, 42, 12), hexc('#4a5240'), 0.4)
        paint(cv, box(cx + 16, 32, 8, 5, 2), hexc('#30362a'))
    elif m == 'lance':
        paint(cv, poly([(cx - 40, 36), (cx + 36, 36), (cx + 46, 40), (cx + 36, 44), (cx - 40, 44)]), hexc('#e8f4f8'))
    elif m == 'frost':
        for k in range(3):
            a = k * math.pi / 3
            paint(cv, capsule(cx - 14 * math.cos(a), 36 - 14 * math.sin(a), cx + 14 * math.cos(a), 36 + 14 * math.sin(a), 2.5), white)
    elif m == 'laser':
        paint(cv, box(cx, 28, 3, 14, 2), hexc('#ff3050', 0.9))
    elif m == 'twin':
        paint(cv, box(cx - 7, 30, 3, 12, 2), hexc('#303030'))
        paint(cv, box(cx + 7, 30, 3, 12, 2), hexc('#303030'))
    # The side's badge: a blade for attackers, a tower for defenders.
    if attacker:
        paint(cv, poly([(14, 16), (22, 12), (30, 24), (22, 28)]), hexc('#ff8080'))
    else:
        paint(cv, box(20, 20, 7, 9, 1), hexc('#80b0ff'))
        paint(cv, box(20, 10, 9, 3, 1), hexc('#80b0ff'))


def cards():
    for units, attacker in ((ATTACKERS, True), (DEFENDERS, False)):
        for name, kind, body, crest, m in units:
            cv = Canvas(W, H)
            b, c = hexc(body), hexc(crest)
            card_back(cv, b, attacker)
            figure(cv, kind, b, c)
            mark(cv, m, attacker)
            cv.save(name)


# Chests by kind: colour, trim, look.
CHESTS = [
    ('#b8804c', '#6b4a2b', 'chest', 0.82), ('#c6ccd8', '#5f6878', 'chest', 0.9), ('#ffcc40', '#9c6a10', 'chest', 0.96),
    ('#b266ff', '#4a1f80', 'magic', 1.0), ('#4fb870', '#1f5c33', 'pack', 0.82), ('#3f8cff', '#1a3f80', 'pack', 0.9),
    ('#ff7a3d', '#8a3410', 'pack', 0.96), ('#ff4d6a', '#7a1426', 'pack', 1.0), ('#8fd8ff', '#2a6a8c', 'free', 0.85),
    ('#7ae0b8', '#1f7a58', 'free', 0.92), ('#ffe680', '#8c2a9c', 'royal', 1.0),
]
CW = CH = 128


def chest(kind):
    color, trim, look, size = CHESTS[kind]
    c, t = hexc(color), hexc(trim)
    cv = Canvas(CW, CH)
    cx, cy = CW / 2, CH / 2 + 8
    s = size
    paint(cv, box(cx, cy + 44 * s, 50 * s, 6 * s, 6 * s), (0, 0, 0, 0.35))
    if look == 'pack':
        for i in range(3):
            off = (2 - i) * 7 * s
            paint(cv, box(cx + off - 7 * s, cy - off + 4 * s, 34 * s, 42 * s, 6 * s), mul(c, 0.55 + 0.2 * i), 0.25)
        paint(cv, box(cx - 7 * s, cy + 4 * s, 34 * s, 42 * s, 6 * s), c, 0.35)
        paint(cv, box(cx - 7 * s, cy + 4 * s, 34 * s, 8 * s, 2), t)
        paint(cv, star(cx - 7 * s, cy + 4 * s, 14 * s, 6 * s), GOLD)
        cv.save('chests/chest%d' % kind)
        return
    # Body and lid, bands, lock.
    paint(cv, box(cx, cy + 12 * s, 48 * s, 28 * s, 5 * s), c, 0.25)
    paint(cv, box(cx, cy - 22 * s, 50 * s, 16 * s, 10 * s), mul(c, 1.12), 0.45)
    paint(cv, box(cx, cy - 7 * s, 50 * s, 3 * s, 1), t)
    for bx in (-30, 30):
        paint(cv, box(cx + bx * s, cy + 2 * s, 6 * s, 40 * s, 2), t)
    paint(cv, box(cx, cy - 2 * s, 9 * s, 11 * s, 3 * s), mul(t, 1.6), 0.3)
    paint(cv, circle(cx, cy - 4 * s, 3 * s), mul(t, 0.6))
    if look == 'magic':
        paint(cv, poly([(cx, cy - 62 * s), (cx + 12 * s, cy - 44 * s), (cx, cy - 36 * s), (cx - 12 * s, cy - 44 * s)]), hexc('#f0c0ff'), 0.5)
        paint(cv, ring(cx, cy - 46 * s, 20 * s, 1.5), hexc('#f0c0ff', 0.7))
    elif look == 'free':
        paint(cv, box(cx, cy - 22 * s, 8 * s, 16 * s, 1), hexc('#ffffff', 0.9))
        paint(cv, circle(cx - 10 * s, cy - 44 * s, 10 * s), hexc('#ffffff', 0.9))
        paint(cv, circle(cx + 10 * s, cy - 44 * s, 10 * s), hexc('#ffffff', 0.9))
    elif look == 'royal':
        paint(cv, poly([(cx - 24 * s, cy - 38 * s), (cx - 24 * s, cy - 58 * s), (cx - 12 * s, cy - 46 * s), (cx, cy - 62 * s),
                        (cx + 12 * s, cy - 46 * s), (cx + 24 * s, cy - 58 * s), (cx + 24 * s, cy - 38 * s)]), GOLD, 0.4)
    cv.save('chests/chest%d' % kind)


def icon(name, draw, size=64):
    cv = Canvas(size, size)
    draw(cv, size / 2, size / 2, size / 64)
    cv.save('icons/' + name)


def coin(cv, cx, cy, k):
    paint(cv, circle(cx, cy, 28 * k), hexc('#c89a20'))
    paint(cv, circle(cx, cy, 23 * k), GOLD, 0.4)
    paint(cv, box(cx, cy, 4 * k, 13 * k, 2 * k), hexc('#c89a20'))


def diamond(cv, cx, cy, k):
    paint(cv, poly([(cx - 26 * k, cy - 8 * k), (cx - 14 * k, cy - 22 * k), (cx + 14 * k, cy - 22 * k), (cx + 26 * k, cy - 8 * k), (cx, cy + 26 * k)]), hexc('#5ac8ff'), 0.5)
    paint(cv, poly([(cx - 26 * k, cy - 8 * k), (cx + 26 * k, cy - 8 * k), (cx, cy + 26 * k)]), hexc('#2f9ee0'))


STAT = '#e8eef8'


def stat_icons():
    w = hexc(STAT)
    r = hexc('#ff6070')
    blue = hexc('#8fd8ff')
    draws = {
        0: lambda cv, cx, cy, k: coin(cv, cx, cy, k),
        1: lambda cv, cx, cy, k: (paint(cv, ring(cx, cy, 22 * k, 4 * k), w), paint(cv, box(cx, cy - 8 * k, 2.5 * k, 10 * k, 2), w), paint(cv, box(cx + 6 * k, cy, 8 * k, 2.5 * k, 2), w)),
        2: lambda cv, cx, cy, k: (paint(cv, circle(cx - 11 * k, cy - 6 * k, 13 * k), r, 0.4), paint(cv, circle(cx + 11 * k, cy - 6 * k, 13 * k), r, 0.4), paint(cv, poly([(cx - 23 * k, cy), (cx + 23 * k, cy), (cx, cy + 24 * k)]), r)),
        3: lambda cv, cx, cy, k: (paint(cv, poly([(cx - 4 * k, cy - 24 * k), (cx + 24 * k, cy), (cx - 4 * k, cy + 24 * k)]), w), paint(cv, box(cx - 18 * k, cy, 8 * k, 4 * k, 2), w)),
        4: lambda cv, cx, cy, k: (paint(cv, capsule(cx - 18 * k, cy + 18 * k, cx + 16 * k, cy - 16 * k, 4 * k), w), paint(cv, capsule(cx - 18 * k, cy + 4 * k, cx - 4 * k, cy + 18 * k, 3 * k), GOLD)),
        5: lambda cv, cx, cy, k: (paint(cv, circle(cx - 12 * k, cy - 12 * k, 7 * k), w), paint(cv, circle(cx + 12 * k, cy + 12 * k, 7 * k), w), paint(cv, capsule(cx + 16 * k, cy - 18 * k, cx - 16 * k, cy + 18 * k, 3 * k), w)),
        6: lambda cv, cx, cy, k: (paint(cv, ring(cx, cy, 20 * k, 3 * k), w), paint(cv, circle(cx, cy, 5 * k), r), paint(cv, box(cx, cy - 24 * k, 2 * k, 7 * k, 1), w), paint(cv, box(cx, cy + 24 * k, 2 * k, 7 * k, 1), w), paint(cv, box(cx - 24 * k, cy, 7 * k, 2 * k, 1), w), paint(cv, box(cx + 24 * k, cy, 7 * k, 2 * k, 1), w)),
        7: lambda cv, cx, cy, k: (paint(cv, box(cx, cy, 22 * k, 22 * k, 6 * k), w), paint(cv, circle(cx - 9 * k, cy - 9 * k, 4 * k), hexc('#20242c')), paint(cv, circle(cx + 9 * k, cy + 9 * k, 4 * k), hexc('#20242c')), paint(cv, circle(cx, cy, 4 * k), hexc('#20242c'))),
        8: lambda cv, cx, cy, k: (paint(cv, box(cx, cy, 22 * k, 7 * k, 2 * k), hexc('#60e090')), paint(cv, box(cx, cy, 7 * k, 22 * k, 2 * k), hexc('#60e090'))),
        9: lambda cv, cx, cy, k: paint(cv, star(cx, cy, 26 * k, 11 * k, 8), hexc('#ffa040'), 0.4),
        10: lambda cv, cx, cy, k: paint(cv, poly([(cx - 22 * k, cy - 22 * k), (cx + 22 * k, cy - 22 * k), (cx + 20 * k, cy + 4 * k), (cx, cy + 24 * k), (cx - 20 * k, cy + 4 * k)]), w, 0.3),
        11: lambda cv, cx, cy, k: [paint(cv, box(cx + (i % 2) * 12 * k - 6 * k + (j - 1) * 24 * k * 0, cy - 16 * k + j * 12 * k, 22 * k if j % 2 == 0 else 10 * k, 5 * k, 1), hexc('#d08060')) for j in range(3) for i in range(1)] + [paint(cv, box(cx, cy, 24 * k, 22 * k, 2 * k), hexc('#a05a40', 0.6))],
        12: lambda cv, cx, cy, k: [paint(cv, capsule(cx - 22 * k * math.cos(a), cy - 22 * k * math.sin(a), cx + 22 * k * math.cos(a), cy + 22 * k * math.sin(a), 3 * k), blue) for a in (0, math.pi / 3, 2 * math.pi / 3)],
        13: lambda cv, cx, cy, k: (paint(cv, star(cx, cy, 22 * k, 8 * k, 6), blue), paint(cv, circle(cx + 16 * k, cy + 16 * k, 7 * k), w)),
    }
    for i, draw in draws.items():
        icon('stat%d' % i, draw)


def main():
    cards()
    for k in range(len(CHESTS)):
        chest(k)
    icon('gold', coin)
    icon('diamond', diamond)
    stat_icons()


if __name__ == '__main__':
    main()
