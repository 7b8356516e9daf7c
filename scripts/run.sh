#!/usr/bin/env bash
# Sets up what PadDeck needs on this machine, then starts it.
# With no display (a server, a container) it opens a virtual screen and a silent sound server
# of its own on a free display number, and ends both when the app quits.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/deps.sh run

xvfb_pid=""
pulse_pid=""
scratch=""
cleanup() {
    [ -n "$pulse_pid" ] && kill "$pulse_pid" 2>/dev/null && wait "$pulse_pid" 2>/dev/null || true
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null && wait "$xvfb_pid" 2>/dev/null || true
    [ -n "$scratch" ] && rm -rf "$scratch"
    return 0
}
trap cleanup EXIT
trap 'exit 130' INT TERM

if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
    scripts/deps.sh test
    scratch=$(mktemp -d "${TMPDIR:-/tmp}/paddeck-run.XXXXXX")
    # The first display number nobody uses: no socket, no lock file.
    n=97
    while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
    # In sessions of their own, so that a Ctrl-C meant for the app does not end the screen and
    # the sound server under it before it has saved; cleanup ends them.
    setsid Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >"$scratch/xvfb.log" 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
    export DISPLAY=":$n"
    echo "PadDeck: no display found; running on virtual screen $DISPLAY (screenshot: DISPLAY=$DISPLAY import -window root shot.png)" >&2
    if ! pactl info >/dev/null 2>&1; then
        setsid pulseaudio -n --daemonize=no --exit-idle-time=-1 --disable-shm=yes \
            --load="module-null-sink sink_name=pads" \
            --load="module-native-protocol-unix socket=$scratch/pulse auth-anonymous=1" >"$scratch/pulse.log" 2>&1 &
        pulse_pid=$!
        export PULSE_SERVER="unix:$scratch/pulse"
        for _ in $(seq 100); do pactl info >/dev/null 2>&1 && break; sleep 0.05; done
        pactl set-default-sink pads >/dev/null 2>&1 || true
        echo "PadDeck: no sound server found; playing into a silent one (PULSE_SERVER=$PULSE_SERVER)" >&2
    fi
fi
# Not exec: the script stays to end the screen and the sound server it started. The app runs
# in the background so that a signal to the script (a kill, a service manager's stop) reaches
# the app too: bash runs a trap only once its foreground command ends, which the app would not.
app_pid=""
interrupted=""
trap 'interrupted=130; [ -n "$app_pid" ] && kill -TERM "$app_pid" 2>/dev/null' INT TERM
dotnet run -c Release --project src/PadDeck -- "$@" &
app_pid=$!
# A trapped signal interrupts the wait; wait again until the app has ended, for its status.
status=0
while :; do
    wait "$app_pid" && status=0 || status=$?
    kill -0 "$app_pid" 2>/dev/null || break
done
exit "${interrupted:-$status}"
