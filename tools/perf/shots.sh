#!/usr/bin/env bash
# Screenshots of the main menu and two levels at 1280x720 and 1920x1080 from the Release build, into DIR; with a
# second folder BEFORE, each is compared with the one of the same name there (tools/perf/LookDiff).
#   tools/perf/shots.sh DIR [BEFORE]
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:?usage: tools/perf/shots.sh DIR [BEFORE]}
before=${2:-}
mkdir -p "$out"
dotnet build -c Release -v q -nologo src/Kelvaro.Desktop >/dev/null
dotnet build -c Release -v q -nologo tools/perf/LookDiff >/dev/null
game=src/Kelvaro.Desktop/bin/Release/net10.0/kelvaro
status=0
for scene in MainMenu Scene1 Scene4; do
  for size in 1280x720 1920x1080; do
    "$game" shot --scene "$scene" --size "$size" --seconds 2 --out "$out/$scene-$size.png" >/dev/null 2>&1
    if [ -n "$before" ]; then
      tools/perf/LookDiff/bin/Release/net10.0/look-diff "$before/$scene-$size.png" "$out/$scene-$size.png" || status=1
    fi
  done
done
exit $status
