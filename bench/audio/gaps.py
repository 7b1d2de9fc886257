import sys, struct, array
# Gaps: runs of digital silence of 10 ms or more in a recording (48 kHz stereo s16), skipping the first
# and last seconds (start-up, shutdown).
a = array.array('h'); data = open(sys.argv[1], 'rb').read(); a.frombytes(data[:len(data)//4*4])
frames = len(a)//2; rate = 48000
skip0 = int(float(sys.argv[2]) * rate) if len(sys.argv) > 2 else 3*rate
skip1 = rate
gaps = []; run = 0; start = 0
for i in range(skip0, frames - skip1):
    if abs(a[2*i]) <= 1 and abs(a[2*i+1]) <= 1:
        if run == 0: start = i
        run += 1
    else:
        if run >= rate // 100: gaps.append((start / rate, run / rate))
        run = 0
span = (frames - skip1 - skip0) / rate
if gaps: print("at (s into the recording): " + ", ".join(f"{g[0]:.2f} ({g[1]*1000:.0f} ms)" for g in gaps[:12]))
print(f"{len(gaps)} gaps of 10 ms or more in {span:.1f} s; longest {max([g[1] for g in gaps], default=0)*1000:.0f} ms; total {sum(g[1] for g in gaps):.2f} s")
