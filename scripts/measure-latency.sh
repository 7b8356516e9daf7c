#!/usr/bin/env bash
# Measures the time from an input event to the first output sample of its sound, with and
# without timestamp placement, on SDL's disk audio driver (which takes its periods at a steady
# pace, so the figures do not depend on the machine's load) and a virtual screen.
#   scripts/measure-latency.sh [hits] [device frames]
set -euo pipefail
cd "$(dirname "$0")/.."
hits="${1:-250}"
frames="${2:-96}"
scripts/deps.sh test
dotnet build src/PadDeck -c Release -v quiet -nologo >/dev/null
out="$(mktemp -d /tmp/paddeck-latency-XXXX)"
display=:$((150 + RANDOM % 50))
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1
for placement in on off; do
    run="$out/placement-$placement"
    mkdir -p "$run"
    DISPLAY="$display" SDL_AUDIO_DRIVER=disk SDL_AUDIO_DISK_OUTPUT_FILE="$run/output.raw" \
    PADDECK_AUDIO_FRAMES="$frames" PADDECK_DATA_DIR="$run/data" PADDECK_LATENCY_PROBE="$run" \
    PADDECK_LATENCY_HITS="$hits" PADDECK_HIT_PLACEMENT="$placement" \
        src/PadDeck/bin/Release/net10.0/PadDeck >"$run/log.txt" 2>&1
done
dotnet run -c Release --project bench/PadDeck.Bench -- latency "$out/placement-on" "$out/placement-off"
