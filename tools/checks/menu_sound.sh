#!/usr/bin/env bash
# The main menu's music and sound switches, heard in a real window: OpenAL Soft writes what the game plays to a
# WAV file (drivers=wave), the buttons are clicked with xdotool, and sox measures the capture between the clicks.
#
#   tools/checks/menu_sound.sh [--keep DIR]
#
# Needs Xvfb, xdotool, sox, python3 and a Release build (built here if missing). Exit 0 when every step holds.
# The click points are the layout of tools/scenegen/screens.py in a 1280x720 window (scale factor 1280/1200).
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
HERE="$ROOT/tools/checks"
KEEP=""
if [ "${1:-}" = "--keep" ]; then KEEP=${2:?--keep needs a folder}; fi

for tool in Xvfb xdotool sox python3; do
  command -v "$tool" > /dev/null || { echo "menu_sound: $tool is not installed" >&2; exit 2; }
done

GAME="$ROOT/src/Kelvaro.Desktop/bin/Release/net10.0/kelvaro"
if [ ! -x "$GAME" ]; then
  dotnet build "$ROOT/src/Kelvaro.Desktop" -c Release --nologo -v q > /dev/null
fi

WORK=$(mktemp -d)
XPID=""
GPID=""
cleanup() {
  [ -n "$GPID" ] && kill "$GPID" 2> /dev/null || true
  [ -n "$XPID" ] && kill "$XPID" 2> /dev/null || true
  if [ -n "$KEEP" ]; then mkdir -p "$KEEP" && cp -r "$WORK"/. "$KEEP"/; fi
  rm -rf "$WORK"
}
trap cleanup EXIT

# a display number nobody uses
N=90
while [ -e "/tmp/.X11-unix/X$N" ] || [ -e "/tmp/.X$N-lock" ]; do N=$((N + 1)); done
Xvfb ":$N" -screen 0 1600x900x24 -nolisten tcp > "$WORK/xvfb.log" 2>&1 &
XPID=$!
export DISPLAY=":$N"
for _ in $(seq 50); do xdotool getmouselocation > /dev/null 2>&1 && break; sleep 0.1; done

CAPTURE="$WORK/capture.wav"
printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$CAPTURE" > "$WORK/alsoft.conf"
ALSOFT_CONF="$WORK/alsoft.conf" "$GAME" --dev --prefs "$WORK/prefs.json" --size 1280x720 --content "$ROOT/content" \
  > "$WORK/game.log" 2>&1 &
GPID=$!

WIN=""
for _ in $(seq 150); do
  WIN=$(xdotool search --name '^Kelvaro$' 2> /dev/null | head -1 || true)
  [ -n "$WIN" ] && break
  sleep 0.2
done
[ -n "$WIN" ] || { echo "menu_sound: the game window did not open (see game.log)" >&2; exit 1; }
xdotool windowfocus "$WIN" 2> /dev/null || true
sleep 3
# where it stands once settled: it opens centred at SDL's smaller default size, then takes its own
eval "$(xdotool getwindowgeometry --shell "$WIN")"   # X, Y, WIDTH, HEIGHT

FAIL=0
# seconds captured so far: 48 kHz stereo 32-bit float after the header, whose size OpenAL leaves unfinished
now() { python3 -c "import os,sys; print(max(0.0, (os.path.getsize(sys.argv[1]) - 80) / 384000))" "$CAPTURE"; }
peak() {   # peak START SECONDS
  cp "$CAPTURE" "$WORK/snap.wav"
  sox --ignore-length "$WORK/snap.wav" -n trim "$1" "$2" stat 2>&1 | awk '/Maximum amplitude/ {print $3}'
}
click() { xdotool mousemove --window "$WIN" "$1" "$2" sleep 0.15 click 1; }
key() { xdotool windowfocus "$WIN" 2> /dev/null || true; xdotool mousemove --window "$WIN" 640 300 keydown "$1" sleep 0.15 keyup "$1"; }
mark() { python3 "$HERE/xgrab.py" $((X + $1)) $((Y + $2)); }   # red "off" pixels around a window point
check() {  # check WHAT PEAK (loud|silent)
  local ok
  if [ "$3" = loud ]; then ok=$(awk -v p="$2" 'BEGIN { print (p > 0.01) }'); else ok=$(awk -v p="$2" 'BEGIN { print (p < 0.0001) }'); fi
  printf '%-44s peak %-10s %s\n' "$1" "$2" "$([ "$ok" = 1 ] && echo ok || echo FAILED)"
  [ "$ok" = 1 ] || FAIL=1
}
check_mark() {  # check_mark WHAT RED_PIXELS (on|off)
  local ok=0
  if [ "$3" = on ] && [ "$2" -gt 100 ]; then ok=1; fi
  if [ "$3" = off ] && [ "$2" -lt 10 ]; then ok=1; fi
  printf '%-44s red   %-10s %s\n' "$1" "$2" "$([ "$ok" = 1 ] && echo ok || echo FAILED)"
  [ "$ok" = 1 ] || FAIL=1
}

MUSIC_X=1050; SOUND_X=1189; SWITCH_Y=635; NEW_GAME="427 397"; MAIN_MENU="640 557"

t=$(now); sleep 3
check "menu: music plays" "$(peak "$t" 2.5)" loud
check_mark "menu: no off mark on music" "$(mark $MUSIC_X $SWITCH_Y)" off

click $MUSIC_X $SWITCH_Y; sleep 0.5; t=$(now); sleep 3
check "music button once: silent" "$(peak "$t" 2.5)" silent
check_mark "music button once: off mark" "$(mark $MUSIC_X $SWITCH_Y)" on

click $MUSIC_X $SWITCH_Y; sleep 0.5; t=$(now); sleep 3
check "music button twice: music again" "$(peak "$t" 2.5)" loud
check_mark "music button twice: no off mark" "$(mark $MUSIC_X $SWITCH_Y)" off

# sounds: with the music off, the game-over phrase (the level's debug key O) is all there is to hear
click $MUSIC_X $SWITCH_Y; sleep 0.5
click $NEW_GAME; sleep 3
t=$(now); key o; sleep 3.5
check "sounds on: game over heard in the level" "$(peak "$t" 3.5)" loud
click $MAIN_MENU; sleep 3
click $SOUND_X $SWITCH_Y; sleep 0.7
check_mark "sound button once: off mark" "$(mark $SOUND_X $SWITCH_Y)" on
click $NEW_GAME; sleep 3
t=$(now); key o; sleep 3.5
check "sounds off: game over silent" "$(peak "$t" 3.5)" silent
click $MAIN_MENU; sleep 3
click $SOUND_X $SWITCH_Y; sleep 0.7
check_mark "sound button twice: no off mark" "$(mark $SOUND_X $SWITCH_Y)" off
click $NEW_GAME; sleep 3
t=$(now); key o; sleep 3.5
check "sounds on again: game over heard" "$(peak "$t" 3.5)" loud

if [ "$FAIL" = 0 ]; then echo "menu_sound: all steps hold"; else echo "menu_sound: some steps FAILED (--keep DIR keeps the capture and logs)"; fi
exit "$FAIL"
