"""Writes the game's scenes and templates: python3 tools/scenegen/build.py"""
import importlib
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))

# Each module has a build() that writes its files with the helpers of sg.py.
MODULES = ["dev", "parts", "screens", "levels"]


def main():
    for name in MODULES:
        importlib.import_module(name).build()
    print("scenegen: done")


if __name__ == "__main__":
    main()
