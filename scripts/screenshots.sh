#!/usr/bin/env bash
# Makes the screenshots in docs/ from the built app on a virtual screen of its own:
# the start menu, and the play screen with bank B armed, three loop layers playing and a
# recording running, in both themes, at 1280x720, 1920x1080 and 1024x768, with and without
# the effects panel.
#
#     scripts/screenshots.sh [out-dir]      (default: docs)
#
# Everything is driven through the UI by widget name (PADDECK_WIDGET_MAP), so the shots show
# what a player would get; nothing here reaches into the app's state.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$(realpath -m "${1:-docs}")
mkdir -p "$out"

dotnet build PadDeck.sln -c Release -v q -nologo >/dev/null
app="$root/src/PadDeck/bin/Release/net10.0/PadDeck"

scratch=$(mktemp -d "${TMPDIR:-/tmp}/paddeck-shots.XXXXXX")
xvfb_pid="" pulse_pid="" app_pid=""
cleanup() {
    for pid in $app_pid $pulse_pid $xvfb_pid; do
        kill "$pid" 2>/dev/null && wait "$pid" 2>/dev/null || true
    done
    rm -rf "$scratch"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# A private desk: its own home, runtime folder, screen and silent sound server.
mkdir -p "$scratch/home" "$scratch/run" "$scratch/data" "$scratch/music"
export HOME="$scratch/home" XDG_RUNTIME_DIR="$scratch/run"
n=97
while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp -noreset >"$scratch/xvfb.log" 2>&1 &
xvfb_pid=$!
export DISPLAY=":$n"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disable-shm=yes \
    --load="module-null-sink sink_name=pads rate=48000 channels=2" \
    --load="module-native-protocol-unix socket=$scratch/pulse-native auth-anonymous=1" >"$scratch/pulse.log" 2>&1 &
pulse_pid=$!
export PULSE_SERVER="unix:$scratch/pulse-native"

map="$scratch/map.json"

fail() { echo "screenshots: $*" >&2; [ -s "$map" ] && jq -r '"shown: " + ([.[] | .name + (if .text != "" then "(" + .text + ")" else "" end)] | join(" "))' "$map" >&2; exit 1; }

# wait_for WHAT SECONDS COMMAND...: polls until the command succeeds.
wait_for() {
    local what=$1 seconds=$2; shift 2
    local end=$((SECONDS + seconds))
    until "$@"; do
        [ $SECONDS -lt $end ] || fail "$what did not happen"
        [ -z "$app_pid" ] || kill -0 "$app_pid" 2>/dev/null || fail "the app quit while waiting for $what"
        sleep 0.1
    done
}

# shown NAME [TEXT-REGEX]: the widget is in the live map (and its text matches).
shown() {
    [ -s "$map" ] && jq -e --arg n "$1" --arg t "${2:-}" \
        'any(.[]; .name == $n and (.text | test($t; "i")))' "$map" >/dev/null 2>&1
}

# Where a widget's centre is on the screen.
spot() {
    local wid x y
    wid=$(xdotool search --pid "$app_pid" --onlyvisible 2>/dev/null | head -1)
    [ -n "$wid" ] || fail "no window"
    eval "$(xdotool getwindowgeometry --shell "$wid")"
    x=$X y=$Y
    jq -r --arg n "$1" --argjson x "$x" --argjson y "$y" \
        'first(.[] | select(.name == $n)) | "\($x + ((.x + .w / 2) | floor)) \($y + ((.y + .h / 2) | floor))"' "$map"
}

# Adverts, the rating prompt and the keyboard offer come up on their own; close them by name.
dismiss() {
    local name
    for name in advert_close review_later closePannelKeybord; do
        if shown "$name"; then
            click_now "$name"
            wait_for "$name to close" 10 not_shown "$name"
        fi
    done
}
not_shown() { ! shown "$@"; }

click_now() {
    local at
    at=$(spot "$1")
    [ -n "$at" ] || fail "$1 is not on the screen"
    # shellcheck disable=SC2086
    xdotool mousemove $at sleep 0.05 click 1
}

click() {
    wait_for "$1 to show" 30 shown "$1"
    dismiss
    click_now "$1"
}

# click_until NAME WIDGET [TEXT]: clicks and waits for the answer on the screen.
click_until() {
    local name=$1; shift
    click "$name"
    wait_for "$* after $name" 15 shown "$@"
}

start_app() {
    rm -f "$map"
    PADDECK_WINDOW_SIZE=$1 PADDECK_WIDGET_MAP="$map" PADDECK_DATA_DIR="$scratch/data" \
        PADDECK_MUSIC_DIR="$scratch/music" SDL_VIDEO_DRIVER=x11 SDL_AUDIO_DRIVER=pulseaudio \
        "$app" >>"$scratch/app.log" 2>&1 &
    app_pid=$!
    wait_for "the start menu" 60 shown start_button
}

stop_app() {
    kill "$app_pid" 2>/dev/null || true
    wait "$app_pid" 2>/dev/null || true
    app_pid=""
}

shoot() {
    local wid
    dismiss
    # A frame for the last change to reach the screen.
    sleep 0.3
    wid=$(xdotool search --pid "$app_pid" --onlyvisible | head -1)
    import -window "$wid" "$scratch/shot.png"
    mv "$scratch/shot.png" "$out/$1"
    echo "screenshots: $out/$1" >&2
}

hit() {
    local pad
    for pad in "$@"; do click "PAD_$pad"; sleep 0.12; done
}

# Bank B playing and armed, three loop layers going round, a recording running.
play_screen() {
    click_until start_button PAD_1
    wait_for "the sound device" 30 not_shown outputNotice
    click_until CustomConfigureB CustomConfigureB 'playing'
    local at
    at=$(spot CustomConfigureB)
    # shellcheck disable=SC2086
    xdotool mousemove $at mousedown 1
    # The bank arms on release, once the countdown says so.
    wait_for "the hold countdown" 10 shown remainTime 'release|relese'
    xdotool mouseup 1
    wait_for "bank B armed" 10 shown CustomConfigureB 'armed'
    click_until ROLLING ROLLING Recording
    hit 1 3 5 1 3 5
    click_until ROLLING ROLLING Looping
    click_until ROLLING ROLLING Overdub
    hit 2 4 2 4
    click_until ROLLING ROLLING Looping
    click_until ROLLING ROLLING Overdub
    hit 6 7 8
    click_until ROLLING ROLLING Looping
    wait_for "three layers" 5 shown ROLLING_TEXT '^3$'
    click_until Do_you_want_to_recode RECODE_STATE_CHACKER
    click_until RECODE_STATE_CHACKER Do_you_want_to_recode 'Stop'
    # A couple of seconds on the recording's clock.
    wait_for "the recording clock" 10 shown RecordingTime '0[2-9]$'
}

effects() {
    click_until pannelcontrol closePannelEQ
}

for theme in 1 2; do
    start_app 1280x720
    if [ "$theme" = 1 ]; then shoot menu.png; fi
    click_until theme_button "Activate_theme_0$theme"
    click_until "Activate_theme_0$theme" "theme_0${theme}_text" ACTIVATED
    play_screen
    shoot "play-theme$theme.png"
    effects
    shoot "play-theme$theme-1280x720-effects.png"
    stop_app

    start_app 1920x1080
    play_screen
    shoot "play-theme$theme-1920x1080.png"
    stop_app

    start_app 1024x768
    play_screen
    shoot "play-theme$theme-1024x768.png"
    effects
    shoot "play-theme$theme-1024x768-effects.png"
    stop_app
done
