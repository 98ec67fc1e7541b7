#!/usr/bin/env python3
"""Draws the game's small UI textures (white shapes, tinted in the game) into content/textures.

Pure Python: shapes are signed-distance functions sampled 4x4 per pixel for smooth edges.
Run again after changing a shape: python3 tools/textures/make_ui_textures.py
"""
import json, math, os, struct, zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "textures")


def write_png(path, w, h, rgba):
    raw = b"".join(b"\x00" + bytes(rgba[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


def render(w, h, sdf, ss=4):
    """sdf(x, y) < 0 inside; x, y in pixels, origin top-left."""
    px = []
    for y in range(h):
        for x in range(w):
            cov = 0
            for sy in range(ss):
                for sx in range(ss):
                    if sdf(x + (sx + 0.5) / ss, y + (sy + 0.5) / ss) < 0:
                        cov += 1
            a = round(255 * cov / (ss * ss))
            px += [255, 255, 255, a]
    return px


def rounded_rect(cx, cy, hw, hh, r):
    def f(x, y):
        qx, qy = abs(x - cx) - (hw - r), abs(y - cy) - (hh - r)
        return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r
    return f


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def polygon(points):
    def f(x, y):
        inside = False
        n = len(points)
        for i in range(n):
            x1, y1 = points[i]
            x2, y2 = points[(i + 1) % n]
            if (y1 > y) != (y2 > y) and x < (x2 - x1) * (y - y1) / (y2 - y1) + x1:
                inside = not inside
        return -1 if inside else 1
    return f


def union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


def subtract(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


def star(cx, cy, r_out, r_in):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


def stroke(points, width):
    def seg(x, y, ax, ay, bx, by):
        dx, dy = bx - ax, by - ay
        t = max(0, min(1, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        return math.hypot(x - ax - t * dx, y - ay - t * dy)
    def f(x, y):
        return min(seg(x, y, *points[i], *points[i + 1]) for i in range(len(points) - 1)) - width / 2
    return f


def arc(cx, cy, r, a0, a1, steps=24):
    """Points along a circle from angle a0 to a1 (degrees, y down), for strokes."""
    return [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / steps)),
             cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / steps))) for i in range(steps + 1)]


def gear(cx, cy, r_out, r_in, teeth, hole):
    def f(x, y):
        a = math.atan2(y - cy, x - cx)
        # Teeth: the rim steps between the outer and the inner radius.
        k = (math.cos(a * teeth) + 1) / 2
        r = r_in + (r_out - r_in) * (1 if k > 0.45 else 0)
        return max(math.hypot(x - cx, y - cy) - r, hole - math.hypot(x - cx, y - cy))
    return f


def hand(grow=0.0):
    """A hand pointing up with its index finger; the fingertip is at the middle of the top edge's first third."""
    shape = union(rounded_rect(44, 40, 11, 34, 11),                              # index finger
                  rounded_rect(64, 90, 34, 30, 16),                              # palm
                  rounded_rect(66, 62, 10, 16, 10),                              # middle finger
                  rounded_rect(86, 66, 9, 14, 9),                                # ring finger
                  rounded_rect(103, 72, 8, 12, 8),                               # little finger
                  stroke([(38, 98), (16, 74)], 18))                              # thumb
    return lambda x, y: shape(x, y) - grow


def write_hand():
    """The tutorial's pointing hand: a dark fill over a white outline, each a sprite tinted in the game."""
    write_png(os.path.join(OUT, "ui_hand.png"), 128, 128, render(128, 128, hand(), ss=2))
    write_png(os.path.join(OUT, "ui_hand_outline.png"), 128, 128, render(128, 128, hand(5.0), ss=2))


def main():
    os.makedirs(OUT, exist_ok=True)
    write_hand()
    write_png(os.path.join(OUT, "ui_panel.png"), 64, 64, render(64, 64, rounded_rect(32, 32, 31, 31, 18)))
    with open(os.path.join(OUT, "ui_panel.json"), "w") as f:
        json.dump({"border": [22, 22, 22, 22]}, f)
    # Large enough to stay sharp on big rings and buttons; drawn smaller, it is filtered down.
    write_png(os.path.join(OUT, "ui_circle.png"), 256, 256, render(256, 256, circle(128, 128, 126), ss=2))
    # A ring for the result's star track: its width is a twelfth of the sprite's, as the track's thickness is
    # of its size, so a radial fill of it never needs a disc painted over its middle.
    write_png(os.path.join(OUT, "ui_ring.png"), 256, 256,
              render(256, 256, lambda x, y: max(math.hypot(x - 128, y - 128) - 126, 105 - math.hypot(x - 128, y - 128)), ss=2))
    # The Lumite gem as inline text icons, in its own colours (light, dark and grey variants for the prices).
    gem = polygon([(32, 4), (58, 26), (32, 60), (6, 26)])
    facet = polygon([(32, 4), (58, 26), (32, 30), (6, 26)])
    for name, body, top in [("Lumite", (79, 209, 232), (190, 244, 252)),
                            ("LumiteDark", (31, 42, 68), (70, 86, 120)),
                            ("LumiteGrey", (154, 163, 178), (205, 210, 218))]:
        shape = render(64, 64, gem)
        light = render(64, 64, facet)
        px = []
        for i in range(0, len(shape), 4):
            a, lit = shape[i + 3], light[i + 3] / 255
            px += [round(body[c] + (top[c] - body[c]) * lit) for c in range(3)] + [a]
        write_png(os.path.join(OUT, name + ".png"), 64, 64, px)
    icons = [
        star(32, 34, 28, 12),                                                    # 0 star
        polygon([(32, 4), (58, 26), (32, 60), (6, 26)]),                         # 1 Lumite gem
        union(rounded_rect(32, 42, 22, 17, 4),                                   # 2 lock
              subtract(rounded_rect(32, 22, 15, 18, 14), rounded_rect(32, 24, 8, 12, 8))),
        union(circle(32, 26, 19), rounded_rect(32, 50, 9, 8, 3)),                # 3 hint bulb
        stroke([(12, 34), (26, 48), (52, 16)], 9),                               # 4 check mark
        union(stroke([(32, 12), (32, 52)], 9), stroke([(12, 32), (52, 32)], 9)), # 5 plus
        union(stroke(arc(34, 36, 18, 200, 470), 8),                              # 6 undo: a hook
              polygon([(4, 30), (26, 18), (24, 44)])),                           #   with its head left
        union(stroke(arc(32, 32, 20, -60, 230), 8),                              # 7 reload: an open ring
              polygon([(42, 4), (60, 20), (38, 28)])),                           #   with its head
        gear(32, 32, 28, 21, 8, 9),                                              # 8 settings cog
        union(stroke([(14, 14), (50, 50)], 9), stroke([(50, 14), (14, 50)], 9)), # 9 close cross
    ]
    w = 64 * len(icons)
    sheet = [0] * (w * 64 * 4)
    for i, shape in enumerate(icons):
        tile = render(64, 64, shape)
        for y in range(64):
            row = tile[y * 256:(y + 1) * 256]
            start = (y * w + i * 64) * 4
            sheet[start:start + 256] = row
    write_png(os.path.join(OUT, "ui_icons.png"), w, 64, sheet)
    with open(os.path.join(OUT, "ui_icons.json"), "w") as f:
        json.dump({"columns": len(icons), "rows": 1}, f)


if __name__ == "__main__":
    import sys
    if sys.argv[1:] == ["--hand"]:
        write_hand()
    else:
        main()
