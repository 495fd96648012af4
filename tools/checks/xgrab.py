#!/usr/bin/env python3
"""Counts the red pixels of the "off" mark in a square of the X screen: xgrab.py CX CY [HALF] (screen pixels).

Reads the pixels with libX11's XGetImage through ctypes, so the check needs no image tools beyond the X libraries
the game itself runs on.
"""
import ctypes
import sys


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


def main():
    cx, cy = int(sys.argv[1]), int(sys.argv[2])
    half = int(sys.argv[3]) if len(sys.argv) > 3 else 40
    x11 = ctypes.CDLL("libX11.so.6")
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
    x11.XDefaultRootWindow.restype = ctypes.c_ulong
    x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
    x11.XGetImage.restype = ctypes.POINTER(XImage)
    x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                              ctypes.c_ulong, ctypes.c_int]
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
