#!/usr/bin/env bash
# How long after a click its sound is heard, in the game as a player runs it: a PulseAudio server of our own with a
# null sink, the game in a window under Xvfb on "06 Finished lodge" (the first start's usage-data question answered),
# the settings window opened, then bench/click-latency.py clicks its "Vibration" toggle and times each click's sound
# from a recording of the sink's monitor.
#
#   bench/click-latency.sh [BIN] [LOAD] [RUNS]
#
# BIN: the game's build folder (default: src/Marrowby/bin/Release/net10.0, built first when missing). LOAD: busy loops
# on the two cores the game is pinned to (default 0: the machine as it is). RUNS: measurements of ten clicks in the
# one game (default 2). TMPDIR: where the run's folder goes; XVFB_SERVER_NUM: the first display number tried.
# Prints each run's delays and median, the load average before it and the game's --timing summary (its frame rate).
#
# Needs: apt-get install -y pulseaudio pulseaudio-utils xvfb xdotool imagemagick python3.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
bin=${1:-$root/src/Marrowby/bin/Release/net10.0}
load=${2:-0}
runs=${3:-2}
[ -f "$bin/Marrowby.dll" ] || dotnet build "$root/src/Marrowby" -c Release -v q >/dev/null

work=$(mktemp -d "${TMPDIR:-/tmp}/click-latency.XXXXXX")
pulse_dir=$work/pulse
cleanup() {
  [ -f "$pulse_dir/pid" ] && kill "$(cat "$pulse_dir/pid")" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
. "$root/bench/sound-lib.sh"
start_sound_server "$work"

cat >"$work/run.sh" <<'INNER'
#!/usr/bin/env bash
# Inside the virtual display. $1: game folder, $2: work folder, $3: load, $4: runs, $5: the repository.
set -u
bin=$1 work=$2 load=$3 runs=$4 root=$5
. "$root/bench/sound-lib.sh"
dotnet "$bin/Marrowby.dll" --data-dir "$work/data" </dev/null >"$work/first.log" 2>&1 &
pid=$!
answer "$work/first.log"
kill -TERM "$pid"; wait "$pid"
busy=() pin=()
if [ "$load" -gt 0 ]; then
  for _ in $(seq "$load"); do taskset -c 0,1 sh -c 'while :; do :; done' & busy+=($!); done
  pin=(taskset -c 0,1)
fi
"${pin[@]}" dotnet "$bin/Marrowby.dll" --timing --bookmark "06 Finished lodge" --data-dir "$work/data" </dev/null >"$work/game.log" 2>&1 &
game=$!
for _ in $(seq 1800); do grep -qF 'Bookmark' "$work/game.log" && break; sleep 0.1; done
sleep 15
# The settings button, top right; its window's "Vibration" toggle is at (821, 317) in a 1280x720 window.
xdotool mousemove 1232 47; sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 2
for _ in $(seq "$runs"); do
  echo "load average: $(cut -d' ' -f1 /proc/loadavg)"
  python3 "$root/bench/click-latency.py" 821 317
done
kill -TERM "$game"; wait "$game"
for b in "${busy[@]}"; do kill "$b"; done
INNER
chmod +x "$work/run.sh"
xvfb-run -a ${XVFB_SERVER_NUM:+-n "$XVFB_SERVER_NUM"} -s "-screen 0 1280x720x24" "$work/run.sh" "$bin" "$work" "$load" "$runs" "$root"
grep -E 'fps|Sound device' "$work/game.log" | grep -v '^\[' | tail -2 || true
