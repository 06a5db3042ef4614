#!/usr/bin/env bash
# Inside the virtual display, on a copy of the game whose scene is broken. $1: that folder, $2: the work folder.
# The error window's "Quit game" button must take a real click where the pointer is.
set -u
bin=$1
work=$2
. "$(dirname "$0")/lib.sh"
dotnet "$bin/Marrowby.dll" --data-dir "$work/data-error" </dev/null >"$work/error.log" 2>&1 &
pid=$!
wait_for_whole_line "$work/error.log" "$error_line" 120
window=$(find_window 60)
# The button sits at the bottom right of the error panel: (1000, 618) in a 1280x720 window. The window may still be
# fading in on a busy machine, so click again (up to five times) until the game has quit.
quit=no
for _ in 1 2 3 4 5; do
  click_at "$window" 1000 618 0.2
  if wait_for_exit "$pid" 6; then
    echo "$exit_code" >"$work/error.code"
    quit=yes
    break
  fi
done
if [ "$quit" = no ]; then
  echo "still running" >"$work/error.code"
  kill -KILL "$pid" 2>/dev/null
fi
