#!/usr/bin/env bash
# Every release archive, checked as far as this Linux machine can (CI runs it on every run):
# builds all of them (release/build.sh) and checks
#   - each archive: LICENSE.txt and THIRD-PARTY-NOTICES.txt at its root, the notices naming the
#     runtime, Raylib-cs with raylib and SQLite;
#   - Linux: the program is native (compiled ahead of time), with nothing of a runtime beside it;
#   - the ids: the window class in the code, the menu entry, the metainfo, the Flatpak manifest and
#     the Mac bundle all say the same id; the metainfo is valid, its newest release is this version
#     and its screenshots are in release/screenshots at the sizes it states;
#   - Windows: the folder holds the program and its text files only; the .exe carries the icon
#     (16 to 256 pixels) and the product name and version (wrestool, icotool); under Wine, when it
#     is installed, a headless run writes its state JSON with LF line ends and --help names
#     %LOCALAPPDATA%;
#   - Mac, Apple silicon and Intel: "Quillon Drift.app" with a valid Info.plist (plistlib) whose
#     executable, icon, id, version and minimum macOS match what is inside, every Mach-O file for
#     the archive's architecture;
#   - the Flatpak manifest (JSON, the freedesktop runtime, the archive as its module) with its build
#     commands run into a plain folder, and the AppImage's AppDir built and started;
#   - the Linux install, with release/check-install.sh on the same archive.
# Neither flatpak-builder's runtime nor appimagetool comes from Debian: when they are installed the
# real Flatpak and AppImage are built too (release/flatpak/build.sh, release/appimage/build-appdir.sh).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
fail() { echo "check-archives: $*" >&2; exit 1; }
id=io.github.quillondrift.QuillonDrift
version=$(dotnet msbuild "$root/src/Game.Desktop/Game.Desktop.csproj" -getProperty:Version)
# RELEASE_OUT=DIR keeps the archives there (CI plays the Linux one in the window tests).
out="${RELEASE_OUT:-$tmp/out}"
started=$(date +%s)
RELEASE_OUT="$out" "$root/release/build.sh" linux-x64 win-x64 osx-arm64 osx-x64
echo "check-archives: the archives built in $(( $(date +%s) - started )) s"

# --- every archive carries the licences
mkdir "$tmp/x"
for rid in linux-x64 win-x64 osx-arm64 osx-x64; do
  name="quillon-drift-$version-$rid"
  case "$rid" in
    win-x64) (cd "$tmp/x" && unzip -q "$out/$name.zip") ;;
    *) tar -C "$tmp/x" -xzf "$out/$name.tar.gz" ;;
  esac
  [ -d "$tmp/x/$name" ] || fail "$name does not unpack into $name/"
  grep -q "^MIT License" "$tmp/x/$name/LICENSE.txt" 2>/dev/null || fail "$name has no LICENSE.txt with the game's licence"
  notices="$tmp/x/$name/THIRD-PARTY-NOTICES.txt"
  [ -f "$notices" ] || fail "$name has no THIRD-PARTY-NOTICES.txt"
  for want in "Microsoft.NETCore.App.Runtime.$rid " "Raylib-cs " "raylib (libraylib" "SQLite (libe_sqlite3" "Microsoft.Data.Sqlite.Core "; do
    grep -qF "$want" "$notices" || fail "$name's THIRD-PARTY-NOTICES.txt does not name $want"
  done
  # Every build ships the game's fonts, so every notices file names them with their licence.
  for font in "$root"/src/Game/content/fonts/*.ttf; do
    [ -f "$font" ] || continue
    grep -qF "Fonts $(basename "$font")" "$notices" || fail "$name's THIRD-PARTY-NOTICES.txt does not carry the licence of $(basename "$font")"
  done
done

# --- Linux ships the native program compiled ahead of time: no runtime, no assemblies beside it
lgame="$tmp/x/quillon-drift-$version-linux-x64/game"
[ "$(cd "$lgame" && ls | tr '\n' ' ')" = "content libe_sqlite3.so libraylib.so quillon-drift " ] \
  || fail "the Linux game folder holds more than the program, its two libraries and its content: $(cd "$lgame" && ls | tr '\n' ' ')"

# --- one id everywhere, a valid metainfo for this version
metainfo="$root/release/linux/$id.metainfo.xml"
grep -q "AppId = \"$id\"" "$root/src/Game.Desktop/GameVersion.cs" || fail "the window class in GameVersion.AppId is not $id"
appstreamcli validate --no-net "$metainfo" >"$tmp/as.txt" || { cat "$tmp/as.txt" >&2; fail "the metainfo is not valid"; }
grep -q "^StartupWMClass=$id$" "$root/release/linux/$id.desktop.in" || fail "the menu entry's StartupWMClass is not $id"
python3 - "$metainfo" "$id" "$version" "$root/release/screenshots" "$root/release/flatpak/$id.json" "$root/release/mac/info-plist.py" <<'EOF' || fail "the metadata disagree (above)"
import json, os, re, struct, sys, xml.etree.ElementTree as ET
metainfo, app_id, version, shots, manifest, plist_py = sys.argv[1:]
root = ET.parse(metainfo).getroot()
problems = []
if root.findtext("id") != app_id: problems.append(f"metainfo id {root.findtext('id')}")
if root.findtext("launchable") != app_id + ".desktop": problems.append("metainfo launchable")
releases = root.findall("releases/release")
if not releases or releases[0].get("version") != version:
    problems.append(f"the newest metainfo release is {releases[0].get('version') if releases else 'missing'}, the game is {version}")
for img in root.iter("image"):
    name = img.text.rsplit("/", 1)[-1]
    path = os.path.join(shots, name)
    if not os.path.isfile(path):
        problems.append(f"screenshot {name} is not in release/screenshots"); continue
    with open(path, "rb") as f: head = f.read(24)
    w, h = struct.unpack(">II", head[16:24])
    if (str(w), str(h)) != (img.get("width"), img.get("height")):
        problems.append(f"screenshot {name} is {w}x{h}, the metainfo says {img.get('width')}x{img.get('height')}")
m = json.load(open(manifest))
if m.get("id") != app_id: problems.append(f"flatpak id {m.get('id')}")
if m.get("runtime") != "org.freedesktop.Platform" or m.get("sdk") != "org.freedesktop.Sdk": problems.append("flatpak runtime")
if m.get("command") != "quillon-drift": problems.append("flatpak command")
if not re.search(r'APP_ID = "' + re.escape(app_id) + '"', open(plist_py).read()): problems.append("the Mac bundle id")
for p in problems: print("  " + p, file=sys.stderr)
sys.exit(1 if problems else 0)
EOF

# --- Windows
win="$tmp/x/quillon-drift-$version-win-x64"
[ "$(cd "$win" && ls | tr '\n' ' ')" = "LICENSE.txt README.txt THIRD-PARTY-NOTICES.txt quillon-drift.exe " ] \
  || fail "the Windows folder holds more than the program and its texts: $(cd "$win" && ls | tr '\n' ' ')"
exe="$win/quillon-drift.exe"
wrestool -l "$exe" >"$tmp/res.txt"
grep -q "type=group_icon" "$tmp/res.txt" || fail "quillon-drift.exe has no icon"
# The group lists the icon's sizes; Explorer picks from them.
wrestool -x -t 14 --raw "$exe" >"$tmp/group.bin"
sizes=$(python3 -c "
import struct,sys
d=open(sys.argv[1],'rb').read(); n=struct.unpack_from('<H',d,4)[0]
print(' '.join(str(d[6+14*i] or 256) for i in range(n)))" "$tmp/group.bin")
for s in 16 32 48 256; do
  case " $sizes " in *" $s "*) ;; *) fail "the .exe's icon has no ${s}x${s} image (it has: $sizes)" ;; esac
done
wrestool -x --raw -t 16 "$exe" | iconv -f UTF-16LE -t UTF-8 2>/dev/null | tr -c '[:print:]' '\n' >"$tmp/version.txt" || true
grep -qx "Quillon Drift" "$tmp/version.txt" || fail "the .exe's version resource has no product name"
grep -qx "$version" "$tmp/version.txt" || fail "the .exe's version resource has no product version $version"
if command -v wine >/dev/null 2>&1; then
  export WINEPREFIX="$tmp/wine" WINEDEBUG=-all
  winpath() { echo "Z:$(echo "$1" | tr / '\\')"; }
  wine "$exe" --headless --level 1 --seed 3 --shoot 0,3 --state-out "$(winpath "$tmp/win-state.json")" \
    --frame-stats "$(winpath "$tmp/win-frames.csv")" >/dev/null 2>&1 || fail "the Windows build failed a headless run under Wine"
  grep -q '"movesLeft"' "$tmp/win-state.json" || fail "the Windows build wrote no state under Wine"
  # The level check starts its workers through the single-file program itself.
  mkdir "$tmp/win-levels"
  cp "$root/src/Game/content/Levels/1" "$tmp/win-levels/1"
  wine "$exe" --check-levels "$(winpath "$tmp/win-levels")" --seeds 1 --csv "$(winpath "$tmp/win-check.csv")" >"$tmp/win-check.txt" 2>&1 \
    || { cat "$tmp/win-check.txt" >&2; fail "the Windows build's level check failed under Wine"; }
  grep -q "1 levels, all winnable" "$tmp/win-check.txt" || { cat "$tmp/win-check.txt" >&2; fail "the Windows build's level check played no game"; }
  for f in win-state.json win-frames.csv win-frames.csv.summary.txt win-check.csv; do
    [ -s "$tmp/$f" ] || fail "the Windows build wrote no $f"
    ! grep -q $'\r' "$tmp/$f" || fail "the Windows build writes $f with CRLF line ends"
  done
  wine "$exe" --help 2>/dev/null | grep -qF '%LOCALAPPDATA%\quillon-drift' || fail "the Windows --help does not name %LOCALAPPDATA%\\quillon-drift"
  echo "check-archives: the Windows build runs headless under Wine"
else
  echo "check-archives: no wine here; the Windows build is checked without starting it"
fi

# --- Mac, both architectures
for rid in osx-arm64 osx-x64; do
  arch=arm64; [ "$rid" = osx-x64 ] && arch=x86_64
  app="$tmp/x/quillon-drift-$version-$rid/Quillon Drift.app"
  [ -d "$app/Contents/MacOS" ] && [ -d "$app/Contents/Resources" ] || fail "$rid: no Quillon Drift.app/Contents/MacOS and Resources"
  minos=$(python3 "$root/release/mac/macho.py" check "$app/Contents/MacOS" "$arch") || fail "$rid: Mach-O files for another architecture (above)"
  python3 - "$app" "$id" "$version" "$minos" <<'EOF' || fail "$rid: the bundle's Info.plist disagrees with it (above)"
import os, plistlib, sys
app, app_id, version, minos = sys.argv[1:]
with open(os.path.join(app, "Contents", "Info.plist"), "rb") as f:
    p = plistlib.load(f)
problems = []
exe = os.path.join(app, "Contents", "MacOS", p.get("CFBundleExecutable", "?"))
if not (os.path.isfile(exe) and os.access(exe, os.X_OK)): problems.append(f"CFBundleExecutable {exe} is not an executable")
icon = os.path.join(app, "Contents", "Resources", p.get("CFBundleIconFile", "?"))
if not os.path.isfile(icon) or open(icon, "rb").read(4) != b"icns": problems.append(f"CFBundleIconFile {icon} is not an .icns")
want = {"CFBundleIdentifier": app_id, "CFBundleShortVersionString": version, "CFBundleVersion": version,
        "CFBundlePackageType": "APPL", "LSMinimumSystemVersion": minos, "CFBundleName": "Quillon Drift"}
for k, v in want.items():
    if p.get(k) != v: problems.append(f"{k} is {p.get(k)!r}, not {v!r}")
if not os.path.isdir(os.path.join(app, "Contents", "MacOS", "content", "Levels")): problems.append("no content/Levels beside the program")
if open(os.path.join(app, "Contents", "PkgInfo")).read() != "APPL????": problems.append("PkgInfo")
for q in problems: print("  " + q, file=sys.stderr)
sys.exit(1 if problems else 0)
EOF
  icns2png -l "$app/Contents/Resources/quillon-drift.icns" | grep -q "512x512" || fail "$rid: the .icns has no 512x512 image"
  grep -q "macOS $minos or newer" "$tmp/x/quillon-drift-$version-$rid/README.txt" || fail "$rid: README.txt does not state macOS $minos"
done

# --- Flatpak: the module's build commands, run as flatpak-builder runs them, into a plain folder
linux="$out/quillon-drift-$version-linux-x64.tar.gz"
mkdir -p "$tmp/flatpak/src" "$tmp/flatpak/app"
manifest="$root/release/flatpak/$id.json"
python3 - "$manifest" >"$tmp/flatpak/commands.sh" <<'EOF'
import json, sys
m = json.load(open(sys.argv[1]))
(module,) = m["modules"]
assert module["buildsystem"] == "simple", "the module is the built archive, copied in"
(source,) = module["sources"]
assert source["type"] == "archive" and source["path"] == "quillon-drift-linux-x64.tar.gz", source
assert source.get("strip-components", 1) == 1
for fa in m["finish-args"]:
    assert fa in ("--share=ipc", "--socket=x11", "--device=dri", "--socket=pulseaudio"), f"unexpected permission {fa}"
print("set -e")
for c in module["build-commands"]:
    print(c)
EOF
tar -C "$tmp/flatpak/src" --strip-components=1 -xzf "$linux"
(cd "$tmp/flatpak/src" && FLATPAK_DEST="$tmp/flatpak/app" FLATPAK_ID=$id sh "$tmp/flatpak/commands.sh") || fail "the Flatpak build commands failed"
fapp="$tmp/flatpak/app"
[ -x "$fapp/bin/quillon-drift" ] || fail "the Flatpak has no /app/bin/quillon-drift"
[ "$(env -u DOTNET_ROOT PATH=/nonexistent "$fapp/bin/quillon-drift" --version)" = "quillon-drift $version" ] || fail "the Flatpak's program does not start"
desktop-file-validate "$fapp/share/applications/$id.desktop" || fail "the Flatpak's menu entry is not valid"
grep -q "^Icon=$id$" "$fapp/share/applications/$id.desktop" || fail "the Flatpak's menu entry does not name the icon $id"
grep -q '^Exec="quillon-drift"$' "$fapp/share/applications/$id.desktop" || fail "the Flatpak's menu entry does not start the command"
[ -f "$fapp/share/icons/hicolor/256x256/apps/$id.png" ] || fail "the Flatpak has no 256x256 icon named $id"
appstreamcli validate --no-net "$fapp/share/metainfo/$id.metainfo.xml" >/dev/null || fail "the Flatpak's metainfo is not valid"
# flatpak exports only files named after the id.
stray=$(cd "$fapp/share" && find applications metainfo icons -type f ! -name "$id.*")
[ -z "$stray" ] || fail "the Flatpak exports files not named after $id: $stray"
if command -v flatpak-builder >/dev/null 2>&1 && flatpak info org.freedesktop.Sdk//24.08 >/dev/null 2>&1; then
  "$root/release/flatpak/build.sh" "$linux" "$tmp/flatpak-repo"
fi

# --- AppImage: the AppDir, started as the AppImage starts it
"$root/release/appimage/build-appdir.sh" "$linux" "$tmp/appimage" >/dev/null
appdir="$tmp/appimage/QuillonDrift.AppDir"
[ -x "$appdir/AppRun" ] || fail "the AppDir has no AppRun"
[ "$(cd / && env -u DOTNET_ROOT PATH=/nonexistent:/usr/bin:/bin "$appdir/AppRun" --version)" = "quillon-drift $version" ] || fail "the AppDir's AppRun does not start the game"
[ "$(ls "$appdir"/*.desktop)" = "$appdir/$id.desktop" ] || fail "the AppDir's root needs exactly one menu entry, $id.desktop"
desktop-file-validate "$appdir/$id.desktop" || fail "the AppDir's menu entry is not valid"
icon_name=$(sed -n 's/^Icon=//p' "$appdir/$id.desktop")
[ -f "$appdir/$icon_name.png" ] && [ -e "$appdir/.DirIcon" ] || fail "the AppDir's root has no $icon_name.png or .DirIcon"
appstreamcli validate --no-net "$appdir/usr/share/metainfo/$id.appdata.xml" >/dev/null || fail "the AppDir's metainfo is not valid"

# --- the Linux install, on the same archive
RELEASE_ARCHIVES="$out" bash "$root/release/check-install.sh"
echo "check-archives: the Linux, Windows and Mac (Apple silicon and Intel) archives of $version, the Flatpak module and the AppDir check out"
