#!/usr/bin/env bash
# CI's windowed runs, inside the virtual display (.ci/run starts it under xvfb-run). $1: the game's folder, $2: the
# work folder. Each run leaves its log, exit code and screenshots in the work folder for .ci/run to check; nothing here
# fails by itself, and every wait is bounded.
set -u
bin=$1
work=$2
. "$(dirname "$0")/lib.sh"
# How long the keyboard run plays before it is looked at once more: past a minute, where a game that froze in play
# was once caught by nothing.
play_seconds=${MARROWBY_CI_PLAY_SECONDS:-75}

# The first start asks once whether usage data may be kept: answer it as a player would, with a click on
# "Don't share" (at (460, 460) in a 1280x720 window); the runs after it start straight into the world.
dotnet "$bin/Marrowby.dll" --data-dir "$work/data" </dev/null >"$work/first.log" 2>&1 &
pid=$!
wait_for_whole_line "$work/first.log" "$gameplay_line" 120
window=$(find_window 60)
# The question fades in over the loading screen: look until it is drawn whole (a busy machine takes its time), and keep
# the last look for the check of its buttons.
shoot_until "$work/ask.png" has_share_button 90
# A slow frame on a busy machine can miss a short click, so click again (up to five times) until it is taken.
for _ in 1 2 3 4 5; do
  click_at "$window" 460 460 0.4
  wait_for_line "$work/first.log" 'No usage data is kept.' 4 && break
done
end_game "$pid" "$work/first.code"

# shoot NAME FRAMES ARGS...: a run of FRAMES frames with a screenshot of the last one, NAME.png. A screenshot of one
# colour cannot be the game's frame (even its loading screen has text): it is retaken once, and the retake is noted in
# NAME.retaken for the log.
shoot() {
  local name=$1 frames=$2 attempt
  shift 2
  for attempt in 1 2; do
    dotnet "$bin/Marrowby.dll" --frames "$frames" --screenshot "$work/$name.png" "$@" </dev/null >"$work/$name.log" 2>&1
    echo $? >"$work/$name.code"
    dotnet "$bin/Marrowby.dll" --check-png "$work/$name.png" </dev/null >"$work/$name.check" 2>&1 && return
    grep -qF 'the frame looks blank' "$work/$name.check" || return
    [ "$attempt" -eq 1 ] || return
    cp "$work/$name.png" "$work/$name-blank.png"
    echo "the first screenshot of frame $frames was blank ($(cat "$work/$name.check")); retaken once" >"$work/$name.retaken"
  done
}

# A fixed number of frames with a screenshot of the last one.
shoot frames 300 --data-dir "$work/data"

# The finished lodge in play: the bookmark loaded once the game is in play, the screenshot of the lodge after it.
cp -r "$work/data" "$work/data-lodge"
shoot lodge 400 --bookmark "06 Finished lodge" --data-dir "$work/data-lodge"

# A sound server of our own for the next run: a null sink whose monitor is recorded, reachable only through its socket.
pulse=$work/pulse
mkdir -p "$pulse"
XDG_RUNTIME_DIR=$pulse PULSE_RUNTIME_PATH=$pulse pulseaudio --daemonize=no --exit-idle-time=-1 --disallow-exit -n --use-pid-file=no \
  --load="module-null-sink sink_name=rec rate=48000 channels=2" \
  --load="module-native-protocol-unix socket=$pulse/native auth-anonymous=1" \
  --load="module-always-sink" >"$work/pulse.log" 2>&1 &
echo $! >"$work/pulse.pid"
export PULSE_SERVER=unix:$pulse/native
wait_until 20 pactl info >/dev/null 2>&1
pactl set-default-sink rec >>"$work/pulse.log" 2>&1

# No frame limit: played with the keyboard, left to play past a minute, then ended by a polite kill, which must
# still take the screenshot of the last frame shown. Its sound goes to the server above.
dotnet "$bin/Marrowby.dll" --screenshot "$work/killed.png" --data-dir "$work/data" </dev/null >"$work/killed.log" 2>&1 &
pid=$!
wait_for_whole_line "$work/killed.log" "$gameplay_line" 120
in_play=$SECONDS
window=$(find_window 60)
# Wait (up to 40 s) until the picture settles: the camera's first approach is over and only snow and
# characters move, under 1% of the frame in a second.
import -window root "$work/still-a.png"
for _ in $(seq 40); do
  sleep 1
  import -window root "$work/still-b.png"
  idle=$(changed "$work/still-a.png" "$work/still-b.png")
  [ "$idle" -lt 9216 ] && break
  mv "$work/still-b.png" "$work/still-a.png"
done
# Hold "W" for two and a half seconds: the player runs and the camera follows it, so most of the ground moves.
xdotool windowfocus "$window" 2>/dev/null || true
xdotool mousemove --window "$window" 640 600
xdotool keydown w
sleep 2.5
import -window root "$work/running.png"
xdotool keyup w
echo "$idle $(changed "$work/still-b.png" "$work/running.png")" >"$work/keys.changed"

# A few seconds of what the game feeds the sound device.
timeout -s INT 4 parec -d rec.monitor --format=float32le --rate=48000 --channels=2 --latency-msec=20 >"$work/sound.raw" 2>>"$work/pulse.log"

# Play on past a minute, then look again: standing still, snow and characters still move in a live game (1,000 to
# 1,900 pixels a second), and its autosave still runs (every 5 s of play).
while [ $((SECONDS - in_play)) -lt "$play_seconds" ]; do sleep 1; done
saves_before=$(grep -c 'Progress saved' "$work/killed.log")
import -window root "$work/live-a.png"
sleep 5
import -window root "$work/live-b.png"
echo "$(changed "$work/live-a.png" "$work/live-b.png") $((SECONDS - in_play))" >"$work/live.changed"
# The autosave that falls within the last seconds, before the quit's own save.
saved_again() { [ "$(grep -c 'Progress saved' "$work/killed.log")" -gt "$saves_before" ]; }
wait_until 10 saved_again
echo "$saves_before $(grep -c 'Progress saved' "$work/killed.log")" >"$work/autosave.count"
end_game "$pid" "$work/killed.code"
kill "$(cat "$work/pulse.pid")" 2>/dev/null
