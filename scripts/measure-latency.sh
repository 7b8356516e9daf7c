#!/usr/bin/env bash
# Measures what the player hears: XTest presses on the real play screen, each stamped on
# CLOCK_MONOTONIC as it is sent, and the first sample of each hit in a PulseAudio null sink's
# monitor (reference clicks of known latency, one before each press, calibrate the capture), at a
# small period and at the default, each quiet and with music and the effects panel open. Also
# checks that every hit in the app's own output starts at the frame its placement promised and
# none started late; exits non-zero when one does not.
#   scripts/measure-latency.sh [presses per run]
set -euo pipefail
cd "$(dirname "$0")/.."
presses="${1:-150}"
scripts/deps.sh test
dotnet build PadDeck.sln -c Release -v quiet -nologo >/dev/null
out="$(mktemp -d /tmp/paddeck-latency-XXXX)"
dotnet bench/PadDeck.Bench/bin/Release/net10.0/PadDeck.Bench.dll latency \
    "$PWD/src/PadDeck/bin/Release/net10.0/PadDeck" "$out" "$presses" 2> >(grep -v '^W: \[pulseaudio\]' >&2)
