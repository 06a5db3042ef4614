#!/usr/bin/env bash
# Inside the virtual display, on a copy of the game whose scene is broken. $1: that folder, $2: the work folder.
# The error window's "Quit game" button must take a real click where the pointer is: the window is drawn whole and
# the game still runs just before each click, and it ends only after one. A game that ends before that ends the script
# with the reason in the work folder's `failed`, as in .ci/windowed.sh.
set -u
bin=$1
work=$2
. "$(dirname "$0")/lib.sh"
run="error window run"
dotnet "$bin/Marrowby.dll" --data-dir "$work/data-error" </dev/null >"$work/error.log" 2>&1 &
pid=$!
wait_for_whole_line "$pid" "$work/error.log" "$error_line" 120 ||
  stop_if_exited "$pid" "$run" "$work/error.log" "it reached its error state"
window=$(find_window "$pid" 60) ||
  stop_if_exited "$pid" "$run" "$work/error.log" "its window was found"
# The error window fades in: look until its "Quit game" button is drawn whole, its label on it (kept as
# error-shown.png). A game still running with no such button in a minute shows a player no way out: that fails here.
if ! shoot_until "$pid" "$work/error-shown.png" has_quit_button 60; then
  stop_if_exited "$pid" "$run" "$work/error.log" "its \"Quit game\" button was drawn (a window that closed by itself)"
  echo "$run: the error window's \"Quit game\" button is not drawn (no orange button with its light label at the bottom right of the panel within 60 s of the error state)" >"$work/failed"
  echo "$work/error-shown.png" >"$work/failed.shot"
  kill -KILL "$pid" 2>/dev/null
  exit 1
fi
# The button sits at the bottom right of the error panel: (1000, 618) in a 1280x720 window. A slow frame can miss a
# short click, so click again (up to five times) until the game has quit; before each click the game still runs and
# its window is still there, so the exit follows a click. The clicks made are counted in error.clicks.
quit=no
clicks=0
for _ in 1 2 3 4 5; do
  if [ "$clicks" -eq 0 ]; then
    stop_if_exited "$pid" "$run" "$work/error.log" "the click on \"Quit game\": a window that closed by itself"
  elif exited "$pid"; then
    echo "$exit_code" >"$work/error.code"
    quit=yes
    break
  fi
  xdotool search --name '^Marrowby$' >/dev/null 2>&1 || { echo "$run: its window was gone before the click on \"Quit game\" (the game still running)" >"$work/failed"; kill -KILL "$pid" 2>/dev/null; exit 1; }
  click_at "$window" 1000 618 0.2
  clicks=$((clicks + 1))
  if wait_for_exit "$pid" 6; then
    echo "$exit_code" >"$work/error.code"
    quit=yes
    break
  fi
done
echo "$clicks" >"$work/error.clicks"
if [ "$quit" = no ]; then
  echo "still running" >"$work/error.code"
  kill -KILL "$pid" 2>/dev/null
fi
exit 0
