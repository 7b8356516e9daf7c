#!/usr/bin/env bash
# Installs PadDeck for the desktop: a self-contained build (no .NET needed to run it), a launcher,
# a desktop entry with its icon, and AppStream metadata.
#
#   scripts/install.sh [--prefix DIR]               install under DIR (default ~/.local)
#   scripts/install.sh --uninstall [--prefix DIR]   remove exactly what the install put there
#
# The player's data (settings, saved samples, recordings) lives elsewhere and is never touched.
set -euo pipefail
source "$(dirname "$0")/lib/stage.sh"

prefix="$HOME/.local"
mode=install
skip_checks=0
usage() { sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; }
while [ $# -gt 0 ]; do
    case "$1" in
        --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix="$2"; shift 2 ;;
        --prefix=*) prefix="${1#--prefix=}"; shift ;;
        --uninstall) mode=uninstall; shift ;;
        --skip-checks) skip_checks=1; shift ;;
        -h|--help) usage; exit 0 ;;
        *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
    esac
done
mkdir -p "$prefix"
prefix="$(cd "$prefix" >/dev/null && pwd)"
manifest="$prefix/lib/paddeck/install-manifest.txt"

uninstall() {
    if [ ! -f "$manifest" ]; then
        echo "PadDeck is not installed under $prefix (no $manifest)." >&2
        return 0
    fi
    local path count=0 listed
    listed="$(cat "$manifest")"
    # Files first, then the folders the install made, deepest first, each only if now empty.
    while IFS= read -r path; do
        [ -n "$path" ] || continue
        case "$path" in
            dir\ *) ;;
            *) if [ -f "$prefix/$path" ] || [ -L "$prefix/$path" ]; then rm -f "$prefix/$path"; count=$((count + 1)); fi ;;
        esac
    done <<<"$listed"
    grep '^dir ' <<<"$listed" | sed 's/^dir //' | sort -r | while IFS= read -r path; do
        rmdir "$prefix/$path" 2>/dev/null || true
    done
    rm -f "$manifest"
    rmdir "$prefix/lib/paddeck" 2>/dev/null || true
    echo "PadDeck removed from $prefix ($count files). Your settings, samples and recordings are kept."
}

if [ "$mode" = uninstall ]; then
    uninstall
    exit 0
fi

command -v dotnet >/dev/null 2>&1 || {
    echo "Installing from source needs the .NET 10 SDK (dotnet) to build PadDeck once; the installed app does not." >&2
    exit 1
}
if [ "$skip_checks" = 0 ]; then
    mapfile -t missing < <(missing_packages)
    if [ ${#missing[@]} -gt 0 ]; then
        echo "PadDeck needs system libraries this machine does not have. Install them with:" >&2
        echo "    sudo apt-get install ${missing[*]}" >&2
        echo "then run this again (or pass --skip-checks to install anyway)." >&2
        exit 1
    fi
fi

# A new install replaces an old one cleanly: what the old one listed goes first.
[ -f "$manifest" ] && uninstall >/dev/null

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
echo "Building PadDeck $(paddeck_version) for $prefix ..."
stage_tree "$stage" "$prefix/bin/paddeck"

# Record the folders this install creates (so uninstall removes only those), then copy.
list="$stage/manifest"
: >"$list"
(cd "$stage" && find . -mindepth 1 -type d | sed 's|^\./||' | sort) | while IFS= read -r d; do
    [ -d "$prefix/$d" ] || echo "dir $d" >>"$list"
done
(cd "$stage" && find . -type f ! -name manifest | sed 's|^\./||' | sort) >>"$list"
(cd "$stage" && tar --exclude=./manifest -cf - .) | (cd "$prefix" && tar -xf -)
echo "lib/paddeck/install-manifest.txt" >>"$list"
cp "$list" "$manifest"

size="$(du -sh "$prefix/lib/paddeck" | cut -f1)"
echo "PadDeck installed under $prefix ($size): run 'paddeck' or find it in the application menu."
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "Note: $prefix/bin is not on your PATH; the menu entry works regardless." ;; esac
