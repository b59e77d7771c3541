#!/usr/bin/env bash
# What a player does with the Linux archive, checked end to end (CI runs it on every run):
# build the archive, unpack it into an empty folder, install it into a fresh prefix, start the
# installed game from its menu entry with no .NET on the PATH (headless on level 1 with a shot,
# then once in a window under a virtual display), validate the menu entry, uninstall, and check
# that nothing is left behind.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
fail() { echo "check-install: $*" >&2; exit 1; }

RELEASE_OUT="$tmp/out" "$root/release/build.sh" linux-x64
archive=$(ls "$tmp"/out/quillon-drift-*-linux-x64.tar.gz)
version=$(dotnet msbuild "$root/src/Game.Desktop/Game.Desktop.csproj" -getProperty:Version)
[ "$(basename "$archive")" = "quillon-drift-$version-linux-x64.tar.gz" ] || fail "archive name $(basename "$archive") does not carry version $version"

mkdir "$tmp/unpacked" "$tmp/home" "$tmp/empty-path"
tar -C "$tmp/unpacked" -xzf "$archive"
pkg="$tmp/unpacked/quillon-drift-$version-linux-x64"
# A prefix with a space in it, which does not exist yet: install must make it and uninstall remove it.
prefix="$tmp/the prefix"
HOME="$tmp/home" "$pkg/install.sh" "$prefix"

desktop="$prefix/share/applications/quillon-drift.desktop"
desktop-file-validate "$desktop"
for size in 16 22 24 32 48 64 128 256 512; do
  icon="$prefix/share/icons/hicolor/${size}x${size}/apps/quillon-drift.png"
  [ -f "$icon" ] || fail "icon $icon missing"
  # A PNG's width and height are the big-endian words at bytes 16 and 20.
  read -r w0 w1 w2 w3 h0 h1 h2 h3 < <(od -An -tu1 -j16 -N8 "$icon")
  [ $(( (w0 << 24) | (w1 << 16) | (w2 << 8) | w3 )) = "$size" ] && [ $(( (h0 << 24) | (h1 << 16) | (h2 << 8) | h3 )) = "$size" ] \
    || fail "icon $icon is not ${size}x${size}"
done

# The launcher as the menu starts it; no dotnet can be found on this PATH.
exe=$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$desktop")
[ -x "$exe" ] || fail "the menu entry's Exec '$exe' is not an installed program"
PATH="$tmp/empty-path" command -v dotnet >/dev/null 2>&1 && fail "dotnet is still on the PATH"
run() { env -u DOTNET_ROOT -u XDG_DATA_HOME PATH="$tmp/empty-path" HOME="$tmp/home" "$@"; }

[ "$(run "$exe" --version)" = "quillon-drift $version" ] || fail "--version does not print $version"
run "$exe" --headless --level 1 --seed 3 --shoot 0,3 --state-out "$tmp/state.json"
grep -q '"movesLeft"' "$tmp/state.json" || fail "the headless run wrote no state"
[ -f "$tmp/home/.local/share/quillon-drift/player.db" ] || fail "the player's data is not in ~/.local/share/quillon-drift"
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" env -u DOTNET_ROOT -u XDG_DATA_HOME PATH="$tmp/empty-path" HOME="$tmp/home" \
    "$exe" --level 1 --screenshot "$tmp/shot.png" --quit-after 1 --screenshot-after 0.5 2>/dev/null
  [ -s "$tmp/shot.png" ] || fail "the installed game showed no window"
fi

# Uninstall from the installed copy; the prefix must be gone entirely, the player's data kept.
"$prefix/lib/quillon-drift/uninstall.sh" "$prefix"
if [ -e "$prefix" ]; then
  find "$prefix" >&2
  fail "uninstall left the above behind"
fi
[ -f "$tmp/home/.local/share/quillon-drift/player.db" ] || fail "uninstall removed the player's data"
echo "check-install: the Linux archive $(basename "$archive") installs, runs without .NET and uninstalls cleanly"
