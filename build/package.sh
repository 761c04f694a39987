#!/usr/bin/env bash
# Makes the builds a player installs: self-contained (no .NET needed on the player's machine)
# for linux-x64, win-x64 and osx-arm64, each with the levels, the fonts and their licences and
# the icon, then packed: Linux as .tar.gz (with a .desktop file and an install script), Windows
# as .zip, macOS as a zipped Shapeshift.app.
#
# Usage: build/package.sh [RID...]        (default: linux-x64 win-x64 osx-arm64)
# The builds go to dist/ (or $DIST); the repository's own bin/ and obj/ are left alone.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
dist=${DIST:-dist}
mkdir -p "$dist"
dist=$(cd "$dist" && pwd)
[ $# -gt 0 ] && rids=("$@") || rids=(linux-x64 win-x64 osx-arm64)
artifacts=$(mktemp -d)
trap 'rm -rf "$artifacts"' EXIT

zip_up() { # folder, archive
  if command -v zip > /dev/null; then (cd "$(dirname "$1")" && rm -f "$2" && zip -qr "$2" "$(basename "$1")")
  else echo "package: zip is not installed; $1 is left unpacked"; fi
}

for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-arm64) ;; *) echo "package: unknown target '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2;; esac
  name="Shapeshift-$version-$rid"
  stage="$dist/$name"
  rm -rf "$stage"
  files="$stage"
  [ "$rid" = osx-arm64 ] && files="$stage/Shapeshift.app/Contents/MacOS"
  echo "== $name"
  dotnet publish src/app/App.csproj -c Release -r "$rid" --self-contained --artifacts-path "$artifacts" -o "$files" -v quiet -nologo
  for f in game.json level01.json; do [ -f "$files/levels/$f" ] || { echo "package: $files/levels/$f is missing" >&2; exit 1; }; done
  [ -f "$files/fonts/Lato-LICENSE.txt" ] && [ -f "$files/shapeshift.png" ] || { echo "package: the fonts or the icon are missing in $files" >&2; exit 1; }

  case $rid in
    linux-x64)
      sed "s/@VERSION@/$version/" build/linux/shapeshift.desktop > "$stage/shapeshift.desktop"
      cp build/linux/install.sh "$stage/install.sh"
      chmod +x "$stage/install.sh" "$stage/game"
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      echo "   $dist/$name.tar.gz"
      ;;
    win-x64)
      zip_up "$stage" "$name.zip"
      echo "   $dist/$name.zip"
      ;;
    osx-arm64)
      contents="$stage/Shapeshift.app/Contents"
      mkdir -p "$contents/Resources"
      cp assets/icon/shapeshift.icns "$contents/Resources/shapeshift.icns"
      sed "s/@VERSION@/$version/g" build/macos/Info.plist > "$contents/Info.plist"
      chmod +x "$contents/MacOS/game"
      zip_up "$stage" "$name.zip"
      echo "   $dist/$name.zip"
      ;;
  esac
done
