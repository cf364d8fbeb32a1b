#!/usr/bin/env bash
# The Windows build: a self-contained folder for win-x64, zipped as Stackway-VERSION-win-x64.zip with
# the folder "Stackway" inside. A folder, not one file: a single-file build cannot start under Wine
# (its host fails to load the runtime from inside the bundle), and the self-extracting kind only
# unpacks the same folder into %TEMP% at its first start.
set -euo pipefail
. "$(dirname "$0")/common.sh"

name="Stackway-$version-win-x64"
stage="$out/$name"
rm -rf "$stage" "$out/$name.zip"
mkdir -p "$stage"
publish win-x64 "$stage/Stackway"
(cd "$stage" && python3 -m zipfile -c "$out/$name.zip" Stackway)
rm -rf "$stage"
echo "$out/$name.zip"
