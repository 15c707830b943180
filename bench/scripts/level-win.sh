#!/usr/bin/env bash
# The frame figures of a level won, its end sequence included: copies the published BUILD folder,
# cuts the targets of every season's first level to 3 (any few drops win it), and plays it with
# play-drags.sh for SECONDS; the last frame (the level-complete screen) is printed with the figures.
#   bench/scripts/level-win.sh BUILD_DIR [SECONDS] [SEED]
# e.g. bench/scripts/level-win.sh src/Tessera.Desktop/bin/publish/linux-x64-aot 40
set -euo pipefail
dir="$1"; seconds="${2:-40}"; seed="${3:-5}"
copy="$(mktemp -d)/build"
cp -r "$dir" "$copy"
for level in "$copy"/Resources/Data/Levels/*/level_1.json; do
  sed -i -E 's/"Amount": ?[0-9]+/"Amount":3/g' "$level"
done
exe="$copy/Tessera.Desktop"
[ -x "$exe" ] || exe="$copy/Tessera.Desktop.dll"
"$(dirname "$0")/play-drags.sh" "$exe" "$seconds" Level "$seed"
