# Helpers shared by CI's steps (.ci/run) and the scripts it runs inside the virtual display (.ci/windowed.sh,
# .ci/error-window.sh). Every wait here looks for what it needs and gives up after a bound in seconds, so a busy
# machine only makes a step slower, never wrong; a wait on a game also gives up as soon as that game has exited.

# The log lines the game writes as its state machine moves on; the error state is the one it stays in after a fatal error.
# Matched as whole lines: text from outside (a server's answer quoted in a log line) cannot forge them.
gameplay_line='GameStateMachine switched to GameplayState state'
error_line='GameStateMachine switched to ErrorHappenedState state'

# The test projects of the suite; `dotnet test` must run tests of each.
test_projects='Marrowby.Platform.Tests Marrowby.Game.Tests'

# tests_passed LOG [PROJECT]: the tests `dotnet test` reports passed in its log, of PROJECT's summary line alone when
# it is named ("Passed!  - Failed: 0, Passed: 812, … - Marrowby.Game.Tests.dll (net10.0)").
tests_passed() {
  grep -E "(Passed|Failed)! +- .*- ${2:-.*}\.dll " "$1" | grep -oE 'Passed: +[0-9]+' | awk '{s += $2} END {print s + 0}'
}

# wait_until SECONDS COMMAND...: runs the command every tenth of a second until it succeeds, for at most SECONDS.
wait_until() {
  local until=$((SECONDS + $1))
  shift
  while [ "$SECONDS" -le "$until" ]; do
    "$@" && return 0
    sleep 0.1
  done
  return 1
}

# alive PID: the game is still running (it works in a $(...) too, where its exit code cannot be collected).
alive() { kill -0 "$1" 2>/dev/null; }

# wait_on PID SECONDS COMMAND...: as wait_until, but gives up as soon as the game PID has exited (after one last try:
# what it did just before it ended counts). A game that ends does not make a wait sit out its bound.
wait_on() {
  local pid=$1 until=$((SECONDS + $2))
  shift 2
  while [ "$SECONDS" -le "$until" ]; do
    "$@" && return 0
    alive "$pid" || { "$@"; return; }
    sleep 0.1
  done
  return 1
}

# wait_for_line PID LOG TEXT SECONDS: waits until the game's log holds the text (anywhere in a line).
wait_for_line() { wait_on "$1" "$4" grep -qsF "$3" "$2"; }

# wait_for_whole_line PID LOG LINE SECONDS: waits until the game's log holds the line, whole.
wait_for_whole_line() { wait_on "$1" "$4" grep -qsxF "$3" "$2"; }

# exited PID: true once the game has ended; its exit code is then in $exit_code (asked again, the same answer).
exited_pid=""
exited_code=""
exited() {
  if [ "$1" = "$exited_pid" ]; then exit_code=$exited_code; return 0; fi
  alive "$1" && return 1
  exit_code=0
  wait "$1" 2>/dev/null || exit_code=$?
  exited_pid=$1
  exited_code=$exit_code
  return 0
}

# wait_for_exit PID SECONDS: waits until the process has ended; its exit code is then in $exit_code.
wait_for_exit() { wait_until "$2" exited "$1"; }

# end_game PID CODE_FILE: a polite kill, then up to 60 s for the game to save and quit; a game that does not quit is
# killed and "still running" written instead of its exit code.
end_game() {
  local pid=$1 file=$2
  kill -TERM "$pid" 2>/dev/null
  if wait_for_exit "$pid" 60; then
    echo "$exit_code" >"$file"
  else
    echo "still running" >"$file"
    kill -KILL "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
  fi
}

# how_it_ended CODE: the words for an exit code ("code 139 (killed by signal 11, SIGSEGV)").
how_it_ended() {
  local code=$1
  if [ "$code" -gt 128 ] 2>/dev/null; then
    echo "code $code (killed by signal $((code - 128)), SIG$(kill -l $((code - 128)) 2>/dev/null || echo '?'))"
  else
    echo "code $code"
  fi
}

# log_tail LOG: the log's last 15 lines, to stderr, under a line that names it.
log_tail() {
  echo "--- the last lines of $(basename "$1"):" >&2
  tail -n 15 "$1" >&2 2>/dev/null || echo "(no log)" >&2
  echo "---" >&2
}

# stop_if_exited PID NAME LOG WHAT: when the game NAME has exited, the script ends here: "NAME: the game exited with
# code N before WHAT" goes to $work/failed, for .ci/run to fail with, after the log's last lines.
stop_if_exited() {
  exited "$1" || return 0
  echo "$2: the game exited with $(how_it_ended "$exit_code") before $4" >"$work/failed"
  log_tail "$3"
  exit 1
}

# find_window PID SECONDS: prints the game window's id once it exists (nothing once the game has exited).
find_window() {
  local until=$((SECONDS + $2)) id
  while [ "$SECONDS" -le "$until" ] && alive "$1"; do
    id=$(xdotool search --name '^Marrowby$' 2>/dev/null | head -1)
    if [ -n "$id" ]; then echo "$id"; return 0; fi
    sleep 0.2
  done
  return 1
}

# click_at WINDOW X Y HOLD: a left click at (X, Y) of the window, held HOLD seconds (a slow frame misses a short one).
click_at() {
  xdotool mousemove --window "$1" "$2" "$3"
  sleep 0.3
  xdotool mousedown 1
  sleep "$4"
  xdotool mouseup 1
}

# region_is PNG GEOMETRY CONDITION: the region's mean colour (r, g, b from 0 to 1) and spread (sd) meet the awk condition.
region_is() {
  local values
  values=$(convert "$1" -crop "$2" +repage -format '%[fx:mean.r] %[fx:mean.g] %[fx:mean.b] %[fx:standard_deviation]' info: 2>/dev/null) || return 1
  echo "$values" | awk "{ r = \$1; g = \$2; b = \$3; sd = \$4; exit !($3) }"
}

# The HUD's panels are flat dark blue (about #223249) where a 1280x720 window's layout puts them: the cash panel and
# the load panel at the top right. The world there is snow, sky or the lodge, never that.
panel='b - r > 0.08 && (r + g + b) / 3 < 0.35 && sd < 0.05'
has_hud() {
  region_is "$1" 60x10+1060+25 "$panel" && region_is "$1" 200x6+1035+122 "$panel"
}

# The usage-data question's "Share" button: light blue (about #9ccdf0) at the right of its window. While the panel
# fades in it is darker, so this holds only once the question is shown whole.
has_share_button() {
  region_is "$1" 40x10+710+436 'b > 0.8 && b - r > 0.2 && sd < 0.05'
}

# share_of PNG GEOMETRY CONDITION: the share of the region's pixels (from 0 to 1) whose r, g, b meet the fx condition.
share_of() {
  convert "$1" -crop "$2" +repage -fx "($3) ? 1 : 0" -format '%[fx:mean]' info: 2>/dev/null
}

# The error window's "Quit game" button: orange (about #e87846) at the bottom right of its panel, left of its label,
# and its label, light text (about #f0f6fc) on that orange, a fifth of the strip it is written in (a button painted
# in the panel's colour, or a blank label or one the colour of the button, is not there to a player).
has_quit_button() {
  local light orange
  region_is "$1" 30x30+900+603 'r > 0.8 && g > 0.35 && g < 0.65 && b < 0.4 && sd < 0.05' || return 1
  light=$(share_of "$1" 110x24+945+606 'r > 0.85 && g > 0.85 && b > 0.85') || return 1
  orange=$(share_of "$1" 110x24+945+606 'r > 0.8 && g > 0.35 && g < 0.65 && b < 0.4') || return 1
  awk -v l="$light" -v o="$orange" 'BEGIN { exit !(l > 0.08 && o > 0.3) }'
}

# The player outdoors, where the camera that follows it keeps it: its coat, pink under the snow's light (about #9f8997:
# red above blue above green, unlike snow, sky, ice, trees, rocks and the lodge's brown floor), fills most of a strip
# just above the middle of a 1280x720 window.
has_player_at_middle() {
  local share
  share=$(share_of "$1" 40x20+620+318 'r - g > 0.04 && b - g > 0.02 && r > b') || return 1
  awk -v s="$share" 'BEGIN { exit !(s > 0.4) }'
}

# shoot_until PID PNG CHECK SECONDS: screenshots of the display into PNG until CHECK PNG holds, while the game runs;
# the last one stays.
shoot_until() {
  local pid=$1 png=$2 check=$3 until=$((SECONDS + $4))
  while [ "$SECONDS" -le "$until" ] && alive "$pid"; do
    import -window root "$png" 2>/dev/null && "$check" "$png" && return 0
    sleep 0.3
  done
  return 1
}

# changed A B: pixels that differ between two screenshots (colours within 2% count as the same).
changed() { compare -metric AE -fuzz 2% "$1" "$2" null: 2>&1 | awk '{print int($1 + 0); exit}'; }

# peak_of RAW: the largest sample of a recording (32-bit float, stereo, 48 kHz), from 0 to 1.
peak_of() {
  sox -t raw -r 48000 -e floating-point -b 32 -c 2 "$1" -n stat 2>&1 | awk '/^Maximum amplitude/ {print $3; exit}'
}
