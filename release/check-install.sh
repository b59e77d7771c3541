#!/usr/bin/env bash
# What a player does with the Linux archive, checked end to end (CI runs it on every run):
# build the archive (or take it from $RELEASE_ARCHIVES, a folder release/build.sh filled), unpack
# it into an empty folder, try install.sh's options, install it into a fresh prefix, start the
# installed game from its menu entry with no .NET on the PATH (headless on level 1 with a shot,
# then once in a window under a virtual display, whose X11 class must be the menu entry's
# StartupWMClass), validate the menu entry and the metainfo, uninstall, and check that nothing is
# left behind.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
fail() { echo "check-install: $*" >&2; exit 1; }

version=$(dotnet msbuild "$root/src/Game.Desktop/Game.Desktop.csproj" -getProperty:Version)
if [ -n "${RELEASE_ARCHIVES:-}" ]; then
  archive="$RELEASE_ARCHIVES/quillon-drift-$version-linux-x64.tar.gz"
else
  RELEASE_OUT="$tmp/out" "$root/release/build.sh" linux-x64
  archive=$(ls "$tmp"/out/quillon-drift-*-linux-x64.tar.gz)
fi
[ -f "$archive" ] || fail "no Linux archive $archive"
id=io.github.quillondrift.QuillonDrift
[ "$(basename "$archive")" = "quillon-drift-$version-linux-x64.tar.gz" ] || fail "archive name $(basename "$archive") does not carry version $version"

mkdir "$tmp/unpacked" "$tmp/home" "$tmp/empty-path"
tar -C "$tmp/unpacked" -xzf "$archive"
pkg="$tmp/unpacked/quillon-drift-$version-linux-x64"
# The options: help installs nothing; a dashed word is refused with status 2, never taken for a folder.
for script in install.sh uninstall.sh; do
  (cd "$tmp/unpacked" && HOME="$tmp/home" "$pkg/$script" --help) >"$tmp/help.txt" || fail "$script --help failed"
  grep -q -- "--prefix DIR" "$tmp/help.txt" || fail "$script --help does not name --prefix DIR"
  for bad in -h-typo --bogus -x "--prefix" "--prefix --help" "one two"; do
    set +e
    # shellcheck disable=SC2086
    (cd "$tmp/unpacked" && HOME="$tmp/home" "$pkg/$script" $bad) >/dev/null 2>"$tmp/err.txt"
    status=$?
    set -e
    [ "$status" = 2 ] || fail "$script $bad exited $status, not 2"
    [ -s "$tmp/err.txt" ] || fail "$script $bad said nothing on standard error"
  done
done
[ -z "$(ls -A "$tmp/home")" ] && [ "$(ls "$tmp/unpacked")" = "quillon-drift-$version-linux-x64" ] \
  || fail "an install.sh or uninstall.sh option check installed something"
# --prefix DIR installs there; uninstall --prefix DIR removes it.
HOME="$tmp/home" "$pkg/install.sh" --prefix "$tmp/by-option" >/dev/null
[ -x "$tmp/by-option/bin/quillon-drift" ] || fail "install.sh --prefix DIR did not install under DIR"
HOME="$tmp/home" "$pkg/uninstall.sh" --prefix "$tmp/by-option" >/dev/null
[ ! -e "$tmp/by-option" ] || fail "uninstall.sh --prefix DIR left $tmp/by-option"

# A prefix with a space in it, which does not exist yet: install must make it and uninstall remove it.
prefix="$tmp/the prefix"
HOME="$tmp/home" "$pkg/install.sh" "$prefix"

desktop="$prefix/share/applications/$id.desktop"
desktop-file-validate "$desktop"
metainfo="$prefix/share/metainfo/$id.metainfo.xml"
[ -f "$metainfo" ] || fail "no metainfo at $metainfo"
appstreamcli validate --no-net "$metainfo" >"$tmp/as.txt" || { cat "$tmp/as.txt" >&2; fail "the installed metainfo is not valid"; }
for f in LICENSE.txt THIRD-PARTY-NOTICES.txt; do
  [ -s "$prefix/lib/quillon-drift/$f" ] || fail "the installed game has no $f"
done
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
  # Docks group the window with its menu entry by the X11 class: read it off the real window.
  for tool in xdotool xprop; do
    command -v "$tool" >/dev/null 2>&1 || fail "reading the window's class needs $tool (apt-get install xdotool x11-utils)"
  done
  wmclass=$(sed -n 's/^StartupWMClass=//p' "$desktop")
  [ "$wmclass" = "$id" ] || fail "the menu entry's StartupWMClass is '$wmclass', not $id"
  cat >"$tmp/wmclass.sh" <<'EOF'
"$@" --level 1 --quit-after 20 >/dev/null 2>&1 &
game=$!
for _ in $(seq 100); do
  window=$(xdotool search --pid "$game" --name '^Quillon Drift$' 2>/dev/null | head -1)
  [ -n "$window" ] && break
  sleep 0.2
done
[ -n "$window" ] && xprop -id "$window" WM_CLASS
kill "$game" 2>/dev/null
wait "$game" 2>/dev/null || true
EOF
  got=$(xvfb-run -a -s "-screen 0 1280x1024x24" env -u DOTNET_ROOT -u XDG_DATA_HOME PATH="$tmp/empty-path:/usr/bin:/bin" HOME="$tmp/home" \
    bash "$tmp/wmclass.sh" "$exe")
  [ "$got" = "WM_CLASS(STRING) = \"$id\", \"$id\"" ] || fail "the window's class is not the menu entry's StartupWMClass $id: ${got:-no window found}"
fi

# Uninstall from the installed copy; the prefix must be gone entirely, the player's data kept.
"$prefix/lib/quillon-drift/uninstall.sh" "$prefix"
if [ -e "$prefix" ]; then
  find "$prefix" >&2
  fail "uninstall left the above behind"
fi
[ -f "$tmp/home/.local/share/quillon-drift/player.db" ] || fail "uninstall removed the player's data"
echo "check-install: the Linux archive $(basename "$archive") installs, runs without .NET and uninstalls cleanly"
