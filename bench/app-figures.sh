#!/usr/bin/env bash
# The game's own performance figures, measured on the real executable (Release build).
#   bench/app-figures.sh [frames|render|startup|memory|all]
#     frames   level 10 headless: simulation and draw-list time and allocation over 10,000 frames
#     render   level 10 in a window (under xvfb-run when there is no display): the renderer beside a bare Raylib loop
#     startup  process start to the first presented frame, 10 starts, median
#     memory   peak memory (VmHWM) of a whole play-through of the 10 levels, headless and in a window
set -euo pipefail
cd "$(dirname "$0")/.."
what="${1:-all}"
runs="${STARTUP_RUNS:-10}"

dotnet build app -c Release -nologo -v quiet >/dev/null
tarn=(dotnet app/bin/Release/net10.0/tarn.dll)
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

window() {
    if [[ -n "${DISPLAY:-}" ]]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}

if [[ "$what" == frames || "$what" == all ]]; then
    "${tarn[@]}" --headless --bench-level 10 --data-dir "$data/frames" 2>/dev/null
fi

if [[ "$what" == render || "$what" == all ]]; then
    window "${tarn[@]}" --bench-level 10 --size 540x960 --data-dir "$data/render" 2>/dev/null
fi

if [[ "$what" == startup || "$what" == all ]]; then
    times=()
    for ((i = 0; i < runs; i++)); do
        window "${tarn[@]}" --frames 30 --size 540x960 --data-dir "$data/startup" >/dev/null 2>&1
        times+=("$(grep -o 'First frame presented after [0-9]* ms' "$data/startup/tarn.log" | tail -1 | grep -o '[0-9]*')")
    done
    sorted="$(printf '%s\n' "${times[@]}" | sort -n | tr '\n' ' ')"
    median="$(printf '%s\n' "${times[@]}" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')"
    echo "Start to first presented frame (scene Game), $runs starts: median $median ms (all: $sorted)"
    grep 'Start-up:' "$data/startup/tarn.log" | tail -1 | sed 's/^INFO  /  last start: /'
fi

if [[ "$what" == memory || "$what" == all ]]; then
    "${tarn[@]}" --headless --play-through content/levels/solutions --data-dir "$data/memory-headless" >/dev/null 2>&1
    echo "Play-through, headless: $(grep -h 'Play-through: all\|Play-through stopped' "$data/memory-headless/tarn.log" | sed 's/^INFO  //')"
    echo "  $(grep -h 'Tarn quit after' "$data/memory-headless/tarn.log" | sed 's/^INFO  //')"
    window "${tarn[@]}" --play-through content/levels/solutions --size 540x960 --data-dir "$data/memory-window" >/dev/null 2>&1
    echo "Play-through, in a window: $(grep -h 'Play-through: all\|Play-through stopped' "$data/memory-window/tarn.log" | sed 's/^INFO  //')"
    echo "  $(grep -h 'Tarn quit after' "$data/memory-window/tarn.log" | sed 's/^INFO  //')"
fi
