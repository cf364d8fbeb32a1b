#!/usr/bin/env bash
# The macOS builds: Stackway.app for Apple silicon (osx-arm64) and Intel (osx-x64), each packed as
# Stackway-VERSION-RID.tar.gz (tar keeps the executable's mode). In the bundle, Contents/MacOS holds
# the single-file game with the native window library and the level data beside it, as the game
# looks for them next to itself; Contents/Resources the icon set. Usage: build-macos.sh [OUT] [RID...]
set -euo pipefail
. "$(dirname "$0")/common.sh"
shift $(($# > 0 ? 1 : 0))
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(osx-arm64 osx-x64)

icns="$out/.stackway.icns"
python3 "$root/packaging/icons.py" icns "$root/packaging/stackway.png" "$icns"
for rid in "${rids[@]}"; do
  name="Stackway-$version-$rid"
  stage="$out/$name"
  app="$stage/Stackway.app"
  rm -rf "$stage" "$out/$name.tar.gz"
  mkdir -p "$app/Contents/Resources"
  # the SDK signs the single-file executable ad hoc, which Apple silicon needs before it runs anything
  publish "$rid" "$app/Contents/MacOS" -p:PublishSingleFile=true
  cp "$icns" "$app/Contents/Resources/stackway.icns"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  # the system the bundle asks for is the newest that its executable or the native library needs
  minimum=$(python3 "$root/packaging/macos.py" minos "$app/Contents/MacOS/Stackway" "$app/Contents/MacOS/libraylib.dylib")
  sed -e "s/@VERSION@/$version/g" -e "s/@MINIMUM_SYSTEM@/$minimum/g" "$root/packaging/Info.plist" >"$app/Contents/Info.plist"
  tar --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" -C "$stage" Stackway.app
  rm -rf "$stage"
  echo "$out/$name.tar.gz"
done
rm -f "$icns"
