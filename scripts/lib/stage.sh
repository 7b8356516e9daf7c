# Shared by install.sh and package-deb.sh: publishes PadDeck and lays out the files a desktop
# install holds, under a staging root that mirrors the final prefix. Sourced, not run.

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"

# The release, from the one place the build keeps it.
paddeck_version() {
    dotnet msbuild "$repo_root/src/PadDeck/PadDeck.csproj" -getProperty:Version -nologo | tr -d '[:space:]'
}

# Native libraries PadDeck loads at run time, as "soname debian-package what-for".
native_libraries=(
    "libsndfile.so.1 libsndfile1 reading audio files"
    "librtmidi.so.6 librtmidi6 MIDI pad controllers"
    "libfontconfig.so.1 fontconfig finding a font"
    "libpulse.so.0 libpulse0 sound through PulseAudio/PipeWire"
    "libX11.so.6 libx11-6 the window on X11"
    "libGL.so.1 libgl1 drawing"
)

# Prints the Debian packages of the libraries (and the font) this machine lacks.
missing_packages() {
    local cache line so pkg
    cache="$(ldconfig -p 2>/dev/null || true)"
    for line in "${native_libraries[@]}"; do
        read -r so pkg _ <<<"$line"
        grep -qF "$so " <<<"$cache" || printf '%s\n' "$pkg"
    done
    if ! command -v fc-match >/dev/null 2>&1 || ! fc-match -f '%{file}' sans 2>/dev/null | grep -qiE '\.(ttf|otf)$'; then
        printf '%s\n' fonts-dejavu-core
    fi
}

# stage_tree STAGE EXEC: publishes into STAGE/lib/paddeck and writes the launcher, desktop entry,
# icons and AppStream metadata under STAGE; EXEC is what the desktop entry runs.
stage_tree() {
    local stage="$1" exec_path="$2" version artifacts
    version="$(paddeck_version)"
    artifacts="$(mktemp -d)"
    # Own build folders, so an install never touches the working tree's bin/ and obj/.
    dotnet publish "$repo_root/src/PadDeck/PadDeck.csproj" -c Release -r linux-x64 --self-contained true \
        -p:PublishReadyToRun=true -p:DebugType=none --artifacts-path "$artifacts" \
        -o "$stage/lib/paddeck" -nologo -v quiet >"$artifacts/publish.log" 2>&1 || {
        cat "$artifacts/publish.log" >&2
        rm -rf "$artifacts"
        echo "PadDeck could not be built for installing (see above)." >&2
        return 1
    }
    rm -rf "$artifacts"

    install -d "$stage/bin" "$stage/share/applications" "$stage/share/metainfo" \
        "$stage/share/icons/hicolor/scalable/apps"
    cat >"$stage/bin/paddeck" <<'LAUNCH'
#!/bin/sh
# PadDeck's launcher: the app lives beside this folder, in ../lib/paddeck.
here=$(dirname "$(readlink -f "$0")")
exec "$here/../lib/paddeck/PadDeck" "$@"
LAUNCH
    chmod 755 "$stage/bin/paddeck"

    sed -e "s|@EXEC@|$exec_path|g" "$repo_root/assets/desktop/paddeck.desktop.in" \
        >"$stage/share/applications/paddeck.desktop"
    sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$(git -C "$repo_root" log -1 --format=%cs 2>/dev/null || date +%F)|g" \
        "$repo_root/assets/desktop/paddeck.metainfo.xml.in" >"$stage/share/metainfo/paddeck.metainfo.xml"
    chmod 644 "$stage/share/applications/paddeck.desktop" "$stage/share/metainfo/paddeck.metainfo.xml"

    install -m 644 "$repo_root/assets/icons/paddeck.svg" "$stage/share/icons/hicolor/scalable/apps/paddeck.svg"
    local size
    for size in 16 24 32 48 64 128 256 512; do
        install -d "$stage/share/icons/hicolor/${size}x${size}/apps"
        install -m 644 "$repo_root/assets/icons/paddeck-$size.png" \
            "$stage/share/icons/hicolor/${size}x${size}/apps/paddeck.png"
    done
}
