# Shared by the sound scripts (audio-gaps.sh, click-latency.sh); sourced, not run.

# start_sound_server WORK: a sound server of our own in WORK/pulse, a null sink "rec" whose monitor the scripts
# record, reachable only through our socket (PULSE_SERVER); the recording side runs ahead of the game and any load
# (niced down as root), so its own hiccups are not counted. Its pid is kept in WORK/pulse/pid for the cleanup.
start_sound_server() {
  pulse_dir=$1/pulse
  mkdir -p "$pulse_dir"
  export XDG_RUNTIME_DIR=$pulse_dir PULSE_RUNTIME_PATH=$pulse_dir
  nice -n -10 pulseaudio --daemonize=no --exit-idle-time=-1 --disallow-exit -n --use-pid-file=no \
    --load="module-null-sink sink_name=rec rate=48000 channels=2" \
    --load="module-native-protocol-unix socket=$pulse_dir/native auth-anonymous=1" \
    --load="module-always-sink" >"$1/pulse.log" 2>&1 &
  echo $! >"$pulse_dir/pid"
  export PULSE_SERVER=unix:$pulse_dir/native
  for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
  pactl set-default-sink rec
}

# answer LOG: inside the virtual display, answers the first start's usage-data question ("Don't share" at (460, 460))
# of the game logging to LOG, once it is in play.
answer() {
  for _ in $(seq 900); do grep -qF 'switched to GameplayState state' "$1" && break; sleep 0.1; done
  sleep 2
  window=$(xdotool search --name '^Marrowby$' | head -1)
  for _ in 1 2 3 4 5; do
    xdotool mousemove --window "$window" 460 460; sleep 0.3; xdotool mousedown 1; sleep 0.4; xdotool mouseup 1
    for _ in $(seq 40); do grep -qF 'No usage data is kept.' "$1" && return; sleep 0.1; done
  done
}
