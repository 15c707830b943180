#!/bin/sh
# Designs every shipped season from its recipes, then measures them all with both bots.
# Usage: lab/seasons/make_all.sh [JOBS]   (from the repository root; at most 6 jobs on a shared machine)
set -e
JOBS=${1:-6}
python3 lab/seasons/make_recipes.py
dotnet build src/Tessera.Desktop -c Release > /dev/null
LAB="dotnet src/Tessera.Desktop/bin/Release/net10.0/Tessera.Desktop.dll simulate"
for s in 1 2 3 4 5 6 7 8; do
  $LAB --design-level lab/seasons/season_$s.json --games 200 --seed 7 --jobs "$JOBS" || true
done
# The simulation reads the level files copied next to the program: build again before measuring.
dotnet build src/Tessera.Desktop -c Release > /dev/null
$LAB --season all --json --games 200 --seed 7 --jobs "$JOBS" --report docs/lab/seasons > docs/lab/seasons/seasons.json
python3 lab/seasons/check_curve.py docs/lab/seasons/seasons.json
