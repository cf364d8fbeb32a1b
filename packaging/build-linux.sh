#!/usr/bin/env bash
# The Linux build: the self-contained single-file game for linux-x64 with its desktop entry, its
# icons from 16 to 512 pixels and install.sh (for ~/.local), packed as Stackway-VERSION-linux-x64.tar.gz.
# Unpacked, the game also runs where it lies: ./Stackway.
set -euo pipefail
. "$(dirname "$0")/common.sh"

name="Stackway-$version-linux-x64"
stage="$out/$name"
rm -rf "$stage" "$out/$name.tar.gz"
publish linux-x64 "$stage" -p:PublishSingleFile=true
cp "$root/packaging/stackway.desktop" "$stage/"
install -m 755 "$root/packaging/install.sh" "$stage/install.sh"
python3 "$root/packaging/icons.py" hicolor "$root/packaging/stackway.png" "$stage/icons/hicolor"
tar --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" -C "$out" "$name"
rm -rf "$stage"
echo "$out/$name.tar.gz"
