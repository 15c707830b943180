#!/usr/bin/env bash
# The window's start-up, memory and frame figures from --stats, for one or more builds side by side:
#   bench/scripts/window-figures.sh [-n RUNS] [-f FRAMES] LABEL=COMMAND ...
# e.g. bench/scripts/window-figures.sh aot=src/Tessera.Desktop/bin/publish/linux-x64-aot/Tessera.Desktop \
#        r2r=src/Tessera.Desktop/bin/publish/linux-x64/Tessera.Desktop
# Each build runs RUNS times (interleaved, so a change of machine load touches every build alike) in a
# 540x960 window under Xvfb, with sound: a silent device that plays in real time takes the audio
# (paced-sound.sh), so the mixer runs as on a machine with a sound card. Printed per run: first frame (ms), the phases, peak resident size (MB),
# frame CPU p99 and max (ms) over all frames after the first second, and the 1-minute load average.
set -euo pipefail
runs=5 frames=600
while getopts "n:f:" o; do case $o in n) runs=$OPTARG ;; f) frames=$OPTARG ;; *) exit 2 ;; esac; done
shift $((OPTIND - 1))
[ $# -gt 0 ] || { echo "usage: $0 [-n RUNS] [-f FRAMES] LABEL=COMMAND ..." >&2; exit 2; }
work="$(mktemp -d)"
# shellcheck source=paced-sound.sh
. "$(dirname "$0")/paced-sound.sh"
paced_sound_start "$work"
trap paced_sound_stop EXIT
echo "sound: $SOUND_DEVICE"
printf "%-10s %4s %9s %8s %8s %8s %6s  %s\n" build run first_ms peak_MB p99_ms max_ms load phases
for ((i = 1; i <= runs; i++)); do
  for spec in "$@"; do
    label="${spec%%=*}"; cmd="${spec#*=}"
    data="$work/data-$label-$i"
    load="$(cut -d' ' -f1 /proc/loadavg)"
    # shellcheck disable=SC2086
    xvfb-run -a -s "-screen 0 1280x1024x24" \
      /usr/bin/time -f "peak_kb %M" $cmd --window 540x960 --frames "$frames" --data-dir "$data" --stats \
      > "$work/out-$label-$i.txt" 2>&1 || true
    out="$work/out-$label-$i.txt"
    first="$(sed -n 's/^startup to first frame: \([0-9]*\) ms.*/\1/p' "$out")"
    phases="$(sed -n 's/^startup to first frame: [0-9]* ms (\(.*\))/\1/p' "$out")"
    peak="$(sed -n 's/^peak_kb \([0-9]*\)/\1/p' "$out")"
    late="$(sed -n 's/^frames after the first 1 s: .*p99 \([0-9.]*\), max \([0-9.]*\).*/\1 \2/p' "$out")"
    [ -n "$late" ] || late="$(sed -n 's/^frames: .*p99 \([0-9.]*\), max \([0-9.]*\).*/\1 \2/p' "$out")"
    printf "%-10s %4d %9s %8s %8s %8s %6s  %s\n" "$label" "$i" "${first:-?}" "$(( ${peak:-0} / 1024 ))" \
      "${late%% *}" "${late##* }" "$load" "$phases"
    sed -n 's/^worst frame after the first 1 s: /                worst: /p; s/^memory: /                memory at the last frame: /p' "$out"
  done
done
echo "(outputs in $work)"
