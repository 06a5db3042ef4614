#!/usr/bin/env bash
# Start-up of two builds side by side: runs each headless start with MARROWBY_STARTUP_TIMING=1 in turn (A, B, A, B, …,
# so a change of the machine's load falls on both alike) and prints, for each build, the minimum, median and maximum
# of each phase of the start-up line and of the time to the first frame in play.
#
#   bench/startup-pairs.sh BIN_A BIN_B [PAIRS]
#
# BIN_A, BIN_B: build folders holding Marrowby.dll (say another commit's `git archive` built with
# `dotnet build src/Marrowby -c Release`, and this tree's src/Marrowby/bin/Release/net10.0). PAIRS: how many (default 10).
# Every start has a new data folder of its own (a first start), removed afterwards.
#
# Needs: python3.
set -euo pipefail
a=${1:?the first build folder}
b=${2:?the second build folder}
pairs=${3:-10}
work=$(mktemp -d "${TMPDIR:-/tmp}/startup-pairs.XXXXXX")
trap 'rm -rf "$work"' EXIT
lines="$work/lines"
for _ in $(seq 1 "$pairs"); do
  for side in A B; do
    bin=$a; [ "$side" = B ] && bin=$b
    rm -rf "$work/data"
    line=$(MARROWBY_STARTUP_TIMING=1 timeout 120 dotnet "$bin/Marrowby.dll" --headless --frames 120 --data-dir "$work/data" 2>&1 | grep 'Start-up timing' || true)
    echo "$side $line" >> "$lines"
  done
done
python3 - "$lines" "$a" "$b" <<'PY'
import re, statistics, sys
rows = {"A": [], "B": []}
for line in open(sys.argv[1]):
    side, rest = line.split(" ", 1)
    if "first frame in play" not in rest:
        continue
    phases = {m.group(1).strip(): int(m.group(2)) for m in re.finditer(r"([A-Za-z ]+?) \+(\d+) ms", rest)}
    phases["to the first frame in play"] = int(re.search(r"at (\d+) ms", rest).group(1))
    rows[side].append(phases)
names = []
for side in rows.values():
    for phases in side:
        names += [n for n in phases if n not in names]
print(f"A = {sys.argv[2]} ({len(rows['A'])} starts), B = {sys.argv[3]} ({len(rows['B'])} starts); min / median / max in ms")
for name in names:
    cells = []
    for side in ("A", "B"):
        values = [p.get(name, 0) for p in rows[side]] or [0]
        cells.append(f"{min(values)} / {int(statistics.median(values))} / {max(values)}")
    print(f"{name:28} A {cells[0]:18} B {cells[1]}")
PY
