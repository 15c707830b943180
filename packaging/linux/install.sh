#!/bin/sh
# Installs a published Linux build for the current user: the program under
# ~/.local/lib/tessera, a "tessera" command in ~/.local/bin, the menu entry and the icons.
# Usage: packaging/linux/install.sh [PUBLISH_DIR]
#   (default: the native linux-x64-aot profile's output, src/Tessera.Desktop/bin/publish/linux-x64-aot,
#   else the linux-x64 profile's, src/Tessera.Desktop/bin/publish/linux-x64)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
native="$root/src/Tessera.Desktop/bin/publish/linux-x64-aot"
[ -x "$native/Tessera.Desktop" ] || native="$root/src/Tessera.Desktop/bin/publish/linux-x64"
build=${1:-"$native"}
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
if [ ! -x "$build/Tessera.Desktop" ]; then
    echo "No published build in $build: run" >&2
    echo "  dotnet publish src/Tessera.Desktop -p:PublishProfile=linux-x64-aot   (needs clang, lld, zlib1g-dev)" >&2
    echo "  or dotnet publish src/Tessera.Desktop -p:PublishProfile=linux-x64" >&2
    exit 1
fi
mkdir -p "$HOME/.local/lib/tessera" "$HOME/.local/bin" "$data/applications"
cp -R "$build/." "$HOME/.local/lib/tessera/"
ln -sf "$HOME/.local/lib/tessera/Tessera.Desktop" "$HOME/.local/bin/tessera"
for size in 48 128 256; do
    dir="$data/icons/hicolor/${size}x${size}/apps"
    mkdir -p "$dir"
    cp "$here/icons/hicolor/${size}x${size}/apps/tessera.png" "$dir/"
done
# The menu entry names the installed command by its full path: ~/.local/bin is not always on PATH.
sed "s|^Exec=tessera|Exec=$HOME/.local/bin/tessera|" "$here/tessera.desktop" > "$data/applications/tessera.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Installed: run 'tessera' or open Tessera from the applications menu."
