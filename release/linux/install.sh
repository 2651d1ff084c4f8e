#!/bin/sh
# Installs Keysmith for this user under ~/.local (no root needed), or takes it out again:
#   ./install.sh              install (or update) from this folder
#   ./install.sh --uninstall  remove the game; your settings and remade keys stay in ~/.local/share/keysmith
set -eu
app_id="@APP_ID@"
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/keysmith"
bin="$HOME/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor"
meta="$data/metainfo"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

case "${1:-}" in
  --uninstall)
    rm -rf "$lib"
    rm -f "$bin/keysmith" "$apps/$app_id.desktop" "$meta/$app_id.metainfo.xml" \
          "$icons/256x256/apps/$app_id.png" "$icons/512x512/apps/$app_id.png"
    refresh
    echo "Keysmith removed. Your settings and keys are still in $data/keysmith (delete that folder to forget them)."
    exit 0
    ;;
  "") ;;
  *) echo "usage: ./install.sh [--uninstall]" >&2; exit 2 ;;
esac

[ -x "$here/Keysmith" ] || { echo "install.sh: run it from the unpacked Keysmith folder" >&2; exit 1; }
mkdir -p "$lib" "$bin" "$apps" "$meta" "$icons/256x256/apps" "$icons/512x512/apps"
# A fresh copy, so files of an older version do not linger.
rm -rf "$lib.new"
mkdir -p "$lib.new"
(cd "$here" && tar -cf - --exclude=./install.sh .) | (cd "$lib.new" && tar -xf -)
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/Keysmith" "$bin/keysmith"
cp "$here/keysmith-256.png" "$icons/256x256/apps/$app_id.png"
cp "$here/keysmith-512.png" "$icons/512x512/apps/$app_id.png"
cp "$here/keysmith.metainfo.xml" "$meta/$app_id.metainfo.xml"
# The menu entry starts the installed copy by its full path: ~/.local/bin is not on every PATH.
sed "s|^Exec=.*|Exec=$lib/Keysmith|" "$here/keysmith.desktop" > "$apps/$app_id.desktop"
refresh
echo "Keysmith installed: $lib (start it from your menu or with $bin/keysmith)."
