#!/usr/bin/env bash
# The release's figures beside the normal build's, each of the whole process, as a markdown table for the README:
#   - the normal build as `dotnet run --project app` makes it (Debug, run by the dotnet host on the shared runtime),
#   - the Release build of the same kind (`dotnet build app -c Release`),
#   - the native Linux release from tools/release.sh (ahead-of-time compiled, no runtime needed).
# Size on disk (for the first two: the app's folder, and the shared .NET runtime they need beside it), the
# folder compressed (tar.gz, as the release ships), the time from process start to the first presented frame in
# a window under Xvfb (the game logs "First frame presented after N ms"; the median and the best of
# STARTUP_RUNS starts, default 10: a busy machine stretches the median), and the peak memory (VmHWM, logged at quit) of a whole play-through of the ten levels, headless.
#   tools/release-figures.sh            (needs xvfb-run, and clang for the native build)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${STARTUP_RUNS:-10}"
version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build app -c Debug -o "$work/debug" -nologo -v:quiet >/dev/null
dotnet build app -c Release -o "$work/release" -nologo -v:quiet >/dev/null
tools/release.sh --out "$work/dist" linux-x64 >/dev/null
mkdir -p "$work/native"
tar -xzf "$work/dist/tarn-$version-linux-x64.tar.gz" -C "$work/native"
native_dir="$work/native/tarn-$version-linux-x64"

# The runtime the dotnet host starts the game on: "Microsoft.NETCore.App 10.0.12 [/usr/share/dotnet/shared/...]".
runtime_dir=$(dotnet --list-runtimes | awk '/^Microsoft.NETCore.App / { d = $3 "/" $2 } END { gsub(/[][]/, "", d); print d }')

mb() { awk -v b="$1" 'BEGIN { printf "%.1f MB", b / 1000000 }'; }
size_of() { du -sb "$1" | cut -f1; }
packed_size() { tar -C "$(dirname "$1")" -cf - "$(basename "$1")" | gzip -9n | wc -c; }

median_start() {
    local times=() data="$work/start-$RANDOM"
    for ((i = 0; i < runs; i++)); do
        xvfb-run -a -s "-screen 0 1280x1024x24" "$@" --frames 30 --size 540x960 --data-dir "$data" >/dev/null 2>&1
        times+=("$(grep -o 'First frame presented after [0-9]* ms' "$data/tarn.log" | tail -1 | grep -o '[0-9]*')")
    done
    printf '%s\n' "${times[@]}" | sort -n | awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.2f s (best %.2f s)", m / 1000, v[1] / 1000 }'
}

peak_memory() {
    local data="$work/memory-$RANDOM"
    "$@" --headless --play-through content/levels/solutions --data-dir "$data" >/dev/null 2>&1
    grep -o 'peak memory [0-9.]* MB' "$data/tarn.log" | tail -1 | sed 's/peak memory //'
}

runtime_size=$(size_of "$runtime_dir")
echo "| | \`dotnet run --project app\` (Debug) | \`dotnet build -c Release\` | native release (linux-x64) |"
echo "| --- | --- | --- | --- |"
echo "| Size on disk | $(mb "$(size_of "$work/debug")") + the .NET runtime, $(mb "$runtime_size") | $(mb "$(size_of "$work/release")") + the .NET runtime, $(mb "$runtime_size") | $(mb "$(size_of "$native_dir")"), nothing else |"
echo "| Compressed (tar.gz) | $(mb "$(packed_size "$work/debug")") | $(mb "$(packed_size "$work/release")") | $(mb "$(wc -c <"$work/dist/tarn-$version-linux-x64.tar.gz")") |"
echo "| Process start to the first frame, Xvfb (median of $runs starts) | $(median_start dotnet "$work/debug/tarn.dll") | $(median_start dotnet "$work/release/tarn.dll") | $(median_start "$native_dir/tarn") |"
echo "| Peak memory, whole play-through headless (VmHWM) | $(peak_memory dotnet "$work/debug/tarn.dll") | $(peak_memory dotnet "$work/release/tarn.dll") | $(peak_memory "$native_dir/tarn") |"
