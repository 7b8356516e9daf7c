#!/usr/bin/env bash
# Sets up what PadDeck needs on this machine, then starts it.
# With no display (a server, a container) it opens a virtual screen and a silent sound server.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/deps.sh run
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
    scripts/deps.sh test
    export DISPLAY=:97
    if ! xdpyinfo -display :97 >/dev/null 2>&1 && [ ! -e /tmp/.X11-unix/X97 ]; then
        Xvfb :97 -screen 0 1280x720x24 -nolisten tcp >/tmp/paddeck-xvfb.log 2>&1 &
        sleep 1
    fi
    echo "PadDeck: no display found; running on virtual screen $DISPLAY (screenshot: DISPLAY=:97 import -window root shot.png)" >&2
    if ! pactl info >/dev/null 2>&1; then
        pulseaudio --start --exit-idle-time=-1 -n --load="module-null-sink sink_name=pads" \
            --load="module-native-protocol-unix" >/dev/null 2>&1 || true
        pactl set-default-sink pads >/dev/null 2>&1 || true
    fi
fi
exec dotnet run -c Release --project src/PadDeck -- "$@"
