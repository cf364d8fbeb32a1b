#!/bin/sh
# Installs the game from this folder for the current user, under ~/.local:
#   the game        ~/.local/lib/stackway/
#   the command     ~/.local/bin/stackway
#   the menu entry  ~/.local/share/applications/stackway.desktop   (the data home: $XDG_DATA_HOME if set)
#   the icons       ~/.local/share/icons/hicolor/NxN/apps/stackway.png
# Run again to update. "install.sh --uninstall" removes all four; the progress and the log stay
# (~/.local/share/stackway, ~/.local/state/stackway).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
# XDG: a relative path in the variable is ignored
case "${XDG_DATA_HOME:-}" in
  /*) share=$XDG_DATA_HOME ;;
  *) share=$HOME/.local/share ;;
esac
lib=$HOME/.local/lib/stackway
bin=$HOME/.local/bin
entry=$share/applications/stackway.desktop
sizes="16 32 48 64 128 256 512"

uninstall() {
  rm -rf "$lib"
  # only our own link: a stackway of something else stays
  if [ -L "$bin/stackway" ] && [ "$(readlink "$bin/stackway")" = "$lib/Stackway" ]; then rm -f "$bin/stackway"; fi
  rm -f "$entry"
  for s in $sizes; do rm -f "$share/icons/hicolor/${s}x$s/apps/stackway.png"; done
}

# menus and icon themes notice the change sooner when told (the tool is optional)
refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$share/applications" 2>/dev/null || true; fi
  if [ -d "$share/icons/hicolor" ]; then touch "$share/icons/hicolor"; fi
}

case "${1:-}" in
  --uninstall)
    uninstall
    refresh
    echo "Stackway removed. Your progress stays in $share/stackway."
    exit 0 ;;
  "") ;;
  *) echo "usage: install.sh [--uninstall]" >&2; exit 2 ;;
esac

[ -x "$here/Stackway" ] || { echo "install.sh: no Stackway beside this script" >&2; exit 1; }
# Exec quotes the path; these characters would need escapes of their own there
case "$lib" in
  *[\"\`\$\\]*) echo "install.sh: cannot write a menu entry for a home folder with \" \` \$ or \\ in its name: $HOME" >&2; exit 1 ;;
esac

uninstall
mkdir -p "$lib" "$bin" "$share/applications"
# everything but this script and what it installs elsewhere
for f in "$here"/* "$here"/.[!.]*; do
  [ -e "$f" ] || continue
  case "${f##*/}" in install.sh | stackway.desktop | icons) continue ;; esac
  cp -R "$f" "$lib/"
done
ln -s "$lib/Stackway" "$bin/stackway"
for s in $sizes; do
  mkdir -p "$share/icons/hicolor/${s}x$s/apps"
  cp "$here/icons/hicolor/${s}x$s/apps/stackway.png" "$share/icons/hicolor/${s}x$s/apps/stackway.png"
done
# the menu starts the game by its full path: ~/.local/bin is not on every desktop session's PATH
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$lib/Stackway" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/stackway.desktop" >"$entry"
printf 'TryExec=%s\n' "$lib/Stackway" >>"$entry"
refresh

echo "Stackway installed in $lib; start it from the menu or with: stackway"
case ":$PATH:" in
  *":$bin:"*) ;;
  *) echo "($bin is not on your PATH: add it, or start $lib/Stackway)" ;;
esac
