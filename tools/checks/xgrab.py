#!/usr/bin/env python3
"""Counts the red pixels of the "off" mark in a square of the X screen: xgrab.py CX CY [HALF] (screen pixels).

Reads the pixels with libX11's XGetImage through ctypes, so the check needs no image tools beyond the X libraries
the game itself runs on.
"""
import ctypes
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import xlib  # noqa: E402


def main():
    cx, cy = int(sys.argv[1]), int(sys.argv[2])
    half = int(sys.argv[3]) if len(sys.argv) > 3 else 40
    x11 = xlib.load()
    display = x11.XOpenDisplay(None)
    if not display:
        sys.exit("xgrab: cannot open the X display")
    size = 2 * half
    img = x11.XGetImage(display, x11.XDefaultRootWindow(display), cx - half, cy - half, size, size, 0xFFFFFFFF, 2)
    if not img or img.contents.bits_per_pixel != 32:
        sys.exit("xgrab: cannot read a 32-bit image of that square")
    bpl = img.contents.bytes_per_line
    raw = ctypes.string_at(img.contents.data, bpl * size)
    red = 0
    for row in range(size):
        for col in range(size):
            b, g, r = raw[row * bpl + col * 4: row * bpl + col * 4 + 3]
            if r > 180 and g < 90 and b < 110:
                red += 1
    print(red)


if __name__ == "__main__":
    main()
