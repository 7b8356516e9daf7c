#!/usr/bin/env bash
# Builds paddeck_<version>_amd64.deb from the same published tree as install.sh, installing under
# /usr, with Depends on the Debian libraries PadDeck loads.
#
#   scripts/package-deb.sh [--out DIR]     (default: dist/)
#   sudo apt-get install ./dist/paddeck_<version>_amd64.deb
set -euo pipefail
source "$(dirname "$0")/lib/stage.sh"

out="$repo_root/dist"
while [ $# -gt 0 ]; do
    case "$1" in
        --out) [ $# -ge 2 ] || { echo "package-deb.sh: --out needs a folder" >&2; exit 2; }; out="$2"; shift 2 ;;
        -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "package-deb.sh: unknown option '$1'" >&2; exit 2 ;;
    esac
done
command -v dpkg-deb >/dev/null 2>&1 || { echo "package-deb.sh needs dpkg-deb (Debian's dpkg)." >&2; exit 1; }

version="$(paddeck_version)"
root="$(mktemp -d)"
trap 'rm -rf "$root"' EXIT
echo "Building PadDeck $version for /usr ..."
stage_tree "$root/usr" "paddeck"
# Debian keeps the icon sizes and metadata where the stage put them; docs go to their own place.
install -d "$root/usr/share/doc/paddeck"
install -m 644 "$repo_root/README.md" "$root/usr/share/doc/paddeck/README.md"

install -d "$root/DEBIAN"
installed_kb="$(du -sk "$root/usr" | cut -f1)"
cat >"$root/DEBIAN/control" <<CONTROL
Package: paddeck
Version: $version
Architecture: amd64
Maintainer: PadDeck Studio <hello@paddeck.app>
Section: sound
Priority: optional
Installed-Size: $installed_kb
Depends: libc6, libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76, libsndfile1, librtmidi6, fontconfig, fonts-dejavu-core | fonts-liberation2, libpulse0, libx11-6, libxext6, libxrandr2, libxcursor1, libxi6, libxss1, libxkbcommon0, libxfixes3, libgl1, libegl1
Recommends: zenity
Homepage: https://paddeck.app/
Description: drum-pad instrument for the desktop
 Hit eight pads with the mouse, a touch screen, the keyboard or a MIDI pad
 controller; pick one of twenty kits or fill three sample banks with library
 sounds or your own audio files; loop up to three overdub layers; record to WAV,
 alone or mixed with a music track that plays under the pads.
CONTROL

mkdir -p "$out"
deb="$out/paddeck_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb ($(du -h "$deb" | cut -f1); $((installed_kb / 1024)) MB installed)"
