#!/usr/bin/env bash
# Counts the gaps a player would hear: the app plays a steady 1 kHz tone into a PulseAudio null
# sink while paplay plays the same tone, with the buffer the app was granted (or
# PADDECK_GAP_CONTROL_MS), into a second one beside it; the
# tone's phase is tracked at both monitors (a jump of the phase is a gap, however short). One
# run per number of busy loops, default settings (PADDECK_GAP_FRAMES=<n> for another period),
# the app judged from the moment its play screen is up. Results, with the machine's load
# average, are appended to the log file and printed. PADDECK_GAP_CPUS=0-7 pins everything of
# the runs (app, sound server, control, captures, busy loops) to those cores;
# PADDECK_GAP_CACHE=<folder> keeps the built sound set there between runs (a player's later
# starts), else every run is a first start that builds it.
#   scripts/measure-gaps.sh [seconds] [sink rate] [busy loops ...]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-60}"
rate="${2:-48000}"
shift $(( $# > 2 ? 2 : $# ))
loads=("$@")
[ ${#loads[@]} -eq 0 ] && loads=(0 8 16)
scripts/deps.sh test
dotnet build PadDeck.sln -c Release -v quiet -nologo >/dev/null
log="$(mktemp /tmp/paddeck-gaps-XXXX.txt)"
for busy in "${loads[@]}"; do
    PADDECK_GAP_SECONDS="$seconds" PADDECK_GAP_RATE="$rate" PADDECK_GAP_BUSY="$busy" PADDECK_GAP_LOG="$log" \
        ${PADDECK_GAP_CPUS:+taskset -c "$PADDECK_GAP_CPUS"} dotnet test tests/PadDeck.Tests/PadDeck.Tests.csproj -c Release --no-build \
        --filter "FullyQualifiedName~GapMeasurementTests" >/dev/null
done
cat "$log"
