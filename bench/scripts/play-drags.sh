#!/usr/bin/env bash
# Plays the window with the mouse for the frame figures: opens BUILD at 540x960 under Xvfb (with sound
# on a silent device that plays in real time, paced-sound.sh), then drags tray pieces onto random board cells for SECONDS, so lines clear
# with their particles, loot flies and, in the Bomb type, dynamite counts down; prints --stats.
#   bench/scripts/play-drags.sh BUILD [SECONDS] [GAME_TYPE] [SEED]
set -euo pipefail
build="$1"; seconds="${2:-30}"; type="${3:-Default}"; seed="${4:-1}"
work="$(mktemp -d)"
# shellcheck source=paced-sound.sh
. "$(dirname "$0")/paced-sound.sh"
paced_sound_start "$work"
trap paced_sound_stop EXIT
echo "sound: $SOUND_DEVICE"
frames=$(( (seconds + 6) * 60 ))
cat > "$work/drive.sh" <<DRIVE
#!/usr/bin/env bash
"$build" --window 540x960 --frames $frames --data-dir "$work/data" --game-type "$type" --seed "$seed" --stats --screenshot "$work/last.png" > "$work/out.txt" 2>&1 &
app=\$!
for _ in \$(seq 50); do win=\$(xdotool search --name '^Tessera\$' 2>/dev/null | head -1) && [ -n "\$win" ] && break; sleep 0.1; done
sleep 4
eval "\$(xdotool getwindowgeometry --shell "\$win")"
# A first game starts with the tutorial: skip it.
xdotool mousemove \$((X + 467)) \$((Y + 165)) click 1
sleep 1
RANDOM=$seed
end=\$((SECONDS + $seconds))
while [ \$SECONDS -lt \$end ] && kill -0 \$app 2>/dev/null; do
  slot=\$((RANDOM % 3)); sx=\$((X + 100 + slot * 170)); sy=\$((Y + 780))
  tx=\$((X + 90 + RANDOM % 360)); ty=\$((Y + 240 + RANDOM % 370))
  xdotool mousemove \$sx \$sy mousedown 1
  sleep 0.05
  for k in 1 2 3 4 5 6; do xdotool mousemove \$((sx + (tx - sx) * k / 6)) \$((sy + (ty - sy) * k / 6)); sleep 0.02; done
  xdotool mouseup 1
  sleep 0.15
  # A dialog (game over, revive, level end) is closed by clicking its lower middle now and then.
  [ \$((RANDOM % 12)) -eq 0 ] && xdotool mousemove \$((X + 270)) \$((Y + 700)) click 1
done
wait \$app || true
DRIVE
chmod +x "$work/drive.sh"
xvfb-run -a -s "-screen 0 1280x1024x24" "$work/drive.sh"
grep -E "^(startup|frames|play frames|worst|memory|gc)" "$work/out.txt" || cat "$work/out.txt"
echo "(last frame: $work/last.png)"
