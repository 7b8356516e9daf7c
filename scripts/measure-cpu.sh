#!/usr/bin/env bash
# Measures the play screen's CPU use, as a share of one core: idle, then with music playing
# and the effects panel (spectrum) open. Runs the built app on a private virtual screen with a
# PulseAudio null sink, software GL, the way a player without a GPU would run it. Per busy
# thread it gives its share and how often it woke a second. On a shared machine pin it to
# quiet cores (everything it starts inherits that): taskset -c 13,14 scripts/measure-cpu.sh
#   scripts/measure-cpu.sh [seconds per phase]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-20}"
scripts/deps.sh test
# PADDECK_APP=path measures that build (another branch's, say) as it is.
if [ -z "${PADDECK_APP:-}" ]; then dotnet build src/PadDeck -c Release -v quiet -nologo >/dev/null; fi
app="${PADDECK_APP:-$PWD/src/PadDeck/bin/Release/net10.0/PadDeck}"
dir="$(mktemp -d /tmp/paddeck-cpu-XXXX)"
display=:$((200 + RANDOM % 50))
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; sleep 0.5; rm -rf "$dir"; }
trap cleanup EXIT

Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
pids+=($!)
export PULSE_SERVER="unix:$dir/pulse-native" PULSE_RUNTIME_PATH="$dir/pulse-run" XDG_RUNTIME_DIR="$dir" HOME="$dir"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disable-shm=yes \
    --load="module-null-sink sink_name=pads rate=48000 format=float32le channels=2" \
    --load="module-native-protocol-unix socket=$dir/pulse-native auth-anonymous=1" >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 100); do pactl info >/dev/null 2>&1 && [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
pactl set-default-sink pads
sox -n -r 44100 -c 2 -b 16 "$dir/music.wav" synth 120 sine 220 vol 0.3

export DISPLAY="$display" SDL_AUDIO_DRIVER=pulseaudio SDL_VIDEO_DRIVER=x11
PADDECK_LOG_STDOUT=1 PADDECK_DATA_DIR="$dir/data" PADDECK_MUSIC_DIR="$dir/music" PADDECK_AUDIO_FRAMES="${PADDECK_AUDIO_FRAMES:-}" PADDECK_START_SCENE=1 PADDECK_GC_REPORT="$dir/gc.txt" PADDECK_FRAME_STATS=1 "$app" >"$dir/log.txt" 2>&1 &
app_pid=$!
pids+=($app_pid)
for _ in $(seq 300); do grep -q "^Loading Ad: " "$dir/log.txt" && break; sleep 0.1; done
sleep 3

# Per thread: "name ticks wakeups" lines (user + system time, context switches), summed over
# threads of the same name. A thread that dies between the listing and the read is left out.
threads() {
    for t in /proc/"$app_pid"/task/*; do
        name=$(tr ' ' _ <"$t/comm" 2>/dev/null) || continue
        ticks=$(awk '{print $14 + $15}' "$t/stat" 2>/dev/null) || continue
        switches=$(awk '/ctxt_switches/ {n += $2} END {print n + 0}' "$t/status" 2>/dev/null) || continue
        echo "$name $ticks $switches"
    done | awk '{n[$1] += $2; w[$1] += $3} END {for (k in n) print k, n[k], w[k]}'
}
share() { # seconds -> percent of one core over that time, then the busiest threads (and their wake-ups a second)
    local t0 t1 before after
    local opened
    opened=$(grep -c "^audio: .* frames per period granted" "$dir/log.txt" || true)
    before=$(threads); t0=$(date +%s.%N); sleep "$1"; t1=$(date +%s.%N); after=$(threads)
    # A device opened anew (a raised period) has new threads whose counts start again: say so.
    if [ "$(grep -c "^audio: .* frames per period granted" "$dir/log.txt" || true)" != "$opened" ]; then
        printf "the device was opened again during this phase, the figure is not whole: "
    fi
    awk -v hz="$(getconf CLK_TCK)" -v t="$(awk -v a="$t0" -v b="$t1" 'BEGIN{print b-a}')" '
        NR == FNR { b[$1] = $2; bw[$1] = $3; next }
        { d = $2 - b[$1]; total += d; if (d > 0) { per[$1] = d; woke[$1] = ($3 - bw[$1]) / t } }
        END {
            printf "%.1f %% of one core (", 100 * total / hz / t
            n = 0
            for (k in per) if (100 * per[k] / hz / t >= 0.5) { printf "%s%s %.1f, %d/s", (n++ ? "; " : ""), k, 100 * per[k] / hz / t, woke[k] }
            printf ")"
        }' <(echo "$before") <(echo "$after")
}
echo "idle play screen:                 $(share "$seconds")"

click() { xdotool mousemove "$1" "$2" sleep 0.05 click 1; }
for _ in $(seq 20); do
    click 166 178; sleep 2
    win=$(xdotool search --name audio 2>/dev/null | head -1 || true)
    [ -n "$win" ] && break
done
[ -n "${win:-}" ] || { echo "the file dialog did not open" >&2; exit 1; }
sleep 0.7
xdotool windowfocus --sync "$win" key --window "$win" ctrl+l
sleep 0.4
xdotool type --delay 15 "$dir/music.wav"
sleep 0.3
xdotool key Return
sleep 3
echo "music playing:                    $(share "$seconds")"
click 166 360
sleep 2
echo "music playing, effects panel open: $(share "$seconds")"
kill -TERM "$app_pid"
for _ in $(seq 100); do [ -s "$dir/gc.txt" ] && break; sleep 0.1; done
cat "$dir/gc.txt" 2>/dev/null || true
grep "^window: " "$dir/log.txt" || true
# The device period sets how often the audio threads wake; an underrun raises it.
grep -E "^audio: .*(granted|raising)" "$dir/log.txt" || true
for _ in $(seq 50); do grep -q "^frames: " "$dir/log.txt" && break; sleep 0.1; done
grep "^frames: " "$dir/log.txt" || true
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc --all) cores (this run on $(nproc))"
