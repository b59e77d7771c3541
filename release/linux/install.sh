#!/bin/sh
# Installs Quillon Drift for this user: ./install.sh [--prefix DIR | DIR]   (default ~/.local)
#   PREFIX/lib/quillon-drift/                          the game
#   PREFIX/bin/quillon-drift                           the command (a link into the game folder)
#   PREFIX/share/applications/io.github.quillondrift.QuillonDrift.desktop      the menu entry
#   PREFIX/share/metainfo/io.github.quillondrift.QuillonDrift.metainfo.xml     the software centre's entry
#   PREFIX/share/icons/hicolor/NxN/apps/quillon-drift.png
# Every file and folder it makes is listed in PREFIX/lib/quillon-drift/install-manifest, which
# uninstall.sh reads to remove exactly those. Nothing outside PREFIX is touched.
set -eu

usage() {
  cat <<'EOF'
Usage: ./install.sh [--prefix DIR | DIR]

Installs Quillon Drift under DIR (default ~/.local, or $PREFIX when that is set):
  DIR/lib/quillon-drift/          the game (and uninstall.sh)
  DIR/bin/quillon-drift           the command
  DIR/share/applications/         the menu entry
  DIR/share/metainfo/             the software centre's entry
  DIR/share/icons/hicolor/        the icon
For all users: sudo ./install.sh --prefix /usr/local

  --prefix DIR   install under DIR (a bare DIR does the same)
  -h, --help     show this help and install nothing
EOF
}
prefix=
given=
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --prefix|--prefix=*)
      if [ "$1" = --prefix ]; then
        [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder (try --help)" >&2; exit 2; }
        value=$2; shift 2
      else
        value=${1#--prefix=}; shift
      fi
      # "--prefix --help" is a forgotten folder, not a folder named --help.
      case "$value" in -*) echo "install.sh: --prefix needs a folder, not '$value' (try --help)" >&2; exit 2 ;; esac
      ;;
    --) shift; [ $# -gt 0 ] || break; value=$1; shift ;;
    -*) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
    *) value=$1; shift ;;
  esac
  [ -z "$given" ] || { echo "install.sh: one prefix only, got '$prefix' and '$value' (try --help)" >&2; exit 2; }
  [ -n "$value" ] || { echo "install.sh: the prefix is empty (try --help)" >&2; exit 2; }
  given=1; prefix=$value
done

here=$(cd "$(dirname "$0")" && pwd)
[ -n "$given" ] || prefix=${PREFIX:-${HOME:?HOME is not set}/.local}
case "$prefix" in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
# The menu entry's Exec line quotes the path; refuse the few characters that would need escaping there.
case "$prefix" in
  *'"'*|*'`'*|*'$'*|*'\'*|*'%'*|*"
"*) echo "install.sh: the prefix may not contain quotes, backticks, \$, \\, % or a line break: $prefix" >&2; exit 2 ;;
esac
[ -x "$here/game/quillon-drift" ] || { echo "install.sh: run it from the unpacked archive (game/ is missing next to it)" >&2; exit 1; }

lib="$prefix/lib/quillon-drift"
manifest="$lib/install-manifest"
id=io.github.quillondrift.QuillonDrift
apps="$prefix/share/applications"
desktop="$apps/$id.desktop"
metainfo_dir="$prefix/share/metainfo"
metainfo="$metainfo_dir/$id.metainfo.xml"
launcher="$prefix/bin/quillon-drift"

# An earlier install goes first, so an update leaves nothing of the old version behind.
if [ -f "$manifest" ]; then
  sh "$here/uninstall.sh" "$prefix" >/dev/null
fi
# Never overwrite what is not ours.
for f in "$lib" "$launcher" "$desktop" "$metainfo"; do
  if [ -e "$f" ] || [ -L "$f" ]; then
    echo "install.sh: $f exists and was not installed by this script; move it away first" >&2
    exit 1
  fi
done
for dir in "$here"/icons/*x*; do
  size=${dir##*/}
  f="$prefix/share/icons/hicolor/$size/apps/quillon-drift.png"
  if [ -e "$f" ] || [ -L "$f" ]; then
    echo "install.sh: $f exists and was not installed by this script; move it away first" >&2
    exit 1
  fi
done

list=$(mktemp)
trap 'rm -f "$list"' EXIT
# mkdir -p that notes each folder it creates, outermost first.
makedir() {
  [ -d "$1" ] && return 0
  makedir "$(dirname "$1")"
  mkdir "$1"
  echo "d $1" >>"$list"
}

makedir "$lib"
cp -R "$here/game/." "$lib/"
(cd "$lib" && find . -mindepth 1 | sort) | while IFS= read -r p; do
  p=${p#./}
  if [ -d "$lib/$p" ] && [ ! -L "$lib/$p" ]; then echo "d $lib/$p"; else echo "f $lib/$p"; fi
done >>"$list"
# The licences go with the game.
for f in LICENSE.txt THIRD-PARTY-NOTICES.txt; do
  [ -f "$here/$f" ] || continue
  cp "$here/$f" "$lib/$f"
  echo "f $lib/$f" >>"$list"
done
cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod +x "$lib/uninstall.sh"
echo "f $lib/uninstall.sh" >>"$list"

makedir "$prefix/bin"
ln -s "$lib/quillon-drift" "$launcher"
echo "f $launcher" >>"$list"

makedir "$apps"
sed "s|@LAUNCHER@|$launcher|g" "$here/$id.desktop.in" >"$desktop"
echo "f $desktop" >>"$list"

# Beside the menu entry, so software centres list the game with its description and screenshots.
makedir "$metainfo_dir"
cp "$here/$id.metainfo.xml" "$metainfo"
echo "f $metainfo" >>"$list"

for dir in "$here"/icons/*x*; do
  size=${dir##*/}
  to="$prefix/share/icons/hicolor/$size/apps"
  makedir "$to"
  cp "$dir/quillon-drift.png" "$to/quillon-drift.png"
  echo "f $to/quillon-drift.png" >>"$list"
done

echo "f $manifest" >>"$list"
cp "$list" "$manifest"

echo "Quillon Drift is installed in $lib."
echo "Start it from the applications menu (Games), or run: $launcher"
case ":${PATH:-}:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH; the menu entry works all the same.)" ;; esac
echo "To remove it: $lib/uninstall.sh"
