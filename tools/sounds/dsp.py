"""Small pure-Python DSP helpers shared by the sound generators.

Standard library only, so the clips can be rebuilt on any machine with
python3; every random source takes an explicit seed so output is repeatable.
"""
import array
import math
import random
import sys
import wave

TAU = 2.0 * math.pi


def silence(seconds, sr):
    return [0.0] * int(round(seconds * sr))


def add(buf, sig, start, gain=1.0):
    """Mix sig into buf at sample offset start (buf grows if needed)."""
    end = start + len(sig)
    if end > len(buf):
        buf.extend([0.0] * (end - len(buf)))
    for i, v in enumerate(sig):
        buf[start + i] += v * gain
    return buf


def exp_env(n, sr, decay, attack=0.0):
    """Exponential decay (time constant `decay` s) with a short linear attack."""
    a = max(1, int(attack * sr))
    k = math.exp(-1.0 / (decay * sr)) if decay > 0 else 0.0
    out = [0.0] * n
    v = 1.0
    for i in range(n):
        if i < a and attack > 0:
            out[i] = i / a
        else:
            out[i] = v
            v *= k
    return out


def modal(sr, dur, modes, attack=0.0005, phase=0.0):
    """Sum of decaying sines: modes = [(freq, amp, decay_s), ...]."""
    n = int(dur * sr)
    out = [0.0] * n
    a = max(1, int(attack * sr))
    for f, amp, dec in modes:
        if f >= sr / 2:
            continue
        k = math.exp(-1.0 / (dec * sr))
        w = TAU * f / sr
        e = amp
        for i in range(n):
            g = e * (i / a if i < a else 1.0)
            out[i] += g * math.sin(w * i + phase)
            e *= k
    return fade(out, sr, 0, min(0.005, dur / 4))


def sweep(sr, dur, f0, f1, env, harmonics=((1, 1.0),), curve="exp"):
    """Sine (plus harmonics) gliding from f0 to f1, shaped by env(t01)."""
    n = int(dur * sr)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / max(1, n - 1)
        f = f0 * (f1 / f0) ** t if curve == "exp" else f0 + (f1 - f0) * t
        ph += TAU * f / sr
        s = 0.0
        for h, a in harmonics:
            s += a * math.sin(h * ph)
        out[i] = s * env(t)
    return out


def noise(n, seed):
    rng = random.Random(seed)
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


class Biquad:
    """RBJ cookbook biquad (bandpass, lowpass, highpass)."""

    def __init__(self, kind, f, q, sr):
        w = TAU * f / sr
        cw, sw = math.cos(w), math.sin(w)
        al = sw / (2 * q)
        if kind == "bp":
            b0, b1, b2 = al, 0.0, -al
        elif kind == "lp":
            b0, b1, b2 = (1 - cw) / 2, 1 - cw, (1 - cw) / 2
        elif kind == "hp":
            b0, b1, b2 = (1 + cw) / 2, -(1 + cw), (1 + cw) / 2
        else:
            raise ValueError(kind)
        a0, a1, a2 = 1 + al, -2 * cw, 1 - al
        self.c = (b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0)

    def run(self, x):
        b0, b1, b2, a1, a2 = self.c
        x1 = x2 = y1 = y2 = 0.0
        out = [0.0] * len(x)
        for i, v in enumerate(x):
            y = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
            x2, x1, y2, y1 = x1, v, y1, y
            out[i] = y
        return out


def filt(x, kind, f, q, sr):
    return Biquad(kind, f, q, sr).run(x)


def mul(a, b):
    return [x * y for x, y in zip(a, b)]


def fade(x, sr, fin=0.0, fout=0.005):
    """Raised-cosine fades so no clip starts or stops with a click."""
    n = len(x)
    a = int(fin * sr)
    b = int(fout * sr)
    for i in range(min(a, n)):
        x[i] *= 0.5 - 0.5 * math.cos(math.pi * i / a)
    for i in range(min(b, n)):
        x[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / b)
    return x


def normalise(x, peak=0.7):
    m = max(abs(v) for v in x) or 1.0
    g = peak / m
    return [v * g for v in x]


def write_wav(path, channels, sr):
    """channels: list of equal-length float lists in [-1, 1]; 16-bit PCM."""
    nch = len(channels)
    inter = array.array("h", bytes(2 * nch * len(channels[0])))
    for c, ch in enumerate(channels):
        inter[c::nch] = array.array(
            "h", (int(round(32767 * (1.0 if v > 1.0 else (-1.0 if v < -1.0 else v)))) for v in ch))
    if sys.byteorder != "little":
        inter.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(nch)
        w.setsampwidth(2)
        w.setframerate(sr)
        w.writeframes(inter.tobytes())
