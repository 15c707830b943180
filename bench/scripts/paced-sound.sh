# Sourced by the window scripts: gives the window a sound device that plays in real time and is heard
# by no one. A PulseAudio null sink on a server of its own when pulseaudio is installed; otherwise
# ALSA's null device, which takes samples as fast as they come: its mixing thread then spins and
# holds Raylib's audio lock most of the time, so the main thread's calls into the audio wait on it
# and frames show audio time no sound card would cause (the figures say which one was used).
#   paced_sound_start WORKDIR   (exports the environment for the window; sets SOUND_DEVICE)
#   paced_sound_stop
paced_sound_start() {
  local work="$1"
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/alsa.conf"
  export ALSA_CONFIG_PATH="$work/alsa.conf"
  SOUND_DEVICE="alsa-null (unpaced)"
  command -v pulseaudio > /dev/null || return 0
  export XDG_RUNTIME_DIR="$work/pulse-runtime" PULSE_RUNTIME_PATH="$work/pulse-runtime/pulse"
  mkdir -p "$PULSE_RUNTIME_PATH"
  HOME="$work" pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no \
    -L "module-null-sink sink_name=silent" -L "module-native-protocol-unix" > "$work/pulseaudio.log" 2>&1 &
  PACED_SOUND_PID=$!
  for _ in $(seq 50); do [ -S "$PULSE_RUNTIME_PATH/native" ] && break; sleep 0.1; done
  if [ -S "$PULSE_RUNTIME_PATH/native" ]; then SOUND_DEVICE="pulseaudio null sink"
  else kill "$PACED_SOUND_PID" 2>/dev/null || true; PACED_SOUND_PID=""; fi
}
paced_sound_stop() {
  [ -n "${PACED_SOUND_PID:-}" ] && kill "$PACED_SOUND_PID" 2>/dev/null && wait "$PACED_SOUND_PID" 2>/dev/null
  PACED_SOUND_PID=""
  return 0
}
