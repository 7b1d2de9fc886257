import sys, os, time, fcntl
# Reads the game's audio from ALSA's file plugin at real time (48 kHz, stereo, 16-bit), so the device
# is paced like a sound card, and keeps it in a file.
out = open(os.environ["REC_OUT"], "wb")
try: fcntl.fcntl(0, 1031, 4096)  # F_SETPIPE_SZ: keep the slack small
except Exception: pass
chunk = 480 * 4
t0 = time.monotonic(); n = 0
inp = sys.stdin.buffer
while True:
    n += 1
    target = t0 + n * 0.01
    d = target - time.monotonic()
    if d > 0: time.sleep(d)
    b = inp.read(chunk)
    if not b: break
    out.write(b)
out.close()
