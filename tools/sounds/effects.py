"""Synthesises the short UI effects as raw mono WAVs.

usage: effects.py OUTDIR [name ...]
Loudness is normalised afterwards by make-sounds.sh, so levels here only
set the balance between the parts of one sound.
"""
import math
import os
import sys

from dsp import (TAU, add, exp_env, fade, filt, modal, mul, noise,
                 normalise, silence, sweep, write_wav)

SR = 44100


def burst(dur, seed, decay, kind, f, q, attack=0.0003):
    """Filtered noise with a fast decay: the 'contact' part of a hit."""
    n = int(dur * SR)
    x = mul(filt(noise(n, seed), kind, f, q, SR), exp_env(n, SR, decay, attack))
    return fade(x, SR, 0, min(0.004, dur / 4))


def click1():
    # Soft but definite: a dull body under a short tick.
    d = 0.07
    x = modal(SR, d, [(180, 0.55, 0.012), (1150, 0.35, 0.006), (2300, 0.12, 0.003)])
    add(x, burst(d, 11, 0.0025, "bp", 2600, 1.2), 0, 0.6)
    return fade(x, SR, 0, 0.01)


def click2():
    # Lighter: higher, shorter, almost no body.
    d = 0.05
    x = modal(SR, d, [(1900, 0.35, 0.004), (3400, 0.15, 0.0025), (420, 0.12, 0.006)])
    add(x, burst(d, 12, 0.0018, "bp", 4200, 1.4), 0, 0.45)
    return fade(x, SR, 0, 0.008)


def enter_numbers1():
    # Payment-terminal key beep: a clean tone with soft edges.
    d = 0.09
    env = lambda t: min(1.0, t / 0.04) * min(1.0, (1 - t) / 0.3)
    return fade(sweep(SR, d, 1320, 1320, env, ((1, 1.0), (2, 0.12), (3, 0.04))), SR, 0.002, 0.005)


def enter_numbers2():
    # Typewriter-ish tick: small metal ping plus a papery thud.
    d = 0.06
    x = modal(SR, d, [(1850, 0.3, 0.008), (3300, 0.18, 0.005), (150, 0.25, 0.01)])
    add(x, burst(d, 13, 0.003, "bp", 3000, 0.9), 0, 0.55)
    return fade(x, SR, 0, 0.008)


def print_paper():
    # Receipt printer: rows of head strikes over a motor hum, paper feeds
    # between rows, and a tear at the end.
    total = 1.32
    x = silence(total, SR)
    n = len(x)
    hum = [0.0] * n
    for i in range(n):
        t = i / SR
        s = sum(math.sin(TAU * 98 * h * t) / h ** 1.6 for h in range(1, 7))
        hum[i] = s * min(1.0, t / 0.04) * min(1.0, max(0.0, (1.12 - t) / 0.05))
    add(x, filt(hum, "lp", 900, 0.7, SR), 0, 0.10)
    strike_variants = [burst(0.012, 100 + k, 0.0012, "bp", 2800 + 300 * k, 2.0) for k in range(4)]
    t = 0.02
    row = 0
    rate = 58.0
    while row < 4:
        row_end = t + 0.21
        k = 0
        while t < row_end:
            amp = 0.55 + 0.45 * ((k * 7 + row * 3) % 5) / 4.0
            add(x, strike_variants[(k + row) % 4], int(t * SR), amp)
            t += 1.0 / rate
            k += 1
        # paper feed: a short stepper whirr
        feed = sweep(SR, 0.06, 420, 520, lambda u: math.sin(math.pi * u),
                     ((1, 1.0), (2, 0.4), (3, 0.2)))
        add(x, feed, int(t * SR), 0.12)
        t += 0.065
        row += 1
    tear_d = 0.14
    tn = int(tear_d * SR)
    tear = filt(filt(noise(tn, 7), "bp", 2800, 0.9, SR), "lp", 6000, 0.7, SR)
    tear = [v * math.sin(math.pi * i / tn) ** 2 for i, v in enumerate(tear)]
    add(x, tear, int(min(t, total - tear_d - 0.01) * SR), 0.35)
    # soften the top end so the rattle is not harsh
    return fade(filt(x[:n], "lp", 7000, 0.7, SR), SR, 0.003, 0.02)


def coin(f0, dur, seed):
    modes = [(f0, 1.0, 0.14), (f0 * 1.53, 0.55, 0.10), (f0 * 2.41, 0.35, 0.07), (f0 * 3.19, 0.2, 0.05)]
    x = modal(SR, dur, modes)
    add(x, burst(dur, seed, 0.002, "hp", 5000, 0.7), 0, 0.3)
    return x


def lose_money():
    # Coins leaving: a descending run that fades away.
    x = silence(0.66, SR)
    times = [0.0, 0.08, 0.17, 0.27, 0.38]
    for k, t in enumerate(times):
        add(x, coin(2600 * (0.88 ** k), 0.26, 200 + k), int(t * SR), 1.0 - 0.15 * k)
    return fade(x[:int(0.66 * SR)], SR, 0, 0.06)


def receive_money():
    # Coins arriving: bright ascending major arpeggio with a little sparkle.
    d = 0.75
    x = silence(d, SR)
    notes = [1046.5, 1318.5, 1568.0, 2093.0]
    for k, f in enumerate(notes):
        tone = modal(SR, d - 0.07 * k, [(f, 1.0, 0.22), (2 * f, 0.3, 0.12), (3 * f, 0.08, 0.06)], attack=0.002)
        add(x, tone, int(0.07 * k * SR), 0.7 + 0.1 * k)
        add(x, coin(f * 2.2, 0.12, 300 + k), int(0.07 * k * SR), 0.15)
    return fade(x[:int(d * SR)], SR, 0, 0.08)


def mortgage():
    # Rubber stamp: a pitched-down thud with a muffled slap.
    d = 0.36
    env = lambda t: (min(1.0, t / 0.01)) * math.exp(-t * d / 0.07)
    x = sweep(SR, d, 150, 48, env, ((1, 1.0), (2, 0.25)))
    add(x, burst(d, 21, 0.012, "lp", 1400, 0.7), 0, 0.9)
    add(x, modal(SR, 0.08, [(760, 0.2, 0.01), (1320, 0.1, 0.006)]), 0, 1.0)
    return fade(x, SR, 0, 0.05)


def knock(seed, strength):
    d = 0.25
    x = modal(SR, d, [(190, 0.7, 0.03), (520, 1.0, 0.045), (1230, 0.55, 0.025),
                      (1790, 0.3, 0.016), (2650, 0.15, 0.01)])
    add(x, burst(d, seed, 0.003, "bp", 1800, 0.8), 0, 0.8)
    return [v * strength for v in x]


def finish_auction():
    # Gavel: two wooden strikes, the second the firmer "sold".
    d = 0.56
    x = silence(d, SR)
    add(x, knock(31, 0.7), 0)
    add(x, knock(32, 1.0), int(0.22 * SR))
    return fade(x[:int(d * SR)], SR, 0, 0.05)


def beep(f, dur, decay):
    x = modal(SR, dur, [(f, 1.0, decay), (2 * f, 0.18, decay * 0.6), (3 * f, 0.05, decay * 0.4)], attack=0.004)
    return fade(x, SR, 0, 0.02)


def countdown():
    # Three, two, one... go: four ticks a second apart, the last higher.
    d = 3.62
    x = silence(d, SR)
    for k in range(3):
        add(x, beep(880, 0.16, 0.06), int(k * SR))
    add(x, beep(1318.5, 0.6, 0.2), 3 * SR)
    return fade(x[:int(d * SR)], SR, 0, 0.05)


def ding(f, dur):
    modes = [(f * 0.5, 0.12, 0.5), (f, 1.0, 0.45), (f * 2.0, 0.3, 0.25), (f * 2.76, 0.22, 0.18),
             (f * 5.4, 0.07, 0.08)]
    return modal(SR, dur, modes, attack=0.001)


def start_auction():
    # Service bell, struck twice.
    d = 0.8
    x = silence(d, SR)
    add(x, ding(1320, 0.8), 0, 0.8)
    add(x, ding(1320, 0.8 - 0.18), int(0.18 * SR), 1.0)
    return fade(x[:int(d * SR)], SR, 0, 0.12)


def popup():
    # Rounded "bloop": a rising sine glide.
    d = 0.17
    env = lambda t: min(1.0, t / 0.05) * (1 - t) ** 1.5
    return fade(sweep(SR, d, 300, 780, env, ((1, 1.0), (2, 0.12))), SR, 0.002, 0.01)


def mallet(f, dur):
    return modal(SR, dur, [(f, 1.0, 0.2), (f * 3.93, 0.18, 0.05), (f * 9.2, 0.05, 0.015)], attack=0.002)


def help_chime():
    # Friendly two-note question chime (rising fifth).
    d = 0.56
    x = silence(d, SR)
    add(x, mallet(784.0, 0.5), 0, 0.8)
    add(x, mallet(1174.7, 0.44), int(0.12 * SR), 1.0)
    return fade(x[:int(d * SR)], SR, 0, 0.08)


def redo():
    # Backspace: a short falling blip.
    d = 0.08
    env = lambda t: min(1.0, t / 0.08) * (1 - t) ** 1.2
    return fade(sweep(SR, d, 900, 520, env, ((1, 1.0), (3, 0.08))), SR, 0.001, 0.008)


def retrieve_place():
    # Unlock: latch click-clack then a rising two-note chime.
    d = 0.6
    x = silence(d, SR)
    add(x, fade(knock(41, 0.25)[:int(0.05 * SR)], SR, 0, 0.01), 0)
    add(x, burst(0.03, 42, 0.002, "bp", 3500, 1.5), int(0.045 * SR), 0.5)
    add(x, mallet(1318.5, 0.45), int(0.1 * SR), 0.75)
    add(x, mallet(1760.0, 0.4), int(0.2 * SR), 1.0)
    return fade(x[:int(d * SR)], SR, 0, 0.08)


def pluck(f, dur, seed):
    """Karplus-Strong string: soft, warm marker sound."""
    n = int(dur * SR)
    p = int(round(SR / f))
    buf = filt(noise(p, seed), "lp", 3000, 0.7, SR)
    out = [0.0] * n
    prev = 0.0
    for i in range(n):
        v = buf[i % p]
        nv = 0.996 * 0.5 * (v + prev)
        prev = v
        buf[i % p] = nv
        out[i] = v
    return out


def auction_position():
    d = 0.26
    x = pluck(587.3, d, 51)
    add(x, pluck(1174.7, d, 52), 0, 0.25)
    return fade(x[:int(d * SR)], SR, 0.001, 0.06)


def brass(f, dur, attack=0.02):
    n = int(dur * SR)
    out = [0.0] * n
    a = int(attack * SR)
    for i in range(n):
        t = i / SR
        env = (i / a if i < a else 1.0) * (0.55 + 0.45 * math.exp(-t / 0.12))
        bright = 0.6 + 0.4 * math.exp(-t / 0.08)
        vib = 0.25 * min(1.0, max(0.0, (t - 0.12) / 0.15)) * math.sin(TAU * 5.5 * t)
        s = 0.0
        for h in range(1, 8):
            if f * h < SR / 2:
                s += math.sin(h * (TAU * f * t + vib)) * (bright ** h) / h
        out[i] = s * env
    return fade(out, SR, 0, min(0.08, dur / 3))


def finish():
    # Short success fanfare: G C E, then a held C major chord.
    d = 0.95
    x = silence(d, SR)
    add(x, brass(392.0, 0.12), 0, 0.6)
    add(x, brass(523.3, 0.12), int(0.11 * SR), 0.6)
    add(x, brass(659.3, 0.12), int(0.22 * SR), 0.6)
    for f, g in ((523.3, 0.45), (659.3, 0.4), (784.0, 0.5), (261.6, 0.3)):
        add(x, brass(f, d - 0.33), int(0.33 * SR), g)
    return fade(x[:int(d * SR)], SR, 0, 0.15)


EFFECTS = {
    "auctionPosition": auction_position,
    "click1": click1,
    "click2": click2,
    "countdown": countdown,
    "enterNumbers1": enter_numbers1,
    "enterNumbers2": enter_numbers2,
    "finish": finish,
    "finishAuction": finish_auction,
    "help": help_chime,
    "loseMoney": lose_money,
    "mortgage": mortgage,
    "popup": popup,
    "printPaper": print_paper,
    "receiveMoney": receive_money,
    "redo": redo,
    "retrievePlace": retrieve_place,
    "startAuction": start_auction,
}


def level(x, peak_db=-3.0, rms_cap_db=-10.0, win=0.05):
    """Peak to -3 dBFS, but pull steady tones down so that a sustained
    beep is not much louder than a click at the same peak."""
    x = normalise(x, 1.0)
    w = max(1, int(win * SR))
    loud = max(math.sqrt(sum(v * v for v in x[i:i + w]) / w)
               for i in range(0, max(1, len(x) - w + 1), w // 4 or 1))
    g = min(10 ** (peak_db / 20), 10 ** (rms_cap_db / 20) / loud)
    return [v * g for v in x]


def main():
    out = sys.argv[1]
    names = sys.argv[2:] or sorted(EFFECTS)
    os.makedirs(out, exist_ok=True)
    for name in names:
        x = level(EFFECTS[name]())
        write_wav(os.path.join(out, name + ".wav"), [x], SR)


if __name__ == "__main__":
    main()
