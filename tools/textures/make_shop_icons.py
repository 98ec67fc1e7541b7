#!/usr/bin/env python3
"""Draws the store's icon sheet (white shapes, tinted in the game) into content/textures/ui_shop_icons.png.

Frames: 0 a video (a play mark in a rounded screen), 1 a gift box with its bow.
Run again after changing a shape: python3 tools/textures/make_shop_icons.py
"""
import json, os

from make_ui_textures import OUT, write_png, render, rounded_rect, circle, polygon, union, subtract


def main():
    size = 96
    video = subtract(rounded_rect(48, 48, 44, 34, 12), polygon([(38, 30), (66, 48), (38, 66)]))
    body = subtract(rounded_rect(48, 62, 34, 26, 5), rounded_rect(48, 62, 6, 30, 1))
    lid = subtract(rounded_rect(48, 34, 40, 10, 4), rounded_rect(48, 34, 6, 12, 1))
    bow = union(subtract(circle(36, 17, 10), circle(36, 17, 4)), subtract(circle(60, 17, 10), circle(60, 17, 4)))
    gift = union(body, lid, bow)
    icons = [video, gift]
    w = size * len(icons)
    sheet = [0] * (w * size * 4)
    for i, shape in enumerate(icons):
        tile = render(size, size, shape)
        for y in range(size):
            row = tile[y * size * 4:(y + 1) * size * 4]
            start = (y * w + i * size) * 4
            sheet[start:start + size * 4] = row
    write_png(os.path.join(OUT, "ui_shop_icons.png"), w, size, sheet)
    with open(os.path.join(OUT, "ui_shop_icons.json"), "w") as f:
        json.dump({"columns": len(icons), "rows": 1}, f)


if __name__ == "__main__":
    main()
