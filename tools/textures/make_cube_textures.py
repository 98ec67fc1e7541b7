#!/usr/bin/env python3
"""Draws the marks shown inside the cubes (white shapes, tinted by the cube material) into content/textures.

Each colour carries its own mark, one dot per white neighbour it needs to turn white (two, three, four),
so the colours can be told apart without seeing colour. Every mark leaves the face centre clear: a mark
swap zooms the old one out through the centre before the new one is written.
Pure Python. Run again after changing a mark: python3 tools/textures/make_cube_textures.py
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from make_ui_textures import OUT, write_png, render, circle, rounded_rect, union, subtract  # noqa: E402

SIZE = 128
C = SIZE / 2


def ring(cx, cy, r_out, r_in):
    return subtract(circle(cx, cy, r_out), circle(cx, cy, r_in))


def dots(count, radius, spread, start_angle):
    shapes = []
    for i in range(count):
        a = start_angle + i * 2 * math.pi / count
        shapes.append(circle(C + spread * math.cos(a), C + spread * math.sin(a), radius))
    return union(*shapes)


def padlock():
    body = rounded_rect(C, C + 14, 34, 26, 8)
    shackle = subtract(rounded_rect(C, C - 18, 24, 28, 22), rounded_rect(C, C - 14, 13, 22, 13))
    keyhole = union(circle(C, C + 8, 8), rounded_rect(C, C + 22, 4, 10, 2))
    return subtract(union(body, shackle), keyhole)


def main():
    os.makedirs(OUT, exist_ok=True)
    marks = {
        "cube_inside": ring(C, C, 52, 40),
        "cube_color1": dots(2, 17, 28, 0.0),
        "cube_color2": dots(3, 16, 30, -math.pi / 2),
        "cube_color3": dots(4, 15, 31, math.pi / 4),
        "cube_locked": padlock(),
    }
    for name, shape in marks.items():
        write_png(os.path.join(OUT, name + ".png"), SIZE, SIZE, render(SIZE, SIZE, shape))
    # A mark that shows nothing: the plain cubes of a won board.
    write_png(os.path.join(OUT, "cube_empty.png"), 8, 8, [255, 255, 255, 0] * 64)


if __name__ == "__main__":
    main()
