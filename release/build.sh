#!/usr/bin/env bash
# Builds the release archives: self-contained single-folder builds that need no .NET on the
# player's machine, one archive per platform, named quillon-drift-VERSION-PLATFORM.
#
#   release/build.sh [PLATFORM...]     (default: linux-x64 win-x64 osx-arm64)
#
# The archives land in release/out (or $RELEASE_OUT). The version comes from Directory.Build.props.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${RELEASE_OUT:-$root/release/out}
platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version=$(dotnet msbuild "$root/src/Game.Desktop/Game.Desktop.csproj" -getProperty:Version)
[ -n "$version" ] || { echo "build.sh: no version in Directory.Build.props" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The icon is painted by the game itself; paint the theme sizes once with the SDK's runtime.
dotnet build "$root/src/Game.Desktop/Game.Desktop.csproj" -c Release -v q -nologo >/dev/null
dotnet "$root/src/Game.Desktop/bin/Release/net10.0/quillon-drift.dll" --export-icon "$work/icons" >/dev/null

for rid in "${platforms[@]}"; do
  case "$rid" in linux-x64|win-x64|osx-arm64) ;; *) echo "build.sh: no release for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;; esac
  name="quillon-drift-$version-$rid"
  stage="$work/$name"
  mkdir -p "$stage"
  game="$stage"
  [ "$rid" = linux-x64 ] && game="$stage/game"
  echo "== $name"
  gui=false
  [ "$rid" = win-x64 ] && gui=true
  dotnet publish "$root/src/Game.Desktop/Game.Desktop.csproj" -c Release -r "$rid" --self-contained true \
    -p:QuillonGuiApp=$gui -p:DebugType=none -p:GenerateDocumentationFile=false -v q -nologo -o "$game" >/dev/null
  case "$rid" in
    linux-x64)
      cp "$root/release/linux/install.sh" "$root/release/linux/uninstall.sh" "$root/release/linux/quillon-drift.desktop.in" "$stage/"
      chmod +x "$stage/install.sh" "$stage/uninstall.sh" "$game/quillon-drift"
      mkdir -p "$stage/icons"
      cp -r "$work/icons/." "$stage/icons/"
      cp "$root/release/linux/README.txt" "$stage/README.txt"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz"
      ;;
    win-x64)
      cp "$work/icons/256x256/quillon-drift.png" "$game/icon.png"
      (cd "$work" && rm -f "$out/$name.zip" && zip -qr "$out/$name.zip" "$name")
      echo "   $out/$name.zip"
      ;;
    osx-arm64)
      chmod +x "$game/quillon-drift"
      cp "$work/icons/512x512/quillon-drift.png" "$game/icon.png"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "   $out/$name.tar.gz"
      ;;
  esac
done
