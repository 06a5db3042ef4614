#!/usr/bin/env python3
"""How long after a click its sound is heard, measured from the outside.

    bench/click-latency.py X Y [CLICKS]

With the game running in a window (DISPLAY) into a PulseAudio sink named "rec" (PULSE_SERVER), the settings window
open (bench/click-latency.sh sets all of it up): records the sink's monitor with parec, clicks the toggle at (X, Y)
with xdotool CLICKS times (default 10, about 1.2 s apart), and finds each click's sound (the interface click, a sine sweeping down from 1800 Hz) in the recording.
Prints each delay from the mouse's release to the sound's onset as the recording receives it (the recorder's own
~20 ms included), and their median. Needs pulseaudio-utils, xdotool and python3.
"""
import array, math, os, random, subprocess, sys, threading, time

RATE = 48000
X, Y = int(sys.argv[1]), int(sys.argv[2])
N = int(sys.argv[3]) if len(sys.argv) > 3 else 10

rec = subprocess.Popen(['nice', '-n', '-10', 'parec', '-d', 'rec.monitor', '--format=float32le', '--rate=48000',
                        '--channels=2', '--latency-msec=20'], stdout=subprocess.PIPE, bufsize=0)
buf, marks, stop = bytearray(), [], False

def reader():
    fd = rec.stdout.fileno()
    while not stop:
        b = os.read(fd, 65536)
        if not b:
            break
        buf.extend(b)
        marks.append((time.monotonic(), len(buf) // 8))

th = threading.Thread(target=reader, daemon=True)
th.start()
time.sleep(1.5)
subprocess.run(['xdotool', 'mousemove', str(X), str(Y)])
time.sleep(0.5)
clicks = []
for _ in range(N):
    subprocess.run(['xdotool', 'mousedown', '1'])
    time.sleep(0.08)
    subprocess.run(['xdotool', 'mouseup', '1'])
    clicks.append(time.monotonic())
    time.sleep(1.0 + random.random() * 0.4)
time.sleep(0.8)
stop = True
rec.terminate()
th.join(1)

data = array.array('f')
data.frombytes(bytes(buf[:len(buf) // 8 * 8]))
x = data[0::2]
# Frame i of the recording reached us no earlier than a + i / RATE: the earliest arrival of any read.
a = min(t - n / RATE for t, n in marks)
L, STEP = 120, 24  # 2.5 ms windows every 0.5 ms

def level(i, f=1780.0):
    c = s = 0.0
    w = 2 * math.pi * f / RATE
    for k in range(L):
        v = x[i + k]
        c += v * math.cos(w * k)
        s += v * math.sin(w * k)
    return c * c + s * s

delays = []
for t in clicks:
    start = int((t - a) * RATE)
    if start - 300 * 48 < 0 or start + 700 * 48 + L >= len(x):
        continue
    base = sorted(level(start - 300 * 48 + j * STEP * 4) for j in range(150))
    ref = base[int(len(base) * 0.98)]
    series = [level(start + j * STEP) for j in range(1400)]
    peak = max(series)
    onset = next((j for j, v in enumerate(series) if v > max(ref * 4, peak * 0.25)), None)
    if onset is not None and peak > ref * 50:
        delays.append(onset * 0.5 + 1.25)
print('delays from release to sound, ms:', [round(d) for d in delays])
if delays:
    delays.sort()
    print(f'median {delays[len(delays) // 2]:.0f} ms, range {delays[0]:.0f}-{delays[-1]:.0f}, {len(delays)} of {N} clicks found')
