#!/usr/bin/env bash
# Long play: every level for 30 minutes of virtual time (--minutes N to change it) under the monkey, headless, a level a
# process, as many at once as there are cores. Each run samples the managed memory once a virtual minute and checks every
# frame (no error, finite positions and scales, bounded object counts, the level clock equal to its limit less the time
# it ran unpaused); then one table: the level, what was played, the memory after the first minutes and at the end, and
# what was found. Exit 0 when every level held, 1 when one did not. Not part of the test command: it takes a few minutes.
#   tools/checks/long_play.sh [--minutes N] [--seed N] [--keep DIR]
set -uo pipefail
cd "$(dirname "$0")/../.."

minutes=30; seed=1; keep=""
while [ $# -gt 0 ]; do
  case "$1" in
    --minutes) minutes="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --keep) keep="$2"; shift 2 ;;
    *) echo "usage: tools/checks/long_play.sh [--minutes N] [--seed N] [--keep DIR]" >&2; exit 2 ;;
  esac
done
command -v python3 >/dev/null || { echo "long_play: python3 is needed" >&2; exit 2; }
exe=src/Kelvaro.Desktop/bin/Release/net10.0/kelvaro
# Always built: an older build left in bin/ would play old code (the build is quick when nothing changed).
dotnet build -c Release src/Kelvaro.Desktop -v q -nologo >/dev/null || { echo "long_play: the Release build failed" >&2; exit 2; }
work=${keep:-$(mktemp -d)}
mkdir -p "$work"
levels=$(python3 -c 'import json; print(" ".join(s for s in json.load(open("content/project.json"))["scenes"] if s.startswith("Scene")))')
seconds=$((minutes * 60))

for level in $levels; do
  echo "$level"
done | xargs -P "$(nproc)" -I{} sh -c \
  "\"$exe\" monkey --scene {} --seed $seed --seconds $seconds --memory --prefs \"$work/{}/prefs.json\" --dump \"$work/{}.json\" > \"$work/{}.out\" 2>&1; echo \$? > \"$work/{}.rc\""

python3 - "$work" $levels <<'PY'
import json, sys
work, levels = sys.argv[1], sys.argv[2:]
mib = lambda b: f"{b / 1048576:.1f}"
failed = 0
print("| level | virtual time | frames | in the level | restarts | memory after 3–7 min | memory at the end | growth | found |")
print("|---|---|---|---|---|---|---|---|---|")
for level in levels:
    rc = int(open(f"{work}/{level}.rc").read().strip() or 1)
    try:
        d = json.load(open(f"{work}/{level}.json"))
    except (OSError, ValueError):
        print(f"| {level} | | | | | | | | no dump (exit {rc}): see {work}/{level}.out |")
        failed += 1
        continue
    m = d["monkey"]
    mem = m["memory"]
    early = sorted(mem[2:7])[len(mem[2:7]) // 2] if len(mem) >= 7 else (mem[0] if mem else 0)
    late = sorted(mem[-5:])[len(mem[-5:]) // 2] if mem else 0
    found = d.get("error") or "nothing"
    if rc != 0: failed += 1
    share = m["framesByScene"].get(level, 0) / max(1, m["frames"])
    print(f"| {level} | {m['seconds'] / 60:.0f} min | {m['frames']} | {share:.0%} | {m['restarts']} | {mib(early)} MiB | {mib(late)} MiB | {mib(late - early)} MiB | {found} |")
print()
print(f"{len(levels) - failed} of {len(levels)} levels held" + ("" if failed == 0 else f"; the runs are in {work}"))
sys.exit(1 if failed else 0)
PY
status=$?
[ -z "$keep" ] && [ $status -eq 0 ] && rm -rf "$work"
exit $status
