#!/usr/bin/env bash
# CI's windowed runs, inside the virtual display (.ci/run starts it under xvfb-run). $1: the game's folder, $2: the
# work folder. Each run leaves its log, exit code and screenshots in the work folder for .ci/run to check. Every wait is
# bounded and ends as soon as its game has exited: a game that ended before the script was done with it ends the
# script at once, with the reason ("…: the game exited with code N before …") in the work folder's `failed` and the
# last lines of its log on stderr.
set -u
bin=$1
work=$2
. "$(dirname "$0")/lib.sh"
# How long the keyboard run plays before it is looked at once more: past a minute, where a game that froze in play
# was once caught by nothing.
play_seconds=${MARROWBY_CI_PLAY_SECONDS:-75}

# The first start asks once whether usage data may be kept: answer it as a player would, with a click on
# "Don't share" (at (460, 460) in a 1280x720 window); the runs after it start straight into the world.
run="first start"
dotnet "$bin/Marrowby.dll" --data-dir "$work/data" </dev/null >"$work/first.log" 2>&1 &
pid=$!
wait_for_whole_line "$pid" "$work/first.log" "$gameplay_line" 120 ||
  stop_if_exited "$pid" "$run" "$work/first.log" "it reached the gameplay state"
window=$(find_window "$pid" 60) ||
  stop_if_exited "$pid" "$run" "$work/first.log" "its window was found"
# The question fades in over the loading screen: look until it is drawn whole (a busy machine takes its time), and keep
# the last look for the check of its buttons.
shoot_until "$pid" "$work/ask.png" has_share_button 90 ||
  stop_if_exited "$pid" "$run" "$work/first.log" "the usage-data question was drawn"
# A slow frame on a busy machine can miss a short click, so click again (up to five times) until it is taken.
for _ in 1 2 3 4 5; do
  click_at "$window" 460 460 0.4
  wait_for_line "$pid" "$work/first.log" 'No usage data is kept.' 4 && break
done
stop_if_exited "$pid" "$run" "$work/first.log" "it was ended (after the click on \"Don't share\")"
end_game "$pid" "$work/first.code"

# shoot NAME FRAMES ARGS...: a run of FRAMES frames with a screenshot of the last one, NAME.png. A screenshot of one
# colour cannot be the game's frame (even its loading screen has text): it is retaken once, and the retake is noted in
# NAME.retaken for the log. A run whose loop did not end (a crash, or no end within 3 minutes) ends the script.
shoot() {
  local name=$1 frames=$2 attempt code
  shift 2
  for attempt in 1 2; do
    code=0
    timeout --kill-after=15 180 dotnet "$bin/Marrowby.dll" --frames "$frames" --screenshot "$work/$name.png" "$@" </dev/null >"$work/$name.log" 2>&1 || code=$?
    echo "$code" >"$work/$name.code"
    if ! grep -qF 'Stopped after ' "$work/$name.log"; then
      if [ "$code" -eq 124 ] || [ "$code" -eq 137 ]; then
        echo "$name run of $frames frames: it did not end within 180 s" >"$work/failed"
      else
        echo "$name run of $frames frames: the game exited with $(how_it_ended "$code") before it stopped after its frames" >"$work/failed"
      fi
      log_tail "$work/$name.log"
      exit 1
    fi
    dotnet "$bin/Marrowby.dll" --check-png "$work/$name.png" </dev/null >"$work/$name.check" 2>&1 && return
    grep -qF 'the frame looks blank' "$work/$name.check" || return
    [ "$attempt" -eq 1 ] || return
    cp "$work/$name.png" "$work/$name-blank.png"
    echo "the first screenshot of frame $frames was blank ($(cat "$work/$name.check")); retaken once" >"$work/$name.retaken"
  done
}

# Play from the first start's data with the world shown, and a screenshot of the last frame. The intro is still the
# active quest there and plays its fades on real time, so no frame count stands for "in play": the run is looked at
# until the world is shown with the player at the middle and the picture holds (two looks a second apart, under 1% of
# the frame changed: no fade under way), then ended by a polite kill, which takes the screenshot of its last frame.
run="windowed run in play"
dotnet "$bin/Marrowby.dll" --screenshot "$work/frames.png" --data-dir "$work/data" </dev/null >"$work/frames.log" 2>&1 &
pid=$!
wait_for_whole_line "$pid" "$work/frames.log" "$gameplay_line" 120 ||
  stop_if_exited "$pid" "$run" "$work/frames.log" "it reached the gameplay state"
# world_held: the world shown with the player at the middle in two looks a second apart that differ in under 1% of the
# frame (the game's own check of a frame holds for the second).
world_held() {
  import -window root "$work/frames-a.png" 2>/dev/null && has_player_at_middle "$work/frames-a.png" || return 1
  sleep 1
  import -window root "$work/frames-b.png" 2>/dev/null && has_player_at_middle "$work/frames-b.png" || return 1
  [ "$(changed "$work/frames-a.png" "$work/frames-b.png")" -lt 9216 ] || return 1
  dotnet "$bin/Marrowby.dll" --check-png "$work/frames-b.png" </dev/null >/dev/null 2>&1
}
if ! wait_on "$pid" 120 world_held; then
  stop_if_exited "$pid" "$run" "$work/frames.log" "the world was shown and held"
  cp "$work/frames-b.png" "$work/failed.png" 2>/dev/null || cp "$work/frames-a.png" "$work/failed.png" 2>/dev/null || true
  echo "$work/failed.png" >"$work/failed.shot"
  echo "$run: the world was not shown with the player at the middle and held within 120 s of play" >"$work/failed"
  end_game "$pid" "$work/frames.code"
  exit 1
fi
end_game "$pid" "$work/frames.code"

# The finished lodge in play: the bookmark loaded once the game is in play, the screenshot of the lodge after it.
cp -r "$work/data" "$work/data-lodge"
shoot lodge 400 --bookmark "06 Finished lodge" --data-dir "$work/data-lodge"

# A sound server of our own for the next run: a null sink whose monitor is recorded, reachable only through its socket.
# A server that never answers, or is gone by the end of the run, is noted in sound-server.failed.
pulse=$work/pulse
mkdir -p "$pulse"
XDG_RUNTIME_DIR=$pulse PULSE_RUNTIME_PATH=$pulse pulseaudio --daemonize=no --exit-idle-time=-1 --disallow-exit -n --use-pid-file=no \
  --load="module-null-sink sink_name=rec rate=48000 channels=2" \
  --load="module-native-protocol-unix socket=$pulse/native auth-anonymous=1" \
  --load="module-always-sink" >"$work/pulse.log" 2>&1 &
pulse_pid=$!
echo "$pulse_pid" >"$work/pulse.pid"
export PULSE_SERVER=unix:$pulse/native
if wait_on "$pulse_pid" 20 pactl info >/dev/null 2>&1; then
  pactl set-default-sink rec >>"$work/pulse.log" 2>&1
else
  echo "the sound server did not answer within 20 s ($(alive "$pulse_pid" && echo "it still runs" || echo "it exited"))" >"$work/sound-server.failed"
fi

# No frame limit: played with the keyboard, left to play past a minute, then ended by a polite kill, which must
# still take the screenshot of the last frame shown. Its sound goes to the server above.
run="windowed run ended by a signal"
dotnet "$bin/Marrowby.dll" --screenshot "$work/killed.png" --data-dir "$work/data" </dev/null >"$work/killed.log" 2>&1 &
pid=$!
wait_for_whole_line "$pid" "$work/killed.log" "$gameplay_line" 120 ||
  stop_if_exited "$pid" "$run" "$work/killed.log" "it reached the gameplay state"
in_play=$SECONDS
window=$(find_window "$pid" 60) ||
  stop_if_exited "$pid" "$run" "$work/killed.log" "its window was found"

# settle BEFORE AFTER: waits (up to 40 s) until the picture settles, only snow and characters moving (under 1% of the
# frame in a second); AFTER is the last look, and $idle the pixels that changed in its second.
settle() {
  import -window root "$work/$1"
  for _ in $(seq 40); do
    sleep 1
    alive "$pid" || return
    import -window root "$work/$2"
    idle=$(changed "$work/$1" "$work/$2")
    [ "$idle" -lt 9216 ] && return
    cp "$work/$2" "$work/$1"
  done
}

# Once the loading screen is gone and the camera's first approach is over, the player stands at the middle of the
# picture. Hold "W" for two and a half seconds: the player runs (and its first steps make the camera show the quest's
# goal for a moment). Then, once the camera is back on the player and the picture has settled again, the player is at
# the middle again with other ground around it: the world moved under it. A camera pan alone comes back to the same
# picture, and an overlay hides the player.
shoot_until "$pid" "$work/still-a.png" has_player_at_middle 60 ||
  stop_if_exited "$pid" "$run" "$work/killed.log" "the player was shown (while the loading screen faded out)"
settle still-a.png still-b.png
stop_if_exited "$pid" "$run" "$work/killed.log" "the keyboard was tried (while the picture settled)"
idle_before=${idle:-none}
xdotool windowfocus "$window" 2>/dev/null || true
xdotool mousemove --window "$window" 640 600
xdotool keydown w
sleep 2.5
import -window root "$work/running.png"
xdotool keyup w
stop_if_exited "$pid" "$run" "$work/killed.log" "\"W\" was let go"
shoot_until "$pid" "$work/ran-a.png" has_player_at_middle 20
settle ran-a.png ran-b.png
stop_if_exited "$pid" "$run" "$work/killed.log" "the picture settled after \"W\" was let go"
has_player_at_middle "$work/still-b.png" && before=yes || before=no
has_player_at_middle "$work/ran-b.png" && after=yes || after=no
echo "$idle_before $(changed "$work/still-b.png" "$work/ran-b.png") $before $after" >"$work/keys.changed"

# A few seconds of what the game feeds the sound device.
timeout -s INT 4 parec -d rec.monitor --format=float32le --rate=48000 --channels=2 --latency-msec=20 >"$work/sound.raw" 2>>"$work/pulse.log"

# Play on past a minute, then look again: standing still, snow and characters still move in a live game (1,000 to
# 1,900 pixels a second), and its autosave still runs (every 5 s of play).
while [ $((SECONDS - in_play)) -lt "$play_seconds" ] && alive "$pid"; do sleep 1; done
stop_if_exited "$pid" "$run" "$work/killed.log" "a minute into play"
saves_before=$(grep -c 'Progress saved' "$work/killed.log" || true)
import -window root "$work/live-a.png"
sleep 5
import -window root "$work/live-b.png"
echo "$(changed "$work/live-a.png" "$work/live-b.png") $((SECONDS - in_play))" >"$work/live.changed"
# The autosave that falls within the last seconds, before the quit's own save.
saved_again() { [ "$(grep -c 'Progress saved' "$work/killed.log" || true)" -gt "$saves_before" ]; }
wait_on "$pid" 10 saved_again
echo "$saves_before $(grep -c 'Progress saved' "$work/killed.log" || true)" >"$work/autosave.count"
stop_if_exited "$pid" "$run" "$work/killed.log" "it was ended by a polite kill, $((SECONDS - in_play)) s into play"
end_game "$pid" "$work/killed.code"
if alive "$pulse_pid"; then
  kill "$pulse_pid" 2>/dev/null || true
elif [ ! -f "$work/sound-server.failed" ]; then
  echo "the sound server had exited before the end of the run" >"$work/sound-server.failed"
fi
exit 0
