"""Writes the sprite SVGs.

    python3 tools/artgen/gen.py [--out DIR] [MODULE ...]

DIR is a content root (default: the repository's content/); the sprites go to DIR/sprites. Without
module names every module runs.
"""
import argparse
import importlib
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import common  # noqa: E402

MODULES = ["parts", "background", "scenery", "fx", "hazards", "creatures", "ui", "dev"]


def main():
    parser = argparse.ArgumentParser(description="Writes the sprite SVGs.")
    parser.add_argument("--out", help="content root to write into (default: the repository's content/)")
    parser.add_argument("modules", nargs="*", metavar="MODULE", help=f"only these modules ({', '.join(MODULES)})")
    args = parser.parse_args()
    unknown = [m for m in args.modules if m not in MODULES]
    if unknown:
        parser.error(f"unknown module {', '.join(unknown)} (known: {', '.join(MODULES)})")
    if args.out:
        common.SPRITES = os.path.join(os.path.abspath(args.out), "sprites")
    for m in args.modules or MODULES:
        common.GENERATOR = f"tools/artgen/{m}.py"
        importlib.import_module(m).build()
        print("built", m)


if __name__ == "__main__":
    main()
