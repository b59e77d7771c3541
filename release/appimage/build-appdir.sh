#!/usr/bin/env bash
# The AppImage recipe: lays out an AppDir from the Linux release archive, and packs it into
# Quillon_Drift-VERSION-x86_64.AppImage when appimagetool is on the PATH:
#   release/appimage/build-appdir.sh ARCHIVE OUTDIR    (ARCHIVE: quillon-drift-VERSION-linux-x64.tar.gz)
# The AppDir: AppRun (starts usr/lib/quillon-drift/quillon-drift), the menu entry and the icon at
# its root (as appimagetool wants them), .DirIcon, and usr/share with the menu entry, the
# metainfo (as appimagetool's validation wants it: usr/share/metainfo/ID.appdata.xml) and the icons.
# appimagetool is not a Debian package: CI builds and checks the AppDir (release/check-packages.sh).
set -euo pipefail
[ $# -eq 2 ] && [ -f "$1" ] || { echo "usage: release/appimage/build-appdir.sh ARCHIVE OUTDIR" >&2; exit 2; }
id=io.github.quillondrift.QuillonDrift
archive=$1 out=$2
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
src=$(echo "$work"/quillon-drift-*-linux-x64)
[ -d "$src/game" ] || { echo "build-appdir.sh: $archive is not the Linux release archive" >&2; exit 1; }
version=${src##*/quillon-drift-}; version=${version%-linux-x64}
appdir="$out/QuillonDrift.AppDir"
rm -rf "$appdir"
mkdir -p "$appdir/usr/lib" "$appdir/usr/bin" "$appdir/usr/share/applications" "$appdir/usr/share/metainfo"
cp -R "$src/game" "$appdir/usr/lib/quillon-drift"
cp "$src/LICENSE.txt" "$src/THIRD-PARTY-NOTICES.txt" "$appdir/usr/lib/quillon-drift/"
ln -s ../lib/quillon-drift/quillon-drift "$appdir/usr/bin/quillon-drift"
cat >"$appdir/AppRun" <<'RUN'
#!/bin/sh
# Starts the game inside the mounted AppImage, whatever the current folder.
here=$(dirname "$(readlink -f "$0")")
exec "$here/usr/lib/quillon-drift/quillon-drift" "$@"
RUN
chmod +x "$appdir/AppRun"
sed -e 's|@LAUNCHER@|quillon-drift|g' -e '/^TryExec=/d' "$src/$id.desktop.in" >"$appdir/usr/share/applications/$id.desktop"
cp "$appdir/usr/share/applications/$id.desktop" "$appdir/$id.desktop"
cp "$src/$id.metainfo.xml" "$appdir/usr/share/metainfo/$id.appdata.xml"
for d in "$src"/icons/*x*; do
  size=${d##*/}
  mkdir -p "$appdir/usr/share/icons/hicolor/$size/apps"
  cp "$d/quillon-drift.png" "$appdir/usr/share/icons/hicolor/$size/apps/quillon-drift.png"
done
cp "$src/icons/256x256/quillon-drift.png" "$appdir/quillon-drift.png"
ln -s quillon-drift.png "$appdir/.DirIcon"
echo "   $appdir"
if command -v appimagetool >/dev/null; then
  ARCH=x86_64 appimagetool "$appdir" "$out/Quillon_Drift-$version-x86_64.AppImage"
  echo "   $out/Quillon_Drift-$version-x86_64.AppImage"
fi
