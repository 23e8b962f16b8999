#!/usr/bin/env bash
# Release archives of the game, self-contained (no .NET needed to play) and ReadyToRun, in dist/:
#   ./release.sh                 linux-x64, linux-x64 trimmed single file, win-x64, osx-arm64
#   ./release.sh linux-x64 ...   only those (names: linux-x64 linux-x64-single win-x64 osx-arm64)
# linux-x64: a folder with the game, its fonts and licence, a .desktop file, AppStream metainfo and icon PNGs.
# linux-x64-single: one trimmed file (fonts inside it) beside the same desktop files.
# win-x64: a GUI program (no console window) with the game's icon, zipped. osx-arm64: FlipBeat.app, as tar.gz.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 linux-x64-single win-x64 osx-arm64)
dist=$PWD/dist
work=$dist/work
mkdir -p "$work"
project=src/FlipBeat.Desktop

# The icon is drawn by the game's own art code; a plain build of the game writes it in every format.
dotnet build "$project" -c Release -v q -nologo >/dev/null
icons=$work/icons
dotnet "$project/bin/Release/net10.0/FlipBeat.dll" --export-icons "$icons"
version=$(dotnet "$project/bin/Release/net10.0/FlipBeat.dll" --version | sed -E 's/^FlipBeat ([^ ]+) .*/\1/')

publish() { # rid out [extra msbuild properties]
  local rid=$1 out=$2
  shift 2
  rm -rf "$out"
  dotnet publish "$project" -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -p:DebugType=none \
    -p:ApplicationIcon="$icons/flipbeat.ico" "$@" -o "$out" -v q -nologo >"$work/publish-$rid.log" ||
    { cat "$work/publish-$rid.log" >&2; echo "release.sh: publishing $rid failed" >&2; exit 1; }
}

linux_files() { # folder
  cp packaging/linux/flipbeat.desktop "$1/"
  sed "s/@VERSION@/$version/" packaging/linux/flipbeat.metainfo.xml >"$1/io.flipbeat.FlipBeat.metainfo.xml"
  for size in 16 32 48 64 128 256 512; do
    mkdir -p "$1/icons/hicolor/${size}x${size}/apps"
    cp "$icons/flipbeat-$size.png" "$1/icons/hicolor/${size}x${size}/apps/flipbeat.png"
  done
}

for target in "${targets[@]}"; do
  name=flipbeat-$version-$target
  stage=$work/$name
  rm -rf "$stage"
  case $target in
    linux-x64)
      publish linux-x64 "$stage"
      linux_files "$stage"
      tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
      ;;
    linux-x64-single)
      publish linux-x64 "$stage" -p:PublishSingleFile=true -p:PublishTrimmed=true -p:IncludeNativeLibrariesForSelfExtract=true
      rm -rf "$stage/Fonts"
      cp src/FlipBeat.Desktop/Fonts/LICENSE-DejaVu.txt "$stage/"
      linux_files "$stage"
      tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
      ;;
    win-x64)
      publish win-x64 "$stage"
      (cd "$work" && rm -f "$dist/$name.zip" && python3 -m zipfile -c "$dist/$name.zip" "$name" >/dev/null)
      ;;
    osx-arm64)
      app=$stage/FlipBeat.app/Contents
      publish osx-arm64 "$app/MacOS"
      mkdir -p "$app/Resources"
      cp "$icons/flipbeat.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/" packaging/macos/Info.plist >"$app/Info.plist"
      tar -C "$work" -czf "$dist/$name.tar.gz" "$name"
      ;;
    *) echo "release.sh: no target '$target' (linux-x64, linux-x64-single, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
echo "release.sh: archives in $dist:"
# Only the archives that were made: with no .zip, ls alone would fail the script under pipefail.
find "$dist" -maxdepth 1 \( -name "*.tar.gz" -o -name "*.zip" \) -printf "  %-48p %s\n" | awk '{ printf "  %-48s %6.1f MB\n", $1, $2 / 1048576 }'
