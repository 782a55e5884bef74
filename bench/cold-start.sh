#!/usr/bin/env bash
# The cold first start: a brand-new data folder in a fresh process with the game server inside the game, from
# launch to the data question, beside the splash's 5.0 s. Each run reads two lines of the game's own log:
# "First frame X s after the process started" and "Data question shown Y s after the first frame"; launch to
# the question is X + Y. Prints every run and the medians.
#   bench/cold-start.sh [RUNS] [EXE]      default 7 runs of src/Tovik.Desktop/bin/Release/net10.0/Tovik.Desktop
#   WINDOW=720x1280 bench/cold-start.sh   another window size (default 1280x720)
#   EXTRA="--offline" bench/cold-start.sh more arguments for the game
# Build first: dotnet build -c Release src/Tovik.Desktop, or tools/package.sh linux-x64 for the shipped build.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
exe=${2:-src/Tovik.Desktop/bin/Release/net10.0/Tovik.Desktop}
splash=5.0
[ -x "$exe" ] || { echo "cold-start.sh: no program at $exe (build it first)" >&2; exit 2; }
work=$(mktemp -d /tmp/tovik-cold-start.XXXXXX)
trap 'rm -rf "$work"' EXIT

echo "program $exe, window ${WINDOW:-1280x720}, load average $(cut -d' ' -f1-3 /proc/loadavg)"
totals=()
for run in $(seq 1 "$runs"); do
    # On a shared machine the virtual display sometimes fails to come up; such a start is tried again.
    for try in 1 2 3; do
        data="$work/run$run-$try"
        # shellcheck disable=SC2086 # EXTRA is a list of arguments
        xvfb-run -a -s "-screen 0 1920x1080x24" "$exe" --data-dir "$data" --mute --exit-after 9 \
            --window "${WINDOW:-1280x720}" ${EXTRA:-} >/dev/null 2>&1 || true
        log="$data/logs/pelloria.log"
        grep -q "First frame" "$log" 2>/dev/null && break
    done
    first=$(sed -n 's/.*First frame \([0-9.]*\) s after the process started.*/\1/p' "$log" 2>/dev/null | head -1)
    asked=$(sed -n 's/.*Data question shown \([0-9.]*\) s after the first frame.*/\1/p' "$log" 2>/dev/null | head -1)
    if [ -z "$first" ] || [ -z "$asked" ]; then
        echo "run $run: no figure (the window did not open, or no data question within 9 s)"
        continue
    fi
    total=$(awk -v a="$first" -v b="$asked" 'BEGIN { printf "%.2f", a + b }')
    totals+=("$total")
    echo "run $run: first frame $first s, question $asked s after it, launch to question $total s = $(awk -v t="$total" -v s=$splash 'BEGIN { printf "%.3f", t / s }') x the splash"
done

[ "${#totals[@]}" -gt 0 ] || { echo "cold-start.sh: no run gave a figure" >&2; exit 1; }
median=$(printf '%s\n' "${totals[@]}" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')
echo "median of ${#totals[@]} runs: launch to question $median s = $(awk -v t="$median" -v s=$splash 'BEGIN { printf "%.3f", t / s }') x the splash (load average $(cut -d' ' -f1-3 /proc/loadavg))"
