"""Writes the game's scenes, templates and animation controllers.

    python3 tools/scenegen/build.py [--out DIR]

DIR is a content root (default: the repository's content/); files go to DIR/scenes, DIR/prefabs and
DIR/animations. The project settings are always read from the repository's content/project.json.
"""
import argparse
import importlib
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import sg  # noqa: E402

# Each module has a build() that writes its files with the helpers of sg.py.
MODULES = ["dev", "parts", "screens", "creatures", "hints", "levels"]


def main():
    parser = argparse.ArgumentParser(description="Writes the game's scenes, templates and animation controllers.")
    parser.add_argument("--out", default=sg.CONTENT, help="content root to write into (default: %(default)s)")
    args = parser.parse_args()
    sg.CONTENT = os.path.abspath(args.out)
    for name in MODULES:
        sg.GENERATOR = f"tools/scenegen/{name}.py"
        importlib.import_module(name).build()
    print(f"scenegen: wrote {sg.CONTENT}")


if __name__ == "__main__":
    main()
