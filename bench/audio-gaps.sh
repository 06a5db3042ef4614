#!/usr/bin/env bash
# Counts the dropouts of the window's sound: the game plays the finished lodge in a window under Xvfb into a private
# PulseAudio null sink, its monitor is recorded with parec (32-bit float), and every run of exact zeros longer than
# 10 ms in the recorded minute is a gap (the lodge's ambience and music never fall to exact silence by themselves).
#
#   bench/audio-gaps.sh [BIN] [SECONDS] [DELAY_MS] [LOAD]
#
# BIN: the game's build folder (default: src/Marrowby/bin/Release/net10.0, built first when missing), or "control":
# no game, paplay plays a steady tone into the sink instead (what the machine and the sound server drop by themselves).
# SECONDS: how long to record once the lodge is in play (default 60), or "new-game": a new game is recorded instead,
# from its first frame to the first wood chopped (the keys walk the player from the axe to the nearest pine;
# NEW_GAME_WAIT and NEW_GAME_WALK tune when and how long, AUDIO_GAPS_SHOT keeps the last screenshot to check it).
# DELAY_MS: held onto every frame (MARROWBY_FRAME_DELAY_MS), so frames take at least that long (default 0).
# LOAD: busy processes sharing the game's two cores, to slow everything down (default 0: the machine as it is; 6
# makes frames of about 300 ms on software rendering, and starves the sound library's own thread too).
#
# TMPDIR: where the run's folder (and the private sound server's socket) goes; XVFB_SERVER_NUM: the first display
# number to try.
#
# Needs: apt-get install -y pulseaudio pulseaudio-utils xvfb xdotool imagemagick python3.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
bin=${1:-$root/src/Marrowby/bin/Release/net10.0}
seconds=${2:-60}
delay=${3:-0}
load=${4:-0}
[ "$bin" = control ] || [ -f "$bin/Marrowby.dll" ] || dotnet build "$root/src/Marrowby" -c Release -v q >/dev/null

work=$(mktemp -d "${TMPDIR:-/tmp}/audio-gaps.XXXXXX")
pulse_dir=$work/pulse
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  [ -f "$pulse_dir/pid" ] && kill "$(cat "$pulse_dir/pid")" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
. "$root/bench/sound-lib.sh"
start_sound_server "$work"

cat >"$work/run.sh" <<'EOF'
#!/usr/bin/env bash
# Inside the virtual display. $1: game folder, $2: work folder, $3: seconds or new-game, $4: load, $5: frame delay.
set -u
bin=$1 work=$2 seconds=$3 load=$4 delay=$5
record() { nice -n -10 parec -d rec.monitor --format=float32le --rate=48000 --channels=2 --latency-msec=20 >"$work/rec.raw" & rec=$!; }
. "$SOUND_LIB"
busy=()
load_up() {
  if [ "$load" -gt 0 ]; then
    for _ in $(seq "$load"); do taskset -c 0,1 sh -c 'while :; do :; done' & busy+=($!); done
    pin=(taskset -c 0,1)
  else
    pin=()
  fi
}

if [ "$seconds" = new-game ]; then
  # From the first frame of a new game to the first wood: the intro, the axe (picked up where the player stands),
  # then down and right to the nearest pine of the east grove, which the axe fells.
  load_up
  record
  MARROWBY_FRAME_DELAY_MS=$delay "${pin[@]}" dotnet "$bin/Marrowby.dll" --timing --data-dir "$work/data" </dev/null >"$work/game.log" 2>&1 &
  game=$!
  answer "$work/game.log"
  sleep "${NEW_GAME_WAIT:-8}"
  xdotool keydown d keydown s; sleep "${NEW_GAME_WALK:-2.4}"; xdotool keyup d keyup s
  sleep 14
  import -window root "$work/chopped.png" 2>/dev/null && cp "$work/chopped.png" "${AUDIO_GAPS_SHOT:-/dev/null}" 2>/dev/null
else
  dotnet "$bin/Marrowby.dll" --data-dir "$work/data" </dev/null >"$work/first.log" 2>&1 &
  pid=$!
  answer "$work/first.log"
  kill -TERM "$pid"; wait "$pid"
  load_up
  MARROWBY_FRAME_DELAY_MS=$delay "${pin[@]}" dotnet "$bin/Marrowby.dll" --timing --bookmark "06 Finished lodge" --data-dir "$work/data" </dev/null >"$work/game.log" 2>&1 &
  game=$!
  for _ in $(seq 1800); do grep -qF 'Bookmark' "$work/game.log" && break; sleep 0.1; done
  # The lodge fills up; then record.
  sleep 15
  record
  sleep "$seconds"
fi
kill -INT "$rec"; wait "$rec" 2>/dev/null
kill -TERM "$game"; wait "$game"
for b in "${busy[@]}"; do kill "$b"; done
EOF
chmod +x "$work/run.sh"
if [ "$bin" = control ]; then
  sox -n -r 48000 -c 2 -b 16 "$work/tone.wav" synth $((seconds + 10)) sine 440 vol 0.25
  paplay --latency-msec="${CONTROL_LATENCY_MS:-30}" "$work/tone.wav" &
  player=$!
  sleep 2
  nice -n -10 parec -d rec.monitor --format=float32le --rate=48000 --channels=2 --latency-msec=20 >"$work/rec.raw" &
  rec=$!
  sleep "$seconds"
  kill -INT "$rec"; wait "$rec" 2>/dev/null || true
  kill "$player" 2>/dev/null || true
  touch "$work/game.log"
else
  SOUND_LIB=$root/bench/sound-lib.sh xvfb-run -a ${XVFB_SERVER_NUM:+-n "$XVFB_SERVER_NUM"} -s "-screen 0 1280x720x24" "$work/run.sh" "$bin" "$work" "$seconds" "$load" "$delay"
fi

grep -E 'held|frames|Sound device|median|fps' "$work/game.log" | grep -v '^\[' | tail -8 || true
python3 - "$work/rec.raw" <<'EOF'
import array, math, sys
data = array.array('f')
with open(sys.argv[1], 'rb') as f:
    data.frombytes(f.read())
rate, frames = 48000, len(data) // 2
min_gap = rate // 100  # 10 ms
# Before the game's first sound and after its last (a new game is recorded from before its start) nothing is missing.
first = next((i for i in range(frames) if data[2 * i] != 0.0 or data[2 * i + 1] != 0.0), frames)
end = next((i + 1 for i in range(frames - 1, -1, -1) if data[2 * i] != 0.0 or data[2 * i + 1] != 0.0), 0)
gaps, silent, run = [], 0, 0
for i in range(first, end):
    if data[2 * i] == 0.0 and data[2 * i + 1] == 0.0:
        run += 1
        continue
    if run >= min_gap:
        gaps.append((i - run, run))
        silent += run
    run = 0
seconds = frames / rate
peak = max((abs(x) for x in data), default=0.0)
print(f"recorded {seconds:.1f} s; gaps of exact silence over 10 ms: {len(gaps)}, {silent / rate:.2f} s in all "
      f"({silent / rate * 60 / max(seconds, 1e-9):.2f} s a minute); longest {max((g[1] for g in gaps), default=0) * 1000 / rate:.0f} ms; peak {peak:.3f}")
for start, length in gaps[:10]:
    print(f"  at {start / rate:7.2f} s: {length * 1000 / rate:.0f} ms")
# The loudest moments, as 100 ms windows (RMS in dBFS): in a new game, the chops.
window = rate // 10
levels = []
for w in range(first // window, end // window):
    part = data[2 * w * window:2 * (w + 1) * window]
    levels.append(10 * math.log10(max(sum(x * x for x in part) / len(part), 1e-12)))
levels.sort()
if levels:
    print(f"100 ms windows: loudest {levels[-1]:.1f} dBFS, 99th percentile {levels[int(len(levels) * 0.99)]:.1f}, median {levels[len(levels) // 2]:.1f}")
EOF
