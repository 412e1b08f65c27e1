"""Composes and renders the background loop as a raw stereo WAV.

usage: music.py OUT.wav
The loop is rendered into a circular buffer: any note tail that runs past
the end wraps to the beginning, so the file loops without a seam.
"""
import math
import operator
import random
import sys

from dsp import TAU, filt, noise, write_wav

SR = 44100
BPM = 98
BEAT = SR * 60 // BPM          # 27000 samples: integer so bars line up exactly
BARS = 32
N = BARS * 4 * BEAT            # 78.37 s


def hz(m):
    return 440.0 * 2 ** ((m - 69) / 12.0)


# -- instruments ---------------------------------------------------------

_cache = {}


def cached(fn):
    def wrap(*args):
        key = (fn.__name__,) + args
        if key not in _cache:
            _cache[key] = fn(*args)
        return _cache[key]
    return wrap


def _release(i, n_on, rel):
    return 1.0 if i < n_on else max(0.0, 1.0 - (i - n_on) / rel)


@cached
def epiano(m, beats, detune):
    """Two-operator FM tine piano: bright attack mellowing to a sine."""
    f = hz(m) * detune
    n_on = int(beats * BEAT)
    rel = int(0.12 * SR)
    n = n_on + rel
    w = TAU * f / SR
    out = [0.0] * n
    att = int(0.004 * SR)
    for i in range(n):
        t = i / SR
        idx = 1.3 * math.exp(-t / 0.22) + 0.15
        env = math.exp(-t / 1.4) * (i / att if i < att else 1.0) * _release(i, n_on, rel)
        out[i] = env * math.sin(w * i + idx * math.sin(w * i))
    return out


@cached
def pad(m, beats, detune):
    """Soft triangle-ish pad with slow swell."""
    f = hz(m) * detune
    n_on = int(beats * BEAT)
    rel = int(0.9 * SR)
    n = n_on + rel
    att = int(0.7 * SR)
    w = TAU * f / SR
    out = [0.0] * n
    for i in range(n):
        env = min(1.0, i / att) * _release(i, n_on, rel)
        ph = w * i
        out[i] = env * (math.sin(ph) + math.sin(3 * ph) / 9 + math.sin(5 * ph) / 25)
    return out


@cached
def bass(m, beats):
    f = hz(m)
    n_on = int(beats * BEAT)
    rel = int(0.06 * SR)
    n = n_on + rel
    att = int(0.01 * SR)
    w = TAU * f / SR
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        env = min(1.0, i / att) * (0.45 + 0.55 * math.exp(-t / 0.35)) * _release(i, n_on, rel)
        ph = w * i
        out[i] = env * (math.sin(ph) + 0.28 * math.sin(2 * ph) + 0.08 * math.sin(3 * ph))
    return out


@cached
def vibe(m, beats):
    """Vibraphone-like mallet with a gentle motor tremolo."""
    f = hz(m)
    n_on = int(beats * BEAT)
    rel = int(0.35 * SR)
    n = n_on + rel
    att = int(0.003 * SR)
    w = TAU * f / SR
    out = [0.0] * n
    for i in range(n):
        t = i / SR
        trem = 1.0 - 0.18 * (0.5 - 0.5 * math.cos(TAU * 4.8 * t))
        env = math.exp(-t / 1.1) * min(1.0, i / att) * _release(i, n_on, rel) * trem
        ph = w * i
        out[i] = env * (math.sin(ph) + 0.12 * math.exp(-t / 0.08) * math.sin(3.98 * ph)
                        + 0.05 * math.exp(-t / 0.03) * math.sin(9.1 * ph))
    return out


@cached
def shaker(variant):
    n = int(0.07 * SR)
    x = filt(noise(n, 900 + variant), "hp", 6500, 0.7, SR)
    a = int(0.008 * SR)
    return [v * (i / a if i < a else math.exp(-(i - a) / (0.018 * SR))) for i, v in enumerate(x)]


@cached
def kick():
    n = int(0.3 * SR)
    out = [0.0] * n
    ph = 0.0
    for i in range(n):
        t = i / SR
        f = 48 + 50 * math.exp(-t / 0.03)
        ph += TAU * f / SR
        out[i] = math.sin(ph) * math.exp(-t / 0.11) * min(1.0, i / 80)
    return out


@cached
def brush(variant):
    n = int(0.16 * SR)
    x = filt(noise(n, 950 + variant), "bp", 2200, 0.6, SR)
    a = int(0.01 * SR)
    return [v * (i / a if i < a else math.exp(-(i - a) / (0.045 * SR))) for i, v in enumerate(x)]


# -- mixing into the circular buffer ---------------------------------------

L = [0.0] * N
R = [0.0] * N


def _mix_into(buf, sig, start, g):
    start %= N
    pos = 0
    while pos < len(sig):
        take = min(len(sig) - pos, N - start)
        seg = [v * g for v in sig[pos:pos + take]] if g != 1.0 else sig[pos:pos + take]
        buf[start:start + take] = map(operator.add, buf[start:start + take], seg)
        pos += take
        start = 0


def place(sig, beat, gain, pan=0.0, sig_r=None):
    """pan -1 (left) .. +1 (right), equal power."""
    start = int(round(beat * BEAT))
    a = (pan + 1) * math.pi / 4
    _mix_into(L, sig, start, gain * math.cos(a))
    _mix_into(R, sig_r if sig_r is not None else sig, start, gain * math.sin(a))


# -- the piece ------------------------------------------------------------

# (bass root, EP/pad voicing)
CH = {
    "Fmaj9": (41, (57, 60, 64, 67)),
    "Dm9": (38, (53, 57, 60, 64)),
    "Bbmaj7": (46, (57, 62, 65, 69)),
    "C9sus": (36, (58, 62, 65, 67)),
    "Fmaj7": (41, (53, 57, 60, 64)),
    "Am7": (45, (55, 60, 64, 69)),
    "Gm7": (43, (53, 58, 62, 67)),
    "C9": (36, (52, 58, 62, 67)),
}
A = ["Fmaj9", "Dm9", "Bbmaj7", "C9sus", "Fmaj7", "Am7", "Gm7", "C9"]
B = ["Bbmaj7", "Am7", "Gm7", "Fmaj7", "Bbmaj7", "Am7", "Gm7", "C9sus"]

MEL_A = [
    [(0, 72, 1.5), (1.5, 69, 0.5), (2, 72, 1), (3, 74, 1)],
    [(0, 76, 2), (2.5, 74, 0.5), (3, 72, 1)],
    [(0, 74, 1.5), (1.5, 72, 0.5), (2, 69, 1.5), (3.5, 67, 0.5)],
    [(0, 67, 1), (1, 69, 0.5), (1.5, 70, 0.5), (2, 72, 2)],
    [(0, 72, 1.5), (1.5, 69, 0.5), (2, 72, 1), (3, 77, 1)],
    [(0, 76, 2), (2, 72, 1), (3, 69, 1)],
    [(0, 70, 1.5), (1.5, 69, 0.5), (2, 67, 1), (3, 65, 1)],
    [(0, 67, 3)],
]
MEL_A2_END = [(0, 67, 1), (1, 69, 1), (2, 70, 1), (3, 72, 1)]
MEL_A3_END = [(0, 67, 2), (2, 64, 2)]
MEL_B = [
    [(0, 74, 2), (2, 77, 2)],
    [(0, 76, 3), (3, 72, 1)],
    [(0, 74, 2), (2, 70, 1), (3, 74, 1)],
    [(0, 72, 4)],
    [(0, 74, 1), (1, 77, 1), (2, 81, 2)],
    [(0, 79, 2), (2, 76, 2)],
    [(0, 77, 1.5), (1.5, 74, 0.5), (2, 70, 2)],
    [(0, 72, 2), (2, 70, 1), (3, 67, 1)],
]

SECTIONS = [
    ("A1", A, MEL_A, False),
    ("A2", A, MEL_A[:7] + [MEL_A2_END], True),
    ("B", B, MEL_B, True),
    ("A3", A, MEL_A[:7] + [MEL_A3_END], False),
]


def main():
    rng = random.Random(98)
    bar = 0
    for name, chords, melody, full_drums in SECTIONS:
        for k, ch in enumerate(chords):
            b0 = bar * 4
            root, voicing = CH[ch]
            last_bar_of_b = name == "B" and k == 7
            # bass: root, a pickup, then the fifth
            place(bass(root, 1.7), b0, 0.24)
            place(bass(root, 0.4), b0 + 2.5, 0.14)
            place(bass(root + 7 if not last_bar_of_b else root + 5, 0.9), b0 + 3, 0.17)
            # electric piano comping, slightly humanised velocity
            for beat, vel, dur in ((0, 1.0, 1.4), (2.5, 0.7, 1.3)):
                v = vel * (0.92 + 0.08 * rng.random())
                for m in voicing:
                    place(epiano(m, dur, 1.0), b0 + beat, 0.085 * v, -0.25,
                          epiano(m, dur, 1.0012))
            # pad: whole bar, very soft, wide
            for m in voicing[:3]:
                place(pad(m + 12, 4.0, 0.9977), b0, 0.028, -0.8)
                place(pad(m + 12, 4.0, 1.0023), b0, 0.028, 0.8)
            # melody
            for beat, m, dur in melody[k]:
                place(vibe(m, dur), b0 + beat, 0.24 * (0.9 + 0.1 * rng.random()), 0.25)
            # rhythm: shaker every eighth, kick and brush in the fuller sections
            for e in range(8):
                accent = 0.75 if e % 2 else 0.45
                place(shaker(e % 4), b0 + e * 0.5, 0.17 * accent, 0.45)
            if full_drums:
                place(kick(), b0, 0.28)
                place(kick(), b0 + 2, 0.2)
                place(brush(bar % 3), b0 + 1, 0.15, -0.2)
                place(brush((bar + 1) % 3), b0 + 3, 0.15, -0.2)
            else:
                place(kick(), b0, 0.16)
            bar += 1
    peak = max(max(map(abs, L)), max(map(abs, R)))
    g = 0.5 / peak
    write_wav(sys.argv[1], [[v * g for v in L], [v * g for v in R]], SR)


if __name__ == "__main__":
    main()
