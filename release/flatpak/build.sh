#!/usr/bin/env bash
# Builds the Flatpak from the Linux release archive:
#   release/flatpak/build.sh ARCHIVE [REPO]     (ARCHIVE: quillon-drift-VERSION-linux-x64.tar.gz)
# Needs flatpak-builder and the freedesktop runtime and SDK of the manifest from Flathub:
#   flatpak install flathub org.freedesktop.Platform//24.08 org.freedesktop.Sdk//24.08
# The module is the self-contained build as it is in the archive; nothing is compiled inside the
# sandbox. Without flatpak-builder, release/check-packages.sh runs the module's build commands into
# a plain folder and checks what they install (what CI does: the runtime is not a Debian package).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
[ $# -ge 1 ] && [ -f "$1" ] || { echo "usage: release/flatpak/build.sh ARCHIVE [REPO]" >&2; exit 2; }
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
repo=${2:-$here/../out/flatpak-repo}
command -v flatpak-builder >/dev/null || { echo "flatpak/build.sh: flatpak-builder is not installed" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp "$here/io.github.quillondrift.QuillonDrift.json" "$work/"
cp "$archive" "$work/quillon-drift-linux-x64.tar.gz"
flatpak-builder --force-clean --repo="$repo" "$work/build" "$work/io.github.quillondrift.QuillonDrift.json"
echo "flatpak/build.sh: built into $repo; flatpak build-bundle $repo quillon-drift.flatpak io.github.quillondrift.QuillonDrift"
