"""Writes every sprite SVG under content/sprites. Run: python3 tools/artgen/gen.py"""
import importlib
import sys

MODULES = ["parts", "background", "fx", "hazards", "creatures", "ui"]

if __name__ == "__main__":
    only = sys.argv[1:] or MODULES
    for m in only:
        importlib.import_module(m).build()
        print("built", m)
