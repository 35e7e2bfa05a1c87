#!/usr/bin/env bash
# The game's own performance figures, measured on the real executable (Release build).
#   bench/app-figures.sh [frames|render|startup|memory|all]
#     frames   level 10 headless: simulation and draw-list time and allocation over 10,000 frames
#     render   level 10 in a window (under xvfb-run when there is no display): the renderer beside a bare Raylib loop
#     startup  process start to the first presented frame, 10 starts, median
#     memory   peak memory (VmHWM) of a whole play-through of the 10 levels, headless and in a window
#     startup-vs-bare  whole-process start of the game beside a bare Raylib program (not part of "all"):
#              each opens a 540x960 window, presents one frame and exits; spawn to exit, alternating
#              bare / Release / Debug, STARTUP_RUNS rounds (default 15); medians and the ratios
#     first-swap  level 1's first swap in a window: the slowest frame of the swap against the same frames
#              played again in the same process, SWAP_RUNS runs (default 5; SWAP_FRESH=1 makes each a first
#              start ever) (not part of "all")
set -euo pipefail
cd "$(dirname "$0")/.."
what="${1:-all}"
runs="${STARTUP_RUNS:-10}"

# One X server for a whole comparison, so that no run pays for starting its own.
if [[ ( "$what" == startup-vs-bare || "$what" == first-swap ) && -z "${DISPLAY:-}" ]]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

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

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

if [[ "$what" == startup-vs-bare ]]; then
    runs="${STARTUP_RUNS:-15}"
    # The peer: /work/shared/tools/bare-raylib (or BARE_RAYLIB=DIR), built in a folder of its own. With the
    # arguments "40 1" it opens its 540x960 window, draws 40 cubes, 200 rectangles and a line of text once,
    # presents that frame and exits.
    peer="$data/bare"
    cp -r "${BARE_RAYLIB:-/work/shared/tools/bare-raylib}" "$peer"
    rm -rf "$peer/bin" "$peer/obj"
    dotnet build "$peer" -c Release -nologo -v quiet >/dev/null
    dotnet build app -c Debug -nologo -v quiet >/dev/null
    bare=(dotnet "$peer/bin/Release/net10.0/BareRaylib.dll" 40 1)
    release=(dotnet app/bin/Release/net10.0/tarn.dll --frames 1 --size 540x960)
    debug=(dotnet app/bin/Debug/net10.0/tarn.dll --frames 1 --size 540x960)
    # Milliseconds from spawning "$@" to its exit.
    wall() {
        local t0 t1
        t0=$(date +%s%N)
        "$@" >/dev/null 2>&1 || true
        t1=$(date +%s%N)
        echo $(((t1 - t0) / 1000000))
    }
    # One start of each before the rounds: the files are in the page cache for all of them.
    wall "${bare[@]}" >/dev/null
    wall "${release[@]}" --data-dir "$data/release" >/dev/null
    wall "${debug[@]}" --data-dir "$data/debug" >/dev/null
    : >"$data/bare.ms"; : >"$data/release.ms"; : >"$data/debug.ms"; : >"$data/first.ms"
    for ((i = 0; i < runs; i++)); do
        wall "${bare[@]}" >>"$data/bare.ms"
        wall "${release[@]}" --data-dir "$data/release" >>"$data/release.ms"
        grep -o 'First frame presented after [0-9]* ms' "$data/release/tarn.log" | tail -1 | grep -o '[0-9]*' >>"$data/first.ms"
        wall "${bare[@]}" >>"$data/bare.ms"
        wall "${debug[@]}" --data-dir "$data/debug" >>"$data/debug.ms"
    done
    b="$(median <"$data/bare.ms")"; r="$(median <"$data/release.ms")"; d="$(median <"$data/debug.ms")"
    echo "Whole process, spawn to exit, one 540x960 frame; $runs rounds of bare, Release, bare, Debug (load $(cut -d' ' -f1-3 /proc/loadavg)):"
    echo "  bare Raylib  median $b ms (all: $(sort -n "$data/bare.ms" | tr '\n' ' '))"
    echo "  tarn Release median $r ms (all: $(sort -n "$data/release.ms" | tr '\n' ' '))"
    echo "  tarn Debug   median $d ms (all: $(sort -n "$data/debug.ms" | tr '\n' ' '))"
    awk -v b="$b" -v r="$r" -v d="$d" 'BEGIN { printf "  ratio to bare: Release %.2fx, Debug %.2fx\n", r / b, d / b }'
    echo "  tarn Release, its own log: first frame presented after median $(median <"$data/first.ms") ms from the process's start"
    grep 'Start-up:' "$data/release/tarn.log" | tail -1 | sed 's/^INFO  /  last start: /'
fi

if [[ "$what" == first-swap ]]; then
    runs="${SWAP_RUNS:-5}"
    # Frames 61.. (the first time) against 220.. (the second): level 1's start, the swap, its line, the collapse,
    # the burst and the runner walking, 120 frames each. A frame's time is its engine step and its drawing
    # (gathering and painting; the present, the software renderer's own, left out). Each frame's time is the
    # median of the runs, so that a run's stray pause (another process taking the core) does not count.
    for ((i = 0; i < runs; i++)); do
        # SWAP_FRESH=1: every run a first start ever, with no record of compiled methods left by the one before.
        if [[ "${SWAP_FRESH:-0}" == 1 ]]; then rm -rf "$data/swap"; fi
        "${tarn[@]}" --script bench/scripts/first-swap.script --fixed-step --size 540x960 --frames 340 --reset-progress \
            --data-dir "$data/swap" --frame-times "$data/swap$i.times" >/dev/null 2>&1
        # The two times are only the same work if both attempts started and both swaps cleared their line: the
        # run's log (appended to by every run) must show two starts and two collapses since its own first line.
        run_log="$(awk '/Tarn starting/ { n = NR } { line[NR] = $0 } END { for (j = n; j <= NR; j++) print line[j] }' "$data/swap/tarn.log")"
        starts="$(grep -c 'StartGame</color> Triggered' <<<"$run_log" || true)"
        collapses="$(grep -c 'INFO  Board 1 (Transform)' <<<"$run_log" || true)"
        if [[ "$starts" != 2 || "$collapses" != 2 ]]; then
            echo "first-swap: run $((i + 1)) started $starts attempts and collapsed the board $collapses times, not 2 and 2: bench/scripts/first-swap.script no longer plays the same work twice" >&2
            exit 1
        fi
    done
    echo "Level 1 in a window (540x960, fixed step), the first time against the second in the same process; each frame the median of $runs runs (load $(cut -d' ' -f1-3 /proc/loadavg)):"
    awk -v runs="$runs" '
        FNR == 1 { run++ }
        FNR > 1 { t[run, $1] = $2 + $3 }
        function med(f,    n, j, k, v, x) {
            for (j = 1; j <= runs; j++) { v[j] = t[j, f] }
            for (j = 2; j <= runs; j++) { x = v[j]; for (k = j - 1; k >= 1 && v[k] > x; k--) v[k + 1] = v[k]; v[k + 1] = x }
            return (runs % 2) ? v[(runs + 1) / 2] : (v[runs / 2] + v[runs / 2 + 1]) / 2
        }
        END {
            for (i = 0; i < 120; i++) {
                a = med(61 + i); b = med(220 + i)
                if (a > max1) { max1 = a; at1 = 61 + i }
                if (b > max2) { max2 = b; at2 = 220 + i }
                if (a / b > worst) { worst = a / b; atw = i }
                sum += b
            }
            printf "  first time: slowest frame %.2f ms (frame %d); second time: slowest %.2f ms (frame %d), mean %.2f ms\n", max1, at1, max2, at2, sum / 120
            printf "  the swap (frames 62-64 / 221-223): %.2f %.2f %.2f ms / %.2f %.2f %.2f ms\n", med(62), med(63), med(64), med(221), med(222), med(223)
            printf "  worst frame against the same frame the second time: %.2fx (%d frames after the start: %.2f ms / %.2f ms)\n", worst, atw, med(61 + atw), med(220 + atw)
            printf "  slowest first-time frame against the slowest second-time frame: %.2fx\n", max1 / max2
        }' "$data"/swap*.times
fi
