#!/usr/bin/env bash
# Installs the system packages PadDeck and its tests use, when they are missing.
# Debian/Ubuntu only; elsewhere it says what to install and carries on.
set -euo pipefail

want_run=(fontconfig fonts-dejavu-core libgl1 libegl1 libgl1-mesa-dri libx11-6 libxext6 libxrandr2
          libxcursor1 libxi6 libxss1 libxkbcommon0 libxfixes3 libpulse0 zenity libsndfile1 librtmidi6)
want_test=(xvfb xauth xdotool libxtst6 pulseaudio pulseaudio-utils sox lame vorbis-tools flac opus-tools ffmpeg imagemagick jackd2
           desktop-file-utils appstream librtmidi-dev gcc)

mode="${1:-run}"
pkgs=("${want_run[@]}")
[ "$mode" = "test" ] && pkgs+=("${want_test[@]}")
# Anything a fresh machine may lack for the SDK itself.
command -v dotnet >/dev/null 2>&1 || { echo "PadDeck needs the .NET 10 SDK (dotnet) on PATH." >&2; exit 1; }

if ! command -v dpkg-query >/dev/null 2>&1; then
    echo "deps: not a Debian system; please install: ${pkgs[*]}" >&2
    exit 0
fi
missing=()
for p in "${pkgs[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

sudo=""
[ "$(id -u)" -ne 0 ] && sudo="sudo"
echo "deps: installing ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
# jackd2 asks whether to allow real-time priority; the tests' dummy server needs none.
if command -v debconf-set-selections >/dev/null 2>&1; then
    echo "jackd2 jackd/tweak_rt_limits boolean false" | $sudo debconf-set-selections || true
fi
$sudo apt-get update -qq >/dev/null
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
