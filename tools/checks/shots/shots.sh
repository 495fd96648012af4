#!/bin/sh
# Renders the screens of the menu and the forms at 1280x720, 1920x1080 and 800x600 into one folder (default
# /tmp/kelvaro-shots) with the game's own shot command, each from a fresh copy of its preferences. Needs a display
# (DISPLAY, e.g. Xvfb) or SDL's offscreen driver, and the Release build.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../../.." && pwd)
out=${1:-/tmp/kelvaro-shots}
game="$root/src/Kelvaro.Desktop/bin/Release/net10.0/kelvaro"
[ -x "$game" ] || dotnet build "$root/src/Kelvaro.Desktop" -c Release >/dev/null
mkdir -p "$out"
# name scene script prefs
set -- \
  chooser MainMenu chooser two-levels-won \
  quit-question MainMenu quit-question two-levels-won \
  settings-menu MainMenu settings-menu two-levels-won \
  settings-level Scene1 settings-level two-levels-won \
  game-finished Scene9 game-finished game-done \
  achievements MainMenu achievements two-levels-won \
  form-appearing MainMenu form-appearing two-levels-won \
  scene-fading MainMenu scene-fading two-levels-won \
  scene-arriving MainMenu scene-arriving two-levels-won
while [ $# -ge 4 ]; do
  for size in 1280x720 1920x1080 800x600; do
    prefs="$out/$1-$size.prefs.json"
    cp "$here/$4.prefs.json" "$prefs"
    "$game" shot --scene "$2" --script "$here/$3.json" --size "$size" --prefs "$prefs" --out "$out/$1-$size.png" >/dev/null 2>&1 \
      || { echo "shots: $1 at $size failed (see $out/kelvaro.log)" >&2; exit 1; }
    rm -f "$prefs"
  done
  echo "$out/$1-{1280x720,1920x1080,800x600}.png"
  shift 4
done
