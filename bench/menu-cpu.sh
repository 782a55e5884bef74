#!/usr/bin/env bash
# Processor time of the idle menu beside that of a run in play, in one pass: the real window at 1280x720 under
# Xvfb with Mesa's software OpenGL, offline. Each case waits SETTLE seconds (splash and loading), then reads the
# processor time of the game process (all its threads, the renderer's included) and of its X server over SECONDS.
# The menu case opens the menu and is left alone; the run case lets the automatic player play.
#   bench/menu-cpu.sh [SECONDS] [EXE]   default 10 s of the Release build (src/Tovik.Desktop/bin/Release/net10.0)
#   WINDOW=720x1280 SETTLE=8 ROUNDS=1 bench/menu-cpu.sh
# Prints, per round, cores used by each case, menu ÷ run, and the frames drawn and skipped (--frame-stats).
# Build first: dotnet build -c Release src/Tovik.Desktop
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
exe=${2:-src/Tovik.Desktop/bin/Release/net10.0/Tovik.Desktop}
settle=${SETTLE:-8}
rounds=${ROUNDS:-1}
window=${WINDOW:-1280x720}
[ -x "$exe" ] || { echo "menu-cpu.sh: no program at $exe (build it first)" >&2; exit 2; }
work=$(mktemp -d /tmp/tovik-menu-cpu.XXXXXX)
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"' EXIT
tck=$(getconf CLK_TCK)

# utime + stime of a process and its ended, waited-for children, in clock ticks.
ticks() { awk '{ print $14 + $15 + $16 + $17 }' "/proc/$1/stat"; }

# One case: prints "cores-game cores-x drawn skipped".
measure() {
    local name=$1; shift
    local display=90
    while [ -e "/tmp/.X$display-lock" ] || [ -e "/tmp/.X11-unix/X$display" ]; do display=$((display + 1)); done
    Xvfb ":$display" -screen 0 1920x1080x24 -nolisten tcp >"$work/$name.xvfb.log" 2>&1 &
    local xvfb=$!
    pids+=("$xvfb")
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$display" ] && break; sleep 0.1; done
    DISPLAY=":$display" LIBGL_ALWAYS_SOFTWARE=1 "$exe" --data-dir "$work/$name.data" --offline --mute --seed 1 \
        --window "$window" --frame-stats --exit-after $((settle + seconds + 2)) "$@" >"$work/$name.out" 2>&1 &
    local game=$!
    pids+=("$game")
    sleep "$settle"
    local g0 x0 g1 x1 t0 t1
    g0=$(ticks "$game"); x0=$(ticks "$xvfb"); t0=$(date +%s.%N)
    sleep "$seconds"
    g1=$(ticks "$game"); x1=$(ticks "$xvfb"); t1=$(date +%s.%N)
    wait "$game" || true
    kill "$xvfb" 2>/dev/null || true
    wait "$xvfb" 2>/dev/null || true
    local frames
    frames=$(sed -n 's/.*Frames drawn \([0-9]*\), skipped \([0-9]*\).*/\1 \2/p' "$work/$name.data/logs/pelloria.log" | tail -1)
    awk -v g=$((g1 - g0)) -v x=$((x1 - x0)) -v a="$t0" -v b="$t1" -v t="$tck" -v f="${frames:-? ?}" \
        'BEGIN { printf "%.3f %.3f %s\n", g / t / (b - a), x / t / (b - a), f }'
}

echo "program $exe, window $window, $seconds s after $settle s, processors $(taskset -cp $$ | sed 's/.*: //'), load average $(cut -d' ' -f1-3 /proc/loadavg)"
for round in $(seq 1 "$rounds"); do
    read -r mg mx md ms < <(measure menu --show menu)
    read -r rg rx rd rs < <(measure run --autoplay)
    awk -v mg="$mg" -v mx="$mx" -v rg="$rg" -v rx="$rx" -v md="$md" -v ms="$ms" -v rd="$rd" -v rs="$rs" -v r="$round" 'BEGIN {
        printf "round %d: menu %.3f cores (X server %.3f; frames drawn %s, skipped %s), run %.3f cores (X server %.3f; drawn %s, skipped %s): menu / run = %.3f (with the X server %.3f)\n",
            r, mg, mx, md, ms, rg, rx, rd, rs, mg / rg, (mg + mx) / (rg + rx) }'
done
echo "load average $(cut -d' ' -f1-3 /proc/loadavg)"
