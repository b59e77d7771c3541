#!/usr/bin/env bash
# Builds the release archives: self-contained builds that need no .NET on the player's machine,
# one archive per platform, named quillon-drift-VERSION-PLATFORM.
#
#   release/build.sh [PLATFORM...]     (default: linux-x64 win-x64 osx-arm64 osx-x64)
#
# The archives land in release/out (or $RELEASE_OUT). The version comes from Directory.Build.props.
# Every archive carries LICENSE.txt and THIRD-PARTY-NOTICES.txt (release/notices.py, from the
# packages that platform's build ships). Linux: game/ with install.sh, the menu entry, the
# metainfo and the icons. Windows: quillon-drift.exe as one file with its icon and version, beside
# its content/ folder. Mac: "Quillon Drift.app" (Info.plist, the icon as .icns, the game in
# Contents/MacOS), one archive for Apple silicon and one for Intel.
# Linux ships the program compiled to native code ahead of time (Native AOT, trimmed; needs clang
# and zlib1g-dev). Windows and the Mac stay ReadyToRun: the AOT compiler links with the target's
# own toolchain (MSVC's linker and the Windows SDK, Apple's linker and SDK), so it does not
# cross-compile from Linux ("Cross-OS native compilation is not supported").
# Needs python3, zip, icotool (icoutils) for Windows and png2icns (icnsutils) for the Mac.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${RELEASE_OUT:-$root/release/out}
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64 osx-x64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
id=io.github.quillondrift.QuillonDrift
project="$root/src/Game.Desktop/Game.Desktop.csproj"

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64) command -v clang >/dev/null || { echo "build.sh: linux-x64 needs clang (apt-get install clang zlib1g-dev)" >&2; exit 1; } ;;
    win-x64) command -v icotool >/dev/null || { echo "build.sh: win-x64 needs icotool (apt-get install icoutils)" >&2; exit 1; } ;;
    osx-arm64|osx-x64) command -v png2icns >/dev/null || { echo "build.sh: $rid needs png2icns (apt-get install icnsutils)" >&2; exit 1; } ;;
    *) echo "build.sh: no release for '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
done

version=$(dotnet msbuild "$project" -getProperty:Version)
[ -n "$version" ] || { echo "build.sh: no version in Directory.Build.props" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The icon is painted by the game itself; paint the theme sizes once with the SDK's runtime.
dotnet build "$project" -c Release -v q -nologo >/dev/null
dotnet "$root/src/Game.Desktop/bin/Release/net10.0/quillon-drift.dll" --export-icon "$work/icons" >/dev/null
icon() { echo "$work/icons/$1x$1/quillon-drift.png"; }

# Publishes RID into DIR with the extra properties given, then writes the notices of that build
# (the project's restore file describes the RID just published) and the licence beside it.
publish() {
  local rid=$1 dir=$2 licences=$3; shift 3
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:GenerateDocumentationFile=false "$@" -v q -nologo -o "$dir" >/dev/null
  mkdir -p "$licences"
  python3 "$root/release/notices.py" "$root/src/Game.Desktop/obj/project.assets.json" "$rid" \
    "$licences/THIRD-PARTY-NOTICES.txt" --fonts "$root/src/Game/content/fonts"
  cp "$root/LICENSE" "$licences/LICENSE.txt"
}

for rid in "${platforms[@]}"; do
  name="quillon-drift-$version-$rid"
  stage="$work/$name"
  mkdir -p "$stage"
  echo "== $name"
  case "$rid" in
    linux-x64)
      publish "$rid" "$stage/game" "$stage" -p:QuillonAot=true
      cp "$root/release/linux/install.sh" "$root/release/linux/uninstall.sh" \
        "$root/release/linux/$id.desktop.in" "$root/release/linux/$id.metainfo.xml" "$stage/"
      chmod +x "$stage/install.sh" "$stage/uninstall.sh" "$stage/game/quillon-drift"
      mkdir -p "$stage/icons"
      cp -r "$work/icons/." "$stage/icons/"
      cp "$root/release/linux/README.txt" "$stage/README.txt"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz"
      ;;
    win-x64)
      # One program file: the runtime, the libraries and the game's content are inside it and
      # unpacked into %TEMP%\.net\quillon-drift on the first start (a bundle run in place does not
      # start under Wine), so the folder shows the game and its licences, and the program still
      # starts when copied out of it.
      icotool -c -o "$work/quillon-drift.ico" "$(icon 16)" "$(icon 24)" "$(icon 32)" "$(icon 48)" "$(icon 64)" \
        "$(icon 128)" --raw="$(icon 256)"
      publish "$rid" "$stage" "$stage" -p:QuillonGuiApp=true -p:QuillonIcon="$work/quillon-drift.ico" \
        -p:PublishSingleFile=true -p:IncludeAllContentForSelfExtract=true -p:EnableCompressionInSingleFile=true
      cp "$root/release/windows/README.txt" "$stage/README.txt"
      (cd "$work" && rm -f "$out/$name.zip" && zip -qr "$out/$name.zip" "$name")
      echo "   $out/$name.zip"
      ;;
    osx-arm64|osx-x64)
      app="$stage/Quillon Drift.app"
      mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
      publish "$rid" "$app/Contents/MacOS" "$stage"
      chmod +x "$app/Contents/MacOS/quillon-drift"
      arch=arm64; [ "$rid" = osx-x64 ] && arch=x86_64
      # The bundle asks for the newest macOS any of its libraries needs.
      minos=$(python3 "$root/release/mac/macho.py" check "$app/Contents/MacOS" "$arch")
      python3 "$root/release/mac/info-plist.py" "$app/Contents" "$version" "$minos"
      png2icns "$app/Contents/Resources/quillon-drift.icns" "$(icon 16)" "$(icon 32)" "$(icon 48)" \
        "$(icon 128)" "$(icon 256)" "$(icon 512)" >/dev/null
      sed "s/@MINOS@/$minos/g" "$root/release/mac/README.txt" >"$stage/README.txt"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz"
      ;;
  esac
done
