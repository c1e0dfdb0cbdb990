#!/usr/bin/env python3
"""Regenerates EggTumble's audio, sprites, textures and font bundle.

Run from the repository root:

    python3 tools/assets/make_assets.py

Only the Python 3 standard library is used. Every random source has a fixed
seed, so running the tool twice produces byte-identical files.

Output:
    content/Audio/      sound cues (44.1 kHz) and the background loop (22.05 kHz)
    content/Sprites/    UI sprites, drawn for the 1080x1920 portrait canvas
    content/Textures/   character dresses, block surfaces, egg shell
    content/Fonts/      DejaVu fonts copied from the system (their licence file is kept as it is)
"""

import array
import math
import os
import random
import shutil
import struct
import sys
import wave
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
CONTENT = os.path.join(ROOT, "content")
AUDIO_DIR = os.path.join(CONTENT, "Audio")
SPRITE_DIR = os.path.join(CONTENT, "Sprites")
TEXTURE_DIR = os.path.join(CONTENT, "Textures")
CHAR_DIR = os.path.join(TEXTURE_DIR, "Characters")
FONT_DIR = os.path.join(CONTENT, "Fonts")

TAU = 2.0 * math.pi
SR = 44100          # sound effects
MUSIC_SR = 22050    # background loop (half rate keeps the file small)


def clamp(v, lo=0.0, hi=1.0):
    return lo if v < lo else hi if v > hi else v


def smoothstep(e0, e1, x):
    t = clamp((x - e0) / (e1 - e0))
    return t * t * (3.0 - 2.0 * t)


def lerp(a, b, t):
    return a + (b - a) * t


def mix_rgb(c0, c1, t):
    return (c0[0] + (c1[0] - c0[0]) * t,
            c0[1] + (c1[1] - c0[1]) * t,
            c0[2] + (c1[2] - c0[2]) * t)


def rgb(hexstr):
    hexstr = hexstr.lstrip("#")
    return tuple(int(hexstr[i:i + 2], 16) / 255.0 for i in (0, 2, 4))


# ---------------------------------------------------------------------------
# Audio toolkit
# ---------------------------------------------------------------------------

def nsamples(seconds, sr=SR):
    return int(round(seconds * sr))


def zeros(n):
    return [0.0] * n


def osc(freq, n, partials=((1.0, 1.0),), sr=SR):
    """Additive oscillator. freq is Hz or a callable t -> Hz.

    partials is a list of (frequency multiple, amplitude). Partials that would
    land above ~0.45*sr are skipped so nothing aliases.
    """
    out = [0.0] * n
    phases = [0.0] * len(partials)
    limit = 0.45 * sr
    is_fn = callable(freq)
    for i in range(n):
        f = freq(i / sr) if is_fn else freq
        s = 0.0
        for k, (mult, amp) in enumerate(partials):
            fk = mult * f
            p = phases[k] + fk / sr
            p -= math.floor(p)
            phases[k] = p
            if fk < limit:
                s += amp * math.sin(TAU * p)
        out[i] = s
    return out


def white(n, rng):
    return [rng.uniform(-1.0, 1.0) for _ in range(n)]


def svf(x, cutoff, q=0.707, mode="low", sr=SR):
    """Trapezoidal state-variable filter; cutoff is Hz or a callable t -> Hz."""
    out = [0.0] * len(x)
    ic1 = ic2 = 0.0
    k = 1.0 / q
    is_fn = callable(cutoff)

    def coeffs(fc):
        g = math.tan(math.pi * min(max(fc, 10.0), 0.49 * sr) / sr)
        a1 = 1.0 / (1.0 + g * (g + k))
        return a1, g * a1, g * g * a1

    a1, a2, a3 = coeffs(cutoff if not is_fn else cutoff(0.0))
    for i, v in enumerate(x):
        if is_fn and (i & 7) == 0:
            a1, a2, a3 = coeffs(cutoff(i / sr))
        v3 = v - ic2
        v1 = a1 * ic1 + a2 * v3
        v2 = ic2 + a2 * ic1 + a3 * v3
        ic1 = 2.0 * v1 - ic1
        ic2 = 2.0 * v2 - ic2
        if mode == "low":
            out[i] = v2
        elif mode == "band":
            out[i] = v1
        else:
            out[i] = v - k * v1 - v2
    return out


def shape(x, env):
    """Multiply a buffer by an envelope function of time (seconds)."""
    return [v * env(i / SR) for i, v in enumerate(x)]


def add_into(dst, src, start=0, gain=1.0):
    end = min(len(dst), start + len(src))
    for i in range(start, end):
        dst[i] += src[i - start] * gain


def drive(x, amount):
    norm = math.tanh(amount)
    return [math.tanh(v * amount) / norm for v in x]


def finish(buf, peak_db=-3.0, fade_in=0.003, fade_out=0.02, sr=SR):
    """Remove DC, apply click-free fades and normalise to the given peak."""
    buf = svf(buf, 18.0, 0.6, "high", sr)
    n = len(buf)
    fi = max(1, nsamples(fade_in, sr))
    fo = max(1, nsamples(fade_out, sr))
    for i in range(min(fi, n)):
        buf[i] *= 0.5 - 0.5 * math.cos(math.pi * i / fi)
    for i in range(min(fo, n)):
        buf[n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / fo)
    buf[-1] = 0.0
    peak = max(abs(v) for v in buf) or 1.0
    g = 10.0 ** (peak_db / 20.0) / peak
    return [v * g for v in buf]


def write_wav(path, buf, sr=SR):
    data = array.array("h", (int(round(clamp(v, -1.0, 1.0) * 32767.0)) for v in buf))
    if sys.byteorder == "big":
        data.byteswap()
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(sr)
        w.writeframes(data.tobytes())


# --- individual cues -------------------------------------------------------

def sfx_button_press():
    n = nsamples(0.12)
    body = osc(lambda t: 300.0 + 650.0 * math.exp(-t / 0.012), n, ((1, 1.0), (2, 0.12)))
    body = shape(body, lambda t: min(1.0, t / 0.002) * math.exp(-t / 0.028))
    rng = random.Random(101)
    click = svf(white(n, rng), 3200.0, 1.2, "band")
    click = shape(click, lambda t: math.exp(-t / 0.0025))
    add_into(body, click, 0, 0.5)
    return finish(body, fade_out=0.015)


def sfx_coin_collect():
    n = nsamples(0.5)
    out = zeros(n)
    bell = ((1, 1.0), (2, 0.22), (3, 0.08), (4.16, 0.05))
    first_len = nsamples(0.095)
    a = osc(987.77, first_len, bell)          # B5
    a = shape(a, lambda t: min(1.0, t / 0.002) * math.exp(-t / 0.05)
              * min(1.0, (0.095 - t) / 0.01))
    add_into(out, a, 0, 0.8)
    start = nsamples(0.08)
    b = osc(1318.51, n - start, bell)         # E6
    b = shape(b, lambda t: min(1.0, t / 0.002) * math.exp(-t / 0.15))
    add_into(out, b, start, 1.0)
    return finish(out, fade_out=0.04)


def sfx_drum_start():
    dur = 1.0
    n = nsamples(dur)
    rng = random.Random(202)
    hits = []
    t = 0.0
    while t < dur - 0.03:
        progress = t / dur
        accent = 1.0 if len(hits) % 2 == 0 else 0.82
        amp = (0.3 + 0.7 * progress ** 1.3) * accent * rng.uniform(0.9, 1.0)
        hits.append((t, amp))
        t += lerp(0.058, 0.034, progress) * rng.uniform(0.95, 1.05)
    env = zeros(n)
    body = zeros(n)
    for (ht, amp) in hits:
        s = nsamples(ht)
        for i in range(s, min(n, s + nsamples(0.12))):
            env[i] += amp * math.exp(-(i - s) / SR / 0.022)
        tone_len = nsamples(0.06)
        tone = osc(lambda tt: 180.0 + 60.0 * math.exp(-tt / 0.01), tone_len, ((1, 1.0), (1.6, 0.3)))
        tone = shape(tone, lambda tt: math.exp(-tt / 0.018) * min(1.0, tt / 0.001))
        add_into(body, tone, s, amp * 0.45)
    noise = white(n, rng)
    snare = svf(noise, 2600.0, 0.8, "band")
    wires = svf(noise, 6000.0, 0.7, "high")
    out = [(snare[i] + 0.45 * wires[i]) * env[i] + body[i] for i in range(n)]
    return finish(out, fade_out=0.02)


def sfx_drum_end():
    dur = 1.2
    n = nsamples(dur)
    rng = random.Random(303)
    out = zeros(n)
    # Final kick + snare together.
    kick_len = nsamples(0.6)
    kick = osc(lambda t: 48.0 + 110.0 * math.exp(-t / 0.035), kick_len)
    kick = shape(kick, lambda t: min(1.0, t / 0.001) * math.exp(-t / 0.2))
    add_into(out, drive(kick, 1.8), 0, 0.9)
    sn_len = nsamples(0.35)
    sn = svf(white(sn_len, rng), 2000.0, 0.7, "band")
    sn = shape(sn, lambda t: math.exp(-t / 0.06))
    add_into(out, sn, 0, 1.1)
    tone = osc(200.0, sn_len, ((1, 1.0), (1.5, 0.4)))
    tone = shape(tone, lambda t: math.exp(-t / 0.045))
    add_into(out, tone, 0, 0.35)
    # Crash cymbal: bright noise and a cluster of inharmonic square waves.
    metal_f = (205.3, 304.4, 369.6, 522.7, 540.0, 800.0, 1013.0, 1577.0)
    metal = zeros(n)
    phases = [rng.random() for _ in metal_f]
    for i in range(n):
        s = 0.0
        for k, f in enumerate(metal_f):
            p = (phases[k] + f * i / SR) % 1.0
            s += 1.0 if p < 0.5 else -1.0
        metal[i] = s / len(metal_f)
    metal = svf(metal, 7000.0, 0.7, "high")
    hiss = svf(white(n, rng), 4500.0, 0.7, "high")
    crash_env = lambda t: min(1.0, t / 0.002) * (0.55 * math.exp(-t / 0.05) + 0.45 * math.exp(-t / 0.42))
    crash = [(0.7 * hiss[i] + 0.6 * metal[i]) * crash_env(i / SR) for i in range(n)]
    crash = svf(crash, 11000.0, 0.7, "low")
    add_into(out, crash, 0, 1.2)
    return finish(out, fade_out=0.18)


def sfx_level_fail():
    # Four drooping "wah" notes; the last one sags and wobbles.
    notes = ((293.66, 0.00, 0.21), (277.18, 0.23, 0.21), (261.63, 0.46, 0.21), (246.94, 0.69, 0.31))
    dur = 1.0
    n = nsamples(dur)

    def note_at(t):
        for idx, (f, st, d) in enumerate(notes):
            if t < st + d + 0.02 or idx == len(notes) - 1:
                return idx, f, st, d
        return notes[-1]

    def freq(t):
        idx, f, st, d = note_at(t)
        if idx == len(notes) - 1:
            lt = max(0.0, t - st)
            sag = 1.0 - 0.06 * smoothstep(0.0, d, lt)
            depth = 0.03 * smoothstep(0.02, 0.18, lt)
            return f * sag * (1.0 + depth * math.sin(TAU * 6.0 * lt))
        return f

    def amp(t):
        idx, f, st, d = note_at(t)
        lt = t - st
        if lt < 0.0 or lt > d:
            return 0.0
        return smoothstep(0.0, 0.025, lt) * smoothstep(d, d - 0.035, lt)

    def cutoff(t):
        idx, f, st, d = note_at(t)
        lt = clamp((t - st) / d)
        opening = smoothstep(0.0, 0.25, lt)
        closing = 1.0 - 0.6 * smoothstep(0.45, 1.0, lt)
        return 350.0 + 2100.0 * opening * closing

    brass = tuple((h, 1.0 / h) for h in range(1, 14))
    tone = osc(freq, n, brass)
    tone = [v * amp(i / SR) for i, v in enumerate(tone)]
    tone = svf(tone, cutoff, 1.6, "low")
    return finish(tone, fade_out=0.03)


def sfx_positive():
    n = nsamples(0.55)
    out = zeros(n)
    pluck = ((1, 1.0), (2, 0.3), (3, 0.18), (4, 0.07))
    arp = ((523.25, 0.00, 0.11), (659.25, 0.08, 0.11), (783.99, 0.16, 0.12), (1046.5, 0.24, 0.2))
    for f, st, tau in arp:
        s = nsamples(st)
        tone = osc(f, n - s, pluck)
        tone = shape(tone, lambda t, tau=tau: min(1.0, t / 0.003) * math.exp(-t / tau))
        add_into(out, tone, s, 0.8)
    sparkle = osc(2093.0, n - nsamples(0.24))
    sparkle = shape(sparkle, lambda t: min(1.0, t / 0.004) * math.exp(-t / 0.12))
    add_into(out, sparkle, nsamples(0.24), 0.18)
    return finish(out, fade_out=0.05)


def sfx_spring():
    n = nsamples(0.5)

    def freq(t):
        base = 150.0 + 240.0 * (1.0 - math.exp(-t / 0.022)) - 70.0 * t
        wobble = 0.27 * math.sin(TAU * 13.0 * t) * math.exp(-t / 0.2)
        return base * (1.0 + wobble)

    tone = osc(freq, n, ((1, 1.0), (2, 0.28), (3, 0.1)))
    tone = shape(tone, lambda t: min(1.0, t / 0.003) * math.exp(-t / 0.2))
    return finish(tone, fade_out=0.06)


def sfx_destroy_block():
    dur = 0.3
    n = nsamples(dur)
    rng = random.Random(404)
    # Crunch: held (gritty) noise gated by random little grains.
    crunch = zeros(n)
    hold = 0
    v = 0.0
    for i in range(n):
        if hold <= 0:
            v = rng.uniform(-1.0, 1.0)
            hold = rng.randint(1, 4)
        hold -= 1
        crunch[i] = v
    grains = zeros(n)
    i = 0
    while i < n:
        g_len = rng.randint(nsamples(0.003), nsamples(0.01))
        g_amp = rng.uniform(0.35, 1.0)
        for j in range(i, min(n, i + g_len)):
            grains[j] = g_amp * math.exp(-(j - i) / g_len * 2.5)
        i += g_len
    crunch = [crunch[i] * grains[i] * min(1.0, i / SR / 0.001) * math.exp(-i / SR / 0.07) for i in range(n)]
    crunch = [a + 0.6 * b for a, b in zip(svf(crunch, 1700.0, 0.7, "band"), svf(crunch, 4000.0, 0.7, "high"))]
    thud = osc(lambda t: 48.0 + 75.0 * math.exp(-t / 0.03), n)
    thud = drive(shape(thud, lambda t: min(1.0, t / 0.001) * math.exp(-t / 0.08)), 2.0)
    out = zeros(n)
    add_into(out, crunch, 0, 1.0)
    add_into(out, thud, 0, 0.85)
    return finish(out, fade_out=0.04)


def sfx_seesaw_egg_jump():
    dur = 0.4
    n = nsamples(dur)
    rng = random.Random(505)
    noise = white(n, rng)
    sweep = lambda t: 350.0 * (4800.0 / 350.0) ** (clamp(t / dur) ** 0.8)
    a = svf(noise, sweep, 2.8, "band")
    b = svf(noise, lambda t: 1.6 * sweep(t), 1.2, "band")

    def env(t):
        x = clamp(t / dur)
        return (math.sin(math.pi * x ** 0.75)) ** 1.4

    out = [(a[i] + 0.5 * b[i]) * env(i / SR) for i in range(n)]
    return finish(out, fade_in=0.01, fade_out=0.03)


def sfx_seesaw_rock_hit():
    n = nsamples(0.3)
    rng = random.Random(606)
    thump = osc(lambda t: 38.0 + 62.0 * math.exp(-t / 0.025), n, ((1, 1.0), (2, 0.15)))
    thump = drive(shape(thump, lambda t: min(1.0, t / 0.0015) * math.exp(-t / 0.1)), 2.6)
    noise = white(n, rng)
    grit = shape(svf(noise, 900.0, 0.7, "low"), lambda t: math.exp(-t / 0.035))
    knock = shape(svf(noise, 2800.0, 1.0, "band"), lambda t: math.exp(-t / 0.01))
    out = zeros(n)
    add_into(out, thump, 0, 1.0)
    add_into(out, grit, 0, 0.9)
    add_into(out, knock, 0, 0.35)
    return finish(out, fade_out=0.04)


def sfx_egg_crack():
    dur = 0.3
    n = nsamples(dur)
    rng = random.Random(707)
    out = zeros(n)
    events = [(0.004, 1.0)]
    for _ in range(11):
        events.append((rng.uniform(0.02, 0.24), rng.uniform(0.25, 0.7)))
    events.sort()
    for k, (t0, amp) in enumerate(events):
        if k > 0:
            amp *= 1.0 - 0.5 * t0 / dur
        s = nsamples(t0)
        length = nsamples(rng.uniform(0.004, 0.012))
        tau = rng.uniform(0.0007, 0.0018)
        burst = [rng.uniform(-1.0, 1.0) * math.exp(-i / SR / tau) for i in range(length)]
        add_into(out, burst, s, amp)
        ping_f = rng.uniform(2400.0, 4600.0)
        ping = osc(ping_f, length)
        ping = shape(ping, lambda t: math.exp(-t / 0.003))
        add_into(out, ping, s, amp * 0.35)
    out = svf(out, 1300.0, 0.7, "high")
    # Squash a little so the quieter crackles still read next to the first snap.
    peak = max(abs(v) for v in out)
    out = drive([v / peak for v in out], 3.0)
    return finish(out, fade_in=0.001, fade_out=0.03)


# --- background music ------------------------------------------------------

MIDI_A4 = 69


def mtof(m):
    return 440.0 * 2.0 ** ((m - MIDI_A4) / 12.0)


def music_note(buf, start, length, freq, partials, gain, attack, release, tau, sr):
    """Render one note fully inside buf (asserts it ends before the loop)."""
    a = nsamples(start, sr)
    hold = nsamples(length, sr)
    rel = nsamples(release, sr)
    n = hold + rel
    assert a + n <= len(buf), "note would spill over the loop point"
    tone = osc(freq, n, partials, sr)
    att = max(1, nsamples(attack, sr))
    for i in range(n):
        t = i / sr
        e = math.exp(-t / tau) if tau else 1.0
        if i < att:
            e *= 0.5 - 0.5 * math.cos(math.pi * i / att)
        if i >= hold:
            e *= 0.5 + 0.5 * math.cos(math.pi * (i - hold) / rel)
        buf[a + i] += tone[i] * e * gain


def music_noise_hit(buf, start, length, cutoff, mode, q, tau, gain, rng, sr):
    a = nsamples(start, sr)
    n = nsamples(length, sr)
    assert a + n <= len(buf), "hit would spill over the loop point"
    x = svf(white(n, rng), cutoff, q, mode, sr)
    fade = nsamples(0.01, sr)
    att = nsamples(0.001, sr)
    for i in range(n):
        e = math.exp(-i / sr / tau)
        if i < att:
            e *= i / att
        if i > n - fade:
            e *= (n - i) / fade
        buf[a + i] += x[i] * e * gain


def music_kick(buf, start, gain, sr):
    a = nsamples(start, sr)
    n = nsamples(0.26, sr)
    assert a + n <= len(buf)
    tone = osc(lambda t: 46.0 + 80.0 * math.exp(-t / 0.03), n, ((1, 1.0),), sr)
    for i in range(n):
        t = i / sr
        e = math.exp(-t / 0.1) * min(1.0, t / 0.002) * min(1.0, (n - i) / (0.02 * sr))
        buf[a + i] += tone[i] * e * gain


def make_music():
    sr = MUSIC_SR
    bpm = 120.0
    beat = 60.0 / bpm
    bars = 10
    total = bars * 4 * beat                 # 20 s, an exact whole number of bars
    buf = zeros(nsamples(total, sr))
    rng = random.Random(808)

    # Chord per bar: (bass root MIDI, triad MIDI notes)
    C, G, Am, F, Dm = ((48, (60, 64, 67)), (43, (59, 62, 67)), (45, (60, 64, 69)),
                       (41, (60, 65, 69)), (50, (62, 65, 69)))
    chords = (C, G, Am, F, C, G, F, C, Dm, G)

    # Melody: (beat within bar, MIDI, length in beats) for each bar.
    melody = (
        ((0, 76, .5), (.5, 79, .5), (1, 84, 1), (2, 79, .5), (2.5, 76, .5), (3, 79, 1)),
        ((0, 71, .5), (.5, 74, .5), (1, 79, 1), (2, 77, .5), (2.5, 76, .5), (3, 74, 1)),
        ((0, 72, .5), (.5, 76, .5), (1, 81, 1), (2, 79, .5), (2.5, 76, .5), (3, 72, 1)),
        ((0, 69, .5), (.5, 72, .5), (1, 77, 1.5), (2.5, 76, .5), (3, 74, .5), (3.5, 72, .5)),
        ((0, 76, .5), (.5, 79, .5), (1, 84, .5), (1.5, 86, .5), (2, 88, 1), (3, 84, 1)),
        ((0, 86, .5), (.5, 83, .5), (1, 79, 1), (2, 81, .5), (2.5, 83, .5), (3, 86, 1)),
        ((0, 84, .5), (.5, 81, .5), (1, 77, 1), (2, 81, .5), (2.5, 79, .5), (3, 77, 1)),
        ((0, 76, 1), (1, 79, .5), (1.5, 76, .5), (2, 72, 2)),
        ((0, 74, .5), (.5, 77, .5), (1, 81, 1), (2, 77, .5), (2.5, 81, .5), (3, 86, 1)),
        ((0, 83, .5), (.5, 81, .5), (1, 79, .5), (1.5, 77, .5), (2, 74, .5), (2.5, 71, .5), (3, 67, .5)),
    )

    lead = ((1, 1.0), (2, 0.32), (3, 0.12), (4, 0.05))
    bass_tone = ((1, 1.0), (2, 0.45), (3, 0.18))
    stab = ((1, 1.0), (2, 0.2))

    for bar in range(bars):
        t0 = bar * 4 * beat
        root, triad = chords[bar]
        for (b, m, d) in melody[bar]:
            music_note(buf, t0 + b * beat, d * beat * 0.88, mtof(m), lead, 0.42,
                       0.008, 0.06, 0.9, sr)
        fifth = root + 7
        for (b, m, d) in ((0, root, .9), (1.5, root, .45), (2, fifth, .9), (3, root + 12, .45), (3.5, fifth, .4)):
            music_note(buf, t0 + b * beat, d * beat, mtof(m), bass_tone, 0.5, 0.006, 0.04, 0.4, sr)
        for b in (0.5, 1.5, 2.5, 3.5):
            for m in triad:
                music_note(buf, t0 + b * beat, 0.1, mtof(m), stab, 0.07, 0.004, 0.05, 0.09, sr)
        # Soft percussion: kick on 1 and 3, brushy snare on 2 and 4, hats on eighths.
        for b in (0, 2):
            music_kick(buf, t0 + b * beat, 0.55, sr)
        snare_beats = (1, 3) if bar != bars - 1 else (1, 3, 3.5)
        for b in snare_beats:
            music_noise_hit(buf, t0 + b * beat, 0.18, 1700.0, "band", 0.8, 0.05, 0.5, rng, sr)
        for k in range(8):
            g = 0.12 if k % 2 else 0.07
            music_noise_hit(buf, t0 + k * beat / 2, 0.05, 7000.0, "high", 0.7, 0.015, g, rng, sr)

    # No fades here: every note starts from silence and ends inside the loop,
    # so the last sample runs straight into the first.
    peak = max(abs(v) for v in buf)
    g = 10.0 ** (-9.0 / 20.0) / peak
    return [v * g for v in buf], sr


def make_audio():
    os.makedirs(AUDIO_DIR, exist_ok=True)
    cues = (
        ("ButtonPress.wav", sfx_button_press),
        ("CoinCollect.wav", sfx_coin_collect),
        ("DrumStart.wav", sfx_drum_start),
        ("DrumEnd.wav", sfx_drum_end),
        ("LevelFail.wav", sfx_level_fail),
        ("Positive.wav", sfx_positive),
        ("Spring.wav", sfx_spring),
        ("DistroyBlock.wav", sfx_destroy_block),
        ("SeeSawEggJump.wav", sfx_seesaw_egg_jump),
        ("SeeSawRockHit.wav", sfx_seesaw_rock_hit),
        ("EggCrack.wav", sfx_egg_crack),
    )
    for name, fn in cues:
        write_wav(os.path.join(AUDIO_DIR, name), fn(), SR)
        print("  audio  ", name)
    music, sr = make_music()
    write_wav(os.path.join(AUDIO_DIR, "Music.wav"), music, sr)
    print("  audio   Music.wav")


# ---------------------------------------------------------------------------
# Image toolkit: signed-distance shapes composited onto a float RGBA canvas
# ---------------------------------------------------------------------------

BIG = 1e9


class Shape:
    """A 2D shape given by a signed distance function (negative inside)."""
    __slots__ = ("sdf", "bbox")

    def __init__(self, sdf, bbox):
        self.sdf = sdf
        self.bbox = bbox

    def __or__(self, other):
        a, b = self.sdf, other.sdf
        return Shape(lambda x, y: min(a(x, y), b(x, y)), _bbox_union(self.bbox, other.bbox))

    def __and__(self, other):
        a, b = self.sdf, other.sdf
        return Shape(lambda x, y: max(a(x, y), b(x, y)), _bbox_inter(self.bbox, other.bbox))

    def __sub__(self, other):
        a, b = self.sdf, other.sdf
        return Shape(lambda x, y: max(a(x, y), -b(x, y)), self.bbox)

    def grow(self, r):
        a = self.sdf
        x0, y0, x1, y1 = self.bbox
        return Shape(lambda x, y: a(x, y) - r, (x0 - r, y0 - r, x1 + r, y1 + r))

    def ring(self, w):
        a = self.sdf
        h = w * 0.5
        x0, y0, x1, y1 = self.bbox
        return Shape(lambda x, y: abs(a(x, y)) - h, (x0 - h, y0 - h, x1 + h, y1 + h))

    def move(self, dx, dy):
        a = self.sdf
        x0, y0, x1, y1 = self.bbox
        return Shape(lambda x, y: a(x - dx, y - dy), (x0 + dx, y0 + dy, x1 + dx, y1 + dy))

    def rotate(self, degrees, cx, cy):
        """Rotate clockwise on screen (y points down) about (cx, cy)."""
        a = self.sdf
        th = math.radians(degrees)
        c, s = math.cos(th), math.sin(th)

        def f(x, y):
            dx, dy = x - cx, y - cy
            return a(cx + c * dx + s * dy, cy - s * dx + c * dy)

        x0, y0, x1, y1 = self.bbox
        if x0 <= -BIG or x1 >= BIG:
            return Shape(f, self.bbox)
        pts = []
        for px, py in ((x0, y0), (x1, y0), (x0, y1), (x1, y1)):
            dx, dy = px - cx, py - cy
            pts.append((cx + c * dx - s * dy, cy + s * dx + c * dy))
        xs = [p[0] for p in pts]
        ys = [p[1] for p in pts]
        return Shape(f, (min(xs), min(ys), max(xs), max(ys)))


def _bbox_union(a, b):
    return (min(a[0], b[0]), min(a[1], b[1]), max(a[2], b[2]), max(a[3], b[3]))


def _bbox_inter(a, b):
    return (max(a[0], b[0]), max(a[1], b[1]), min(a[2], b[2]), min(a[3], b[3]))


def circle(cx, cy, r):
    return Shape(lambda x, y: math.hypot(x - cx, y - cy) - r, (cx - r, cy - r, cx + r, cy + r))


def ellipse(cx, cy, rx, ry):
    irx, iry = 1.0 / rx, 1.0 / ry
    irx2, iry2 = irx * irx, iry * iry
    m = min(rx, ry)

    def f(x, y):
        px, py = x - cx, y - cy
        k0 = math.hypot(px * irx, py * iry)
        k1 = math.hypot(px * irx2, py * iry2)
        if k1 < 1e-9:
            return -m
        return k0 * (k0 - 1.0) / k1

    return Shape(f, (cx - rx, cy - ry, cx + rx, cy + ry))


def rrect(x0, y0, x1, y1, r):
    cx, cy = (x0 + x1) * 0.5, (y0 + y1) * 0.5
    hx, hy = (x1 - x0) * 0.5, (y1 - y0) * 0.5
    r = min(r, hx, hy)

    def f(x, y):
        qx = abs(x - cx) - hx + r
        qy = abs(y - cy) - hy + r
        return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r

    return Shape(f, (x0, y0, x1, y1))


def lines(points, width):
    """Thick polyline with round caps and joins."""
    segs = []
    for (ax, ay), (bx, by) in zip(points, points[1:]):
        dx, dy = bx - ax, by - ay
        l2 = dx * dx + dy * dy or 1e-9
        segs.append((ax, ay, dx, dy, 1.0 / l2))
    h = width * 0.5

    def f(x, y):
        best = BIG
        for ax, ay, dx, dy, il2 in segs:
            wx, wy = x - ax, y - ay
            t = (wx * dx + wy * dy) * il2
            t = 0.0 if t < 0.0 else 1.0 if t > 1.0 else t
            ex, ey = wx - dx * t, wy - dy * t
            d = ex * ex + ey * ey
            if d < best:
                best = d
        return math.sqrt(best) - h

    xs = [p[0] for p in points]
    ys = [p[1] for p in points]
    return Shape(f, (min(xs) - h, min(ys) - h, max(xs) + h, max(ys) + h))


def polygon(points):
    pts = list(points)
    n = len(pts)

    def f(x, y):
        d = (x - pts[0][0]) ** 2 + (y - pts[0][1]) ** 2
        s = 1.0
        j = n - 1
        for i in range(n):
            vix, viy = pts[i]
            vjx, vjy = pts[j]
            ex, ey = vjx - vix, vjy - viy
            wx, wy = x - vix, y - viy
            t = clamp((wx * ex + wy * ey) / (ex * ex + ey * ey or 1e-9))
            bx, by = wx - ex * t, wy - ey * t
            dd = bx * bx + by * by
            if dd < d:
                d = dd
            c1 = y >= viy
            c2 = y < vjy
            c3 = ex * wy > ey * wx
            if (c1 and c2 and c3) or (not c1 and not c2 and not c3):
                s = -s
            j = i
        return s * math.sqrt(d)

    xs = [p[0] for p in pts]
    ys = [p[1] for p in pts]
    return Shape(f, (min(xs), min(ys), max(xs), max(ys)))


def arc(cx, cy, r, a0, a1, width):
    """Round-capped arc from angle a0 to a1 (degrees, clockwise on screen)."""
    mid = math.radians((a0 + a1) * 0.5)
    half = math.radians(abs(a1 - a0) * 0.5)
    p0 = (cx + r * math.cos(math.radians(a0)), cy + r * math.sin(math.radians(a0)))
    p1 = (cx + r * math.cos(math.radians(a1)), cy + r * math.sin(math.radians(a1)))
    h = width * 0.5

    def f(x, y):
        dx, dy = x - cx, y - cy
        delta = (math.atan2(dy, dx) - mid + math.pi) % TAU - math.pi
        if abs(delta) <= half:
            return abs(math.hypot(dx, dy) - r) - h
        return min(math.hypot(x - p0[0], y - p0[1]), math.hypot(x - p1[0], y - p1[1])) - h

    return Shape(f, (cx - r - h, cy - r - h, cx + r + h, cy + r + h))


def halfplane(nx, ny, px, py):
    """Everything on the side of (px, py) opposite to the normal (nx, ny)."""
    l = math.hypot(nx, ny)
    nx, ny = nx / l, ny / l
    return Shape(lambda x, y: (x - px) * nx + (y - py) * ny, (-BIG, -BIG, BIG, BIG))


def star(cx, cy, r_out, r_in, points=5, rot=-90.0):
    pts = []
    for i in range(points * 2):
        a = math.radians(rot + i * 180.0 / points)
        r = r_out if i % 2 == 0 else r_in
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return polygon(pts)


def egg(cx, cy, a, b, k=0.14):
    """Egg outline: an ellipse that widens towards the bottom (y down)."""
    def g(x, y):
        u, v = x - cx, y - cy
        widen = max(0.3, 1.0 + k * v / b)
        return math.sqrt((u / (a * widen)) ** 2 + (v / b) ** 2) - 1.0

    e = 0.5

    def f(x, y):
        c = g(x, y)
        gx = (g(x + e, y) - g(x - e, y)) / (2 * e)
        gy = (g(x, y + e) - g(x, y - e)) / (2 * e)
        return c / (math.hypot(gx, gy) or 1e-9)

    w = a * (1.0 + k) + 2
    return Shape(f, (cx - w, cy - b - 2, cx + w, cy + b + 2))


class Canvas:
    """Straight-alpha float RGBA image.

    The RGB of untouched pixels is the given background colour (with zero
    alpha); choosing the sprite's edge colour there keeps bilinear filtering
    from pulling a bright or dark fringe around the shapes.
    """

    def __init__(self, w, h, bg=(1.0, 1.0, 1.0), alpha=0.0):
        self.w, self.h = w, h
        n = w * h
        self.r = [bg[0]] * n
        self.g = [bg[1]] * n
        self.b = [bg[2]] * n
        self.a = [alpha] * n

    def _span(self, bbox, pad):
        x0, y0, x1, y1 = bbox
        return (max(0, int(math.floor(x0 - pad))), max(0, int(math.floor(y0 - pad))),
                min(self.w, int(math.ceil(x1 + pad))), min(self.h, int(math.ceil(y1 + pad))))

    def fill(self, shp, color, alpha=1.0, soft=1.0):
        """Composite a shape. color is (r,g,b), (r,g,b,a) or a callable (x,y)->colour."""
        sx0, sy0, sx1, sy1 = self._span(shp.bbox, soft + 1.0)
        sdf = shp.sdf
        inv = 1.0 / soft
        R, G, B, A = self.r, self.g, self.b, self.a
        fn = color if callable(color) else None
        if fn is None:
            cr, cg, cb = color[0], color[1], color[2]
            ca = color[3] if len(color) > 3 else 1.0
        for y in range(sy0, sy1):
            py = y + 0.5
            row = y * self.w
            for x in range(sx0, sx1):
                px = x + 0.5
                cov = 0.5 - sdf(px, py) * inv
                if cov <= 0.0:
                    continue
                if cov > 1.0:
                    cov = 1.0
                if fn is not None:
                    col = fn(px, py)
                    cr, cg, cb = col[0], col[1], col[2]
                    ca = col[3] if len(col) > 3 else 1.0
                sa = cov * alpha * ca
                if sa <= 0.0:
                    continue
                i = row + x
                da = A[i]
                oa = sa + da * (1.0 - sa)
                t = sa / oa
                R[i] += (cr - R[i]) * t
                G[i] += (cg - G[i]) * t
                B[i] += (cb - B[i]) * t
                A[i] = oa

    def per_pixel(self, fn):
        """Set every pixel from fn(x, y) -> (r, g, b[, a]) (pixel-centre coords)."""
        i = 0
        for y in range(self.h):
            for x in range(self.w):
                c = fn(x + 0.5, y + 0.5)
                self.r[i], self.g[i], self.b[i] = c[0], c[1], c[2]
                self.a[i] = c[3] if len(c) > 3 else 1.0
                i += 1

    def save(self, path):
        w, h = self.w, self.h
        rows = []
        for y in range(h):
            row = bytearray(w * 4)
            base = y * w
            for x in range(w):
                i = base + x
                j = x * 4
                row[j] = int(clamp(self.r[i]) * 255.0 + 0.5)
                row[j + 1] = int(clamp(self.g[i]) * 255.0 + 0.5)
                row[j + 2] = int(clamp(self.b[i]) * 255.0 + 0.5)
                row[j + 3] = int(clamp(self.a[i]) * 255.0 + 0.5)
            rows.append(bytes(row))
        write_png(path, w, h, rows)


def _png_chunk(tag, data):
    c = struct.pack(">I", len(data)) + tag + data
    return c + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)


def _filter_cost(data):
    return sum(v if v < 128 else 256 - v for v in data)


def write_png(path, w, h, rows):
    """8-bit RGBA PNG; each scanline picks the cheapest of the None/Sub/Up filters."""
    raw = bytearray()
    prev = bytes(w * 4)
    for row in rows:
        sub = bytes([row[i] if i < 4 else (row[i] - row[i - 4]) & 255 for i in range(len(row))])
        up = bytes([(a - b) & 255 for a, b in zip(row, prev)])
        options = ((0, row), (1, sub), (2, up))
        ftype, data = min(options, key=lambda o: _filter_cost(o[1]))
        raw.append(ftype)
        raw += data
        prev = row
    png = b"\x89PNG\r\n\x1a\n"
    png += _png_chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += _png_chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += _png_chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


# ---------------------------------------------------------------------------
# Sprites
# ---------------------------------------------------------------------------

WHITE = (1.0, 1.0, 1.0)
INK = rgb("2a1f24")          # eyes, lashes, mouths
CHEEK = rgb("ff8a8a")


def sprite(name, canvas):
    canvas.save(os.path.join(SPRITE_DIR, name))
    print("  sprite  ", name)


def make_ui_basics():
    c = Canvas(256, 128)
    c.fill(rrect(4, 4, 252, 124, 44), WHITE, soft=2.5)
    sprite("ui_button.png", c)

    c = Canvas(128, 128)
    c.fill(circle(64, 64, 62), WHITE, soft=1.5)
    sprite("ui_button_round.png", c)

    c = Canvas(256, 256)
    c.fill(rrect(0, 0, 256, 256, 32), WHITE)
    sprite("ui_panel.png", c)

    c = Canvas(8, 8, WHITE, 1.0)
    sprite("ui_white.png", c)


def make_rays():
    size = 512
    c = Canvas(size, size)
    cx = cy = size / 2.0
    count = 16
    sector = TAU / count
    radius = size / 2.0

    def fn(x, y):
        dx, dy = x - cx, y - cy
        r = math.hypot(dx, dy)
        ang = math.atan2(dy, dx) % sector
        u = abs(ang - sector * 0.5) / (sector * 0.5)    # 0 on a ray's axis, 1 between rays
        ray = 1.0 - smoothstep(0.22, 0.62, u)
        fade = clamp(1.0 - r / radius) ** 1.4
        glow = math.exp(-(r / 46.0) ** 2) * 0.85
        a = max(ray * fade * 0.95, glow)
        return (1.0, 1.0, 1.0, a)

    c.per_pixel(fn)
    sprite("rays.png", c)


def make_switches():
    green = rgb("4cd964")
    grey = rgb("b8bcc4")
    for name, track, on in (("switch_on.png", green, True), ("switch_off.png", grey, False)):
        c = Canvas(192, 96, track)
        pill = rrect(4, 8, 188, 88, 40)
        top, bottom = mix_rgb(track, WHITE, 0.15), mix_rgb(track, (0, 0, 0), 0.08)
        c.fill(pill, lambda x, y: mix_rgb(top, bottom, clamp((y - 8) / 80.0)))
        c.fill(pill.ring(3), mix_rgb(track, (0, 0, 0), 0.12), alpha=0.6)
        kx = 144.0 if on else 48.0
        c.fill(circle(kx, 52, 35), (0, 0, 0), alpha=0.22, soft=8)
        knob_hi, knob_lo = WHITE, rgb("e9ebef")
        c.fill(circle(kx, 48, 34), lambda x, y: mix_rgb(knob_hi, knob_lo, clamp((y - 14) / 68.0)))
        c.fill(circle(kx, 48, 34).ring(1.5), rgb("d0d3d9"), alpha=0.8)
        sprite(name, c)


def icon_music():
    heads = (ellipse(40, 96, 17, 12).rotate(-22, 40, 96) |
             ellipse(92, 86, 17, 12).rotate(-22, 92, 86))
    stems = rrect(48, 28, 57, 96, 2) | rrect(100, 18, 109, 86, 2)
    beam = polygon(((48, 28), (109, 16), (109, 34), (48, 46)))
    return heads | stems | beam


def icon_vibrate():
    phone = rrect(44, 16, 84, 112, 11).ring(8)
    button = circle(64, 99, 4)
    waves = (lines(((30, 40), (22, 52), (30, 64), (22, 76), (30, 88)), 6) |
             lines(((98, 40), (106, 52), (98, 64), (106, 76), (98, 88)), 6) |
             lines(((14, 52), (8, 64), (14, 76)), 5) |
             lines(((114, 52), (120, 64), (114, 76)), 5))
    return phone | button | waves


def icon_settings():
    cx = cy = 64.0
    body = circle(cx, cy, 40)
    teeth = None
    for k in range(8):
        tooth = rrect(cx - 11, cy - 58, cx + 11, cy - 30, 4).rotate(k * 45.0, cx, cy)
        teeth = tooth if teeth is None else teeth | tooth
    return (body | teeth) - circle(cx, cy, 17)


def icon_store():
    body = polygon(((30, 50), (98, 50), (104, 106), (24, 106))).grow(6)
    holes = circle(44, 62, 5) | circle(84, 62, 5)
    handle = arc(64, 44, 20, 180, 360, 8)
    return (body - holes) | handle


def icon_reload():
    cx = cy = 64.0
    r = 36.0
    a1 = 250.0
    ring = arc(cx, cy, r, -50.0, a1, 13)
    th = math.radians(a1)
    ex, ey = cx + r * math.cos(th), cy + r * math.sin(th)
    tx, ty = -math.sin(th), math.cos(th)              # direction of travel
    nx, ny = math.cos(th), math.sin(th)               # outward normal
    head = polygon(((ex + tx * 22, ey + ty * 22),
                    (ex + nx * 20 - tx * 2, ey + ny * 20 - ty * 2),
                    (ex - nx * 20 - tx * 2, ey - ny * 20 - ty * 2)))
    return ring | head.grow(1.5)


def icon_home():
    roof = lines(((16, 62), (64, 20), (112, 62)), 13)
    body = rrect(32, 56, 96, 110, 5)
    chimney = rrect(82, 24, 95, 52, 2)
    door = rrect(54, 78, 74, 111, 4)
    return (roof | body | chimney) - door


def icon_close():
    return lines(((32, 32), (96, 96)), 19) | lines(((96, 32), (32, 96)), 19)


def icon_next():
    return lines(((24, 64), (96, 64)), 17) | lines(((66, 32), (98, 64), (66, 96)), 17)


def icon_share():
    nodes = circle(92, 30, 17) | circle(34, 64, 17) | circle(92, 98, 17)
    links = lines(((92, 30), (34, 64), (92, 98)), 9)
    return nodes | links


def icon_mail():
    envelope = rrect(14, 30, 114, 98, 9).ring(8)
    flap = lines(((20, 38), (64, 72), (108, 38)), 8)
    return envelope | flap


def make_icons():
    for name, fn in (("icon_music.png", icon_music), ("icon_vibrate.png", icon_vibrate),
                     ("icon_settings.png", icon_settings), ("icon_store.png", icon_store),
                     ("icon_reload.png", icon_reload), ("icon_home.png", icon_home),
                     ("icon_close.png", icon_close), ("icon_next.png", icon_next),
                     ("icon_share.png", icon_share), ("icon_mail.png", icon_mail)):
        c = Canvas(128, 128)
        c.fill(fn(), WHITE)
        sprite(name, c)
    make_coin()


def make_coin():
    rim_dark = rgb("b8760e")
    c = Canvas(128, 128, rim_dark)
    cx = cy = 64.0
    c.fill(circle(cx, cy, 61), rim_dark)
    rim_hi, rim_lo = rgb("ffd75a"), rgb("d08a10")
    c.fill(circle(cx, cy, 58), lambda x, y: mix_rgb(rim_hi, rim_lo, clamp((x + y - 20) / 200.0)))
    face_hi, face_lo = rgb("ffe27a"), rgb("f2a922")
    c.fill(circle(cx, cy, 48),
           lambda x, y: mix_rgb(face_hi, face_lo, clamp(math.hypot(x - 44, y - 40) / 90.0)))
    c.fill(circle(cx, cy, 48).ring(3), rgb("c98512"), alpha=0.8)
    c.fill(circle(cx, cy, 41).ring(2.5), rgb("d99a1c"), alpha=0.7)
    c.fill(star(cx + 2, cy + 3, 26, 11.5), rgb("a86a08"), alpha=0.85, soft=1.5)
    c.fill(star(cx, cy, 26, 11.5), lambda x, y: mix_rgb(rgb("fff0a8"), rgb("f5b635"), clamp((y - 38) / 52.0)))
    c.fill(arc(cx, cy, 52, 195, 255, 6), WHITE, alpha=0.75)
    c.fill(circle(34, 38, 3.5), WHITE, alpha=0.9)
    c.fill(lines(((96, 16), (96, 34)), 3) | lines(((87, 25), (105, 25)), 3), WHITE, alpha=0.95)
    sprite("icon_coin.png", c)


def make_hand_tap():
    outline = rgb("2b2b35")
    c = Canvas(192, 192, outline)
    tip = (78.0, 46.0)
    # Tap ripple around the fingertip.
    for r, w, a in ((22, 7, 0.95), (36, 5, 0.55)):
        ring = circle(tip[0], tip[1], r).ring(w)
        c.fill(ring.grow(2.5), outline, alpha=a * 0.7)
        c.fill(ring, WHITE, alpha=a)
    pivot = (116.0, 120.0)
    rot = -10.0

    def tr(s):
        return s.rotate(rot, pivot[0], pivot[1])

    index = lines(((80, 52), (80, 116)), 28)
    middle = lines(((108, 104), (108, 126)), 26)
    ring_f = lines(((132, 108), (132, 130)), 24)
    pinky = lines(((154, 114), (154, 134)), 20)
    palm = rrect(66, 104, 166, 168, 28)
    thumb = lines(((72, 146), (50, 122)), 26)
    cuff = rrect(84, 160, 156, 182, 6)
    hand = tr(index | middle | ring_f | pinky | palm | thumb)
    c.fill(tr(cuff).grow(5), outline)
    c.fill(tr(cuff), rgb("9fc7ff"))
    c.fill(hand.grow(5), outline)
    c.fill(hand, lambda x, y: mix_rgb(WHITE, rgb("e8ecf2"), clamp((y - 60) / 130.0)))
    creases = (lines(((94, 126), (94, 138)), 3.5) | lines(((120, 130), (120, 140)), 3.5) |
               lines(((143, 134), (143, 142)), 3.5))
    c.fill(tr(creases), outline, alpha=0.85)
    c.fill(tr(ellipse(80, 50, 6, 8)), rgb("f3d6d6"), alpha=0.9)
    sprite("hand_tap.png", c)


def make_star_mark():
    """The start screen's mark for a player who has cleared every level: a gold star, outlined."""
    outline = rgb("7a3e0e")
    c = Canvas(128, 128, outline)
    cx, cy = 64.0, 67.0
    c.fill(star(cx, cy + 3, 60, 27).grow(3), outline, alpha=0.35, soft=3)
    c.fill(star(cx, cy, 58, 26).grow(5), outline)
    c.fill(star(cx, cy, 58, 26), lambda x, y: mix_rgb(rgb("fff0a8"), rgb("f5a922"), clamp((y - 14) / 100.0)))
    c.fill(star(cx, cy, 30, 13.5), rgb("ffd23f"), alpha=0.55, soft=2)
    c.fill(ellipse(48, 46, 9, 5).rotate(-35, 48, 46), WHITE, alpha=0.8, soft=2)
    sprite("icon_star.png", c)


def draw_eye(c, cx, cy, rx=20, ry=27):
    c.fill(ellipse(cx, cy, rx, ry), INK)
    c.fill(circle(cx - rx * 0.3, cy - ry * 0.36, rx * 0.36), WHITE)
    c.fill(circle(cx + rx * 0.32, cy + ry * 0.3, rx * 0.17), WHITE, alpha=0.9)


def make_faces():
    # Eye centres are shared by both faces so the blink overlay lines up.
    lx, rx, ey = 92.0, 164.0, 108.0

    c = Canvas(256, 256, INK)
    for x in (lx, rx):
        draw_eye(c, x, ey)
    for x in (lx - 26, rx + 26):
        c.fill(ellipse(x, 156, 19, 11), CHEEK, alpha=0.45, soft=8)
    c.fill(arc(128, 138, 42, 28, 152, 9), INK)
    sprite("face_happy.png", c)

    c = Canvas(256, 256, INK)
    for x in (lx, rx):
        draw_eye(c, x, ey + 4, 19, 25)
    c.fill(lines(((lx - 22, 74), (lx + 16, 60)), 8), INK)      # brows lift at the inner end
    c.fill(lines(((rx + 22, 74), (rx - 16, 60)), 8), INK)
    c.fill(arc(128, 200, 38, 218, 322, 9), INK)
    sprite("face_sad.png", c)

    c = Canvas(128, 64, INK)
    cx, cy, r = 64.0, -10.0, 56.0
    c.fill(arc(cx, cy, r, 32, 148, 8), INK)
    for a in (62, 90, 118):
        th = math.radians(a)
        p0 = (cx + (r + 2) * math.cos(th), cy + (r + 2) * math.sin(th))
        p1 = (cx + (r + 11) * math.cos(th), cy + (r + 11) * math.sin(th))
        c.fill(lines((p0, p1), 5), INK)
    sprite("eye_closed.png", c)

    # The egg in play wears its face in parts, so that a blink swaps a real open eye for a real
    # closed one: one open eye, and each face's mouth (with cheeks or brows) without eyes.
    c = Canvas(64, 80, INK)
    draw_eye(c, 32.0, 40.0)
    sprite("eye_open.png", c)

    c = Canvas(256, 256, INK)
    for x in (lx - 26, rx + 26):
        c.fill(ellipse(x, 156, 19, 11), CHEEK, alpha=0.45, soft=8)
    c.fill(arc(128, 138, 42, 28, 152, 9), INK)
    sprite("face_mouth_happy.png", c)

    c = Canvas(256, 256, INK)
    c.fill(lines(((lx - 22, 74), (lx + 16, 60)), 8), INK)
    c.fill(lines(((rx + 22, 74), (rx - 16, 60)), 8), INK)
    c.fill(arc(128, 200, 38, 218, 322, 9), INK)
    sprite("face_mouth_sad.png", c)

    # The broken egg: crossed-out eyes, a wobbling mouth and a crack over the brow.
    c = Canvas(256, 256, INK)
    for x in (lx, rx):
        c.fill(lines(((x - 18, ey - 18), (x + 18, ey + 18)), 9), INK)
        c.fill(lines(((x - 18, ey + 18), (x + 18, ey - 18)), 9), INK)
    c.fill(lines(((86, 178), (104, 166), (120, 180), (136, 166), (152, 180), (170, 168)), 8), INK)
    c.fill(lines(((112, 14), (128, 34), (118, 50), (142, 62), (138, 74)), 5), INK)
    sprite("face_broken.png", c)


def emoji_base(c):
    rim = rgb("e09a12")
    c.fill(circle(128, 128, 122), rim)
    hi, lo = rgb("fff07a"), rgb("ffc21f")
    c.fill(circle(128, 128, 116), lambda x, y: mix_rgb(hi, lo, clamp(math.hypot(x - 96, y - 80) / 170.0)))
    c.fill(ellipse(96, 64, 40, 22).rotate(-25, 96, 64), WHITE, alpha=0.35, soft=12)


def make_emojis():
    brown = rgb("5b3214")
    c = Canvas(256, 256, rgb("e09a12"))
    emoji_base(c)
    for x in (92, 164):
        c.fill(ellipse(x, 100, 14, 21), brown)
        c.fill(circle(x - 4, 92, 4.5), WHITE, alpha=0.9)
    mouth = circle(128, 136, 64) & halfplane(0, -1, 0, 148)
    c.fill(mouth, rgb("7a2a18"))
    c.fill(mouth & halfplane(0, 1, 0, 166), WHITE)
    c.fill(circle(128, 222, 34) & mouth, rgb("ff6f7d"))
    for x in (62, 194):
        c.fill(ellipse(x, 150, 17, 10), rgb("ff7a55"), alpha=0.45, soft=8)
    sprite("emoji_happy.png", c)

    c = Canvas(256, 256, rgb("e09a12"))
    emoji_base(c)
    for x in (92, 164):
        c.fill(ellipse(x, 112, 13, 19), brown)
        c.fill(circle(x - 4, 104, 4), WHITE, alpha=0.9)
    c.fill(lines(((66, 84), (104, 70)), 8), brown)
    c.fill(lines(((190, 84), (152, 70)), 8), brown)
    c.fill(arc(128, 206, 42, 220, 320, 10), brown)
    tear = circle(176, 166, 11) | polygon(((165.5, 163), (186.5, 163), (176, 142)))
    c.fill(tear.grow(1.5), rgb("2f78c8"))
    c.fill(tear, lambda x, y: mix_rgb(rgb("bfe6ff"), rgb("55a8ee"), clamp((y - 134) / 36.0)))
    c.fill(circle(172, 168, 3), WHITE, alpha=0.9)
    sprite("emoji_sad.png", c)


def make_logo():
    brown = rgb("5a3a22")
    c = Canvas(512, 512, brown)
    cx, cy = 256.0, 246.0
    tilt = 16.0

    def tr(s):
        return s.rotate(tilt, cx, cy)

    # Ground shadow and motion lines stay upright; the egg itself is tilted.
    c.fill(ellipse(250, 478, 150, 16), (0, 0, 0), alpha=0.22, soft=20)
    for r, a0, a1, w in ((222, 150, 204, 10), (250, 160, 196, 9), (278, 170, 190, 8)):
        c.fill(arc(cx, cy, r, a0, a1, w), brown)
    for r, a0, a1, w in ((216, -40, -6, 9), (238, -32, -12, 8)):
        c.fill(arc(cx, cy, r, a0, a1, w), brown)

    body = egg(cx, cy, 142, 192, 0.12)
    c.fill(tr(body.grow(9)), brown)
    light, shade = rgb("fffaf0"), rgb("efd9b8")
    hx, hy = cx - 80, cy - 120
    c.fill(tr(body), lambda x, y: mix_rgb(light, shade, clamp(math.hypot(x - hx, y - hy) / 360.0) ** 1.3))
    c.fill(tr(body - body.move(-22, -26)), rgb("e2c49a"), alpha=0.55, soft=14)
    c.fill(tr(ellipse(cx - 62, cy - 104, 28, 50).rotate(24, cx - 62, cy - 104)), WHITE, alpha=0.8, soft=10)

    for ex in (cx - 50, cx + 50):
        c.fill(tr(ellipse(ex, cy + 6, 21, 30)), INK)
        c.fill(tr(circle(ex - 6, cy - 5, 8)), WHITE)
        c.fill(tr(circle(ex + 7, cy + 15, 3.5)), WHITE, alpha=0.9)
    for ex in (cx - 92, cx + 92):
        c.fill(tr(ellipse(ex, cy + 58, 24, 13)), CHEEK, alpha=0.5, soft=10)
    mouth = circle(cx, cy + 48, 54) & halfplane(0, -1, 0, cy + 56)
    c.fill(tr(mouth), rgb("6b2418"))
    c.fill(tr(circle(cx, cy + 124, 34) & mouth), rgb("ff6f7d"))
    c.fill(tr(mouth).ring(5), INK)
    sprite("logo_egg.png", c)


def make_sprites():
    os.makedirs(SPRITE_DIR, exist_ok=True)
    make_ui_basics()
    make_rays()
    make_switches()
    make_icons()
    make_hand_tap()
    make_star_mark()
    make_faces()
    make_emojis()
    make_logo()


# ---------------------------------------------------------------------------
# Textures
# ---------------------------------------------------------------------------

class TileNoise:
    """Smooth value noise that wraps every (px, py) lattice cells."""

    def __init__(self, seed, px, py=None):
        py = px if py is None else py
        rng = random.Random(seed)
        self.px, self.py = px, py
        self.v = [rng.random() for _ in range(px * py)]

    def at(self, u, v):
        """u, v in [0, 1) over the tile."""
        x = u * self.px
        y = v * self.py
        xi, yi = int(math.floor(x)), int(math.floor(y))
        fx, fy = x - xi, y - yi
        fx = fx * fx * (3 - 2 * fx)
        fy = fy * fy * (3 - 2 * fy)
        px, py, vals = self.px, self.py, self.v
        x0, x1 = xi % px, (xi + 1) % px
        y0, y1 = (yi % py) * px, ((yi + 1) % py) * px
        a = vals[y0 + x0] + (vals[y0 + x1] - vals[y0 + x0]) * fx
        b = vals[y1 + x0] + (vals[y1 + x1] - vals[y1 + x0]) * fx
        return a + (b - a) * fy


def fbm_field(seed, size, periods, gains=None):
    """Tileable fractal noise sampled at pixel centres, normalised to 0..1."""
    gains = gains or [0.5 ** i for i in range(len(periods))]
    layers = [TileNoise(seed * 31 + i, p) if isinstance(p, int) else TileNoise(seed * 31 + i, p[0], p[1])
              for i, p in enumerate(periods)]
    out = []
    for y in range(size):
        v = (y + 0.5) / size
        for x in range(size):
            u = (x + 0.5) / size
            out.append(sum(g * n.at(u, v) for g, n in zip(gains, layers)))
    lo, hi = min(out), max(out)
    return [(o - lo) / (hi - lo) for o in out]


def texture(path, canvas):
    canvas.save(path)
    print("  texture ", os.path.relpath(path, TEXTURE_DIR))


def aa(d):
    """Coverage from a signed distance in pixels."""
    return clamp(0.5 - d)


def make_block_wood(size=128):
    n1 = fbm_field(11, size, ((2, 4), (4, 8), (8, 16)))
    streak = fbm_field(12, size, ((2, 32), (4, 64)), (1.0, 0.6))
    base, dark = rgb("e2c39c"), rgb("bf9466")
    c = Canvas(size, size)

    def fn(x, y):
        i = int(y) * size + int(x)
        g = 0.5 + 0.5 * math.sin(TAU * (6.0 * y / size + 0.9 * n1[i]))
        t = 0.5 * g ** 4 + 0.4 * streak[i] ** 2
        return mix_rgb(base, dark, clamp(t))

    c.per_pixel(fn)
    texture(os.path.join(TEXTURE_DIR, "block_wood.png"), c)


def make_block_stone(size=128):
    n1 = fbm_field(21, size, (4, 8, 16, 32))
    n2 = fbm_field(22, size, (4, 8, 16))
    rng = random.Random(23)
    grain = [rng.uniform(-1.0, 1.0) for _ in range(size * size)]
    base = rgb("c9c7c2")
    c = Canvas(size, size)

    def fn(x, y):
        i = int(y) * size + int(x)
        k = 0.87 + 0.2 * n1[i] + 0.05 * grain[i]
        ridge = 1.0 - abs(2.0 * n2[i] - 1.0)
        k -= 0.07 * smoothstep(0.9, 0.98, ridge)
        return (base[0] * k, base[1] * k, base[2] * k * 1.01)

    c.per_pixel(fn)
    texture(os.path.join(TEXTURE_DIR, "block_stone.png"), c)


def make_block_ice(size=128):
    n1 = fbm_field(31, size, (2, 4, 8))
    n2 = fbm_field(32, size, (4, 8, 16))
    base, deep = rgb("e4f4fd"), rgb("bfe2f5")
    c = Canvas(size, size)

    def fn(x, y):
        i = int(y) * size + int(x)
        col = mix_rgb(base, deep, n1[i] * 0.8)
        s = 0.5 + 0.5 * math.sin(TAU * (2.0 * (x + y) / size + 0.35 * n1[i]))
        col = mix_rgb(col, WHITE, 0.55 * s ** 8)
        ridge = 1.0 - abs(2.0 * n2[i] - 1.0)
        crack = smoothstep(0.93, 0.985, ridge)
        col = mix_rgb(col, WHITE, 0.7 * crack)
        return col

    c.per_pixel(fn)
    texture(os.path.join(TEXTURE_DIR, "block_ice.png"), c)


def make_block_metal(size=128):
    brushed = fbm_field(41, size, ((1, 64), (2, 128)), (1.0, 0.5))
    rng = random.Random(42)
    grain = [rng.uniform(-1.0, 1.0) for _ in range(size * size)]
    base = rgb("d3d7dd")
    c = Canvas(size, size)

    def fn(x, y):
        i = int(y) * size + int(x)
        k = 0.9 + 0.14 * brushed[i] + 0.025 * grain[i]
        return (base[0] * k, base[1] * k, base[2] * k)

    c.per_pixel(fn)
    for rx, ry in ((12, 12), (116, 12), (12, 116), (116, 116)):
        c.fill(circle(rx + 1, ry + 1.5, 5.5), (0, 0, 0), alpha=0.25, soft=2)
        c.fill(circle(rx, ry, 5), lambda x, y, rx=rx, ry=ry:
               mix_rgb(rgb("f4f6f8"), rgb("9aa1aa"), clamp((x - rx + y - ry + 6) / 12.0)))
    texture(os.path.join(TEXTURE_DIR, "block_metal.png"), c)


# Each kind of level piece has a pattern of its own as well as a colour, so that a player who
# cannot tell red from green still tells them apart: fixed parts are hatched, the goal is
# chequered, springs carry up-chevrons, blast cubes rings, movers arrows, see-saw boards a
# pivot mark and velocity reducers a net of lines.

def stripe(v, period, width):
    """Coverage of stripes of the given width every period pixels, antialiased."""
    d = abs(((v + period * 0.5) % period) - period * 0.5) - width * 0.5
    return aa(d)


def make_block_fixed(size=128):
    base, line = rgb("5d6570"), rgb("474d56")
    c = Canvas(size, size)
    c.per_pixel(lambda x, y: mix_rgb(base, line, stripe(x + y, 22.0, 7.0)))
    for rx, ry in ((14, 14), (114, 14), (14, 114), (114, 114)):
        c.fill(circle(rx + 1, ry + 1.5, 6.5), (0, 0, 0), alpha=0.3, soft=2)
        c.fill(circle(rx, ry, 6), lambda x, y, rx=rx, ry=ry:
               mix_rgb(rgb("b6bcc4"), rgb("5b626b"), clamp((x - rx + y - ry + 6) / 12.0)))
    texture(os.path.join(TEXTURE_DIR, "block_fixed.png"), c)


def make_goal_checker(size=128):
    light, dark = rgb("fff8e1"), rgb("26221f")
    cell = size / 8.0
    c = Canvas(size, size)
    c.per_pixel(lambda x, y: light if (int(x / cell) + int(y / cell)) % 2 == 0 else dark)
    texture(os.path.join(TEXTURE_DIR, "goal_checker.png"), c)


def make_spring_chevrons(size=128):
    base, mark = rgb("c2185b"), WHITE
    c = Canvas(size, size, base, 1.0)
    for k in range(3):
        y0 = 30 + k * 36
        c.fill(lines(((20, y0 + 18), (64, y0 - 8), (108, y0 + 18)), 11), mark)
    texture(os.path.join(TEXTURE_DIR, "spring_chevrons.png"), c)


def make_blast_rings(size=128):
    base, ring = rgb("ff8f00"), rgb("3e2723")
    c = Canvas(size, size)
    c.per_pixel(lambda x, y: mix_rgb(base, ring, stripe(math.hypot(x - 64, y - 64), 26.0, 8.0)))
    c.fill(circle(64, 64, 9), ring)
    texture(os.path.join(TEXTURE_DIR, "blast_rings.png"), c)


def make_mover_arrows(size=128):
    base, mark = rgb("1565c0"), WHITE
    c = Canvas(size, size, base, 1.0)
    c.fill(lines(((22, 64), (106, 64)), 10), mark)
    c.fill(lines(((44, 40), (18, 64), (44, 88)), 10), mark)
    c.fill(lines(((84, 40), (110, 64), (84, 88)), 10), mark)
    texture(os.path.join(TEXTURE_DIR, "mover_arrows.png"), c)


def make_seesaw_board(size=128):
    base, mark = rgb("7b1fa2"), rgb("e1bee7")
    c = Canvas(size, size)
    c.per_pixel(lambda x, y: mix_rgb(base, mark, stripe(x, 32.0, 4.0)))
    c.fill(lines(((44, 112), (64, 24), (84, 112)), 9), WHITE)
    texture(os.path.join(TEXTURE_DIR, "seesaw_board.png"), c)


def make_reducer_net(size=128):
    c = Canvas(size, size, rgb("4fc3f7"), 0.22)
    c.fill(lines(((0, 32), (128, 32)), 5), rgb("e1f5fe"), alpha=0.8)
    c.fill(lines(((0, 96), (128, 96)), 5), rgb("e1f5fe"), alpha=0.8)
    c.fill(lines(((32, 0), (32, 128)), 3), rgb("e1f5fe"), alpha=0.5)
    c.fill(lines(((96, 0), (96, 128)), 3), rgb("e1f5fe"), alpha=0.5)
    texture(os.path.join(TEXTURE_DIR, "reducer_net.png"), c)


def make_pit_hazard(size=128):
    base, mark = rgb("1b1b1b"), rgb("e53935")
    c = Canvas(size, size)
    c.per_pixel(lambda x, y: mix_rgb(base, mark, stripe(x - y, 32.0, 14.0)))
    texture(os.path.join(TEXTURE_DIR, "pit_hazard.png"), c)


def make_egg_shell(size=128):
    n1 = fbm_field(51, size, (4, 8, 16))
    base = rgb("fbf7ef")
    c = Canvas(size, size)

    def fn(x, y):
        k = 0.985 + 0.03 * n1[int(y) * size + int(x)]
        return (base[0] * k, base[1] * k, base[2] * k)

    c.per_pixel(fn)
    rng = random.Random(52)
    speck = rgb("b79a7c")
    for _ in range(46):
        x, y = rng.uniform(0, size), rng.uniform(0, size)
        r = rng.uniform(0.6, 1.9)
        a = rng.uniform(0.12, 0.3)
        for ox in (-size, 0, size):
            for oy in (-size, 0, size):
                px, py = x + ox, y + oy
                if -4 < px < size + 4 and -4 < py < size + 4:
                    c.fill(circle(px, py, r), speck, alpha=a, soft=1.2)
    texture(os.path.join(TEXTURE_DIR, "egg_shell.png"), c)


# Each character: (main colour, light colour, accent colour)
CHARACTER_PALETTES = (
    (rgb("e8524a"), rgb("ffd9d2"), rgb("8c1f2b")),   # tomato red
    (rgb("3f7fe0"), rgb("d6e6ff"), rgb("1b2f73")),   # sky blue
    (rgb("43b05c"), rgb("e3f7d9"), rgb("f2c230")),   # leaf green with sunflower
    (rgb("9a56c8"), rgb("ffd6ee"), rgb("4a2468")),   # grape purple with pink
)


def dress_pattern(kind, pal, size):
    main, light, accent = pal
    P = 32.0

    def tri_dist(v, period):
        """Distance from v to the middle of its period window."""
        return abs((v % period) - period * 0.5)

    if kind == 1:       # horizontal stripes with a thin accent pinstripe
        def fn(x, y):
            col = main
            col = mix_rgb(col, light, aa(tri_dist(y, P) - 6.0))
            col = mix_rgb(col, accent, aa(tri_dist(y + P * 0.5, P) - 1.5))
            return col
    elif kind == 2:     # polka dots on a staggered grid
        def fn(x, y):
            da = math.hypot(tri_dist(x, P), tri_dist(y, P))
            db = math.hypot(tri_dist(x + P * 0.5, P), tri_dist(y + P * 0.5, P))
            col = mix_rgb(main, light, aa(min(da, db) - 7.5))
            col = mix_rgb(col, accent, aa(math.hypot(tri_dist(x, P), tri_dist(y, P)) - 2.5))
            return col
    elif kind == 3:     # gingham checks
        def fn(x, y):
            bx = aa(tri_dist(x, P) - 8.0)
            by = aa(tri_dist(y, P) - 8.0)
            col = mix_rgb(light, main, clamp(bx + by))
            return mix_rgb(col, accent, bx * by * 0.85)
    elif kind == 4:     # zigzag bands
        def fn(x, y):
            wave = 8.0 * abs(((x % P) / (P * 0.5)) - 1.0)
            yy = y + wave
            col = mix_rgb(main, light, aa((tri_dist(yy, P) - 6.0) * 0.9))
            col = mix_rgb(col, accent, aa((tri_dist(yy + P * 0.5, P) - 2.0) * 0.9))
            return col
    elif kind == 5:     # plain dress with a belt, buckle and two buttons
        belt = rrect(-10, 80, size + 10, 100, 0)
        buckle = rrect(48, 75, 80, 105, 5)
        hole = rrect(56, 83, 72, 97, 3)
        gold = rgb("f4cc4a") if accent[0] + accent[1] < 1.6 else rgb("fff2b0")

        def fn(x, y):
            col = main
            col = mix_rgb(col, accent, aa(belt.sdf(x, y)))
            stitch = aa(abs(y - 84.0) - 0.8) + aa(abs(y - 96.0) - 0.8)
            if (int(x) // 4) % 2 == 0:
                col = mix_rgb(col, light, 0.8 * clamp(stitch) * aa(belt.sdf(x, y) + 1.0))
            col = mix_rgb(col, gold, aa(buckle.sdf(x, y)))
            col = mix_rgb(col, accent, aa(hole.sdf(x, y)))
            for by in (26.0, 54.0):
                col = mix_rgb(col, light, aa(math.hypot(x - 64.0, y - by) - 5.0))
            return col
    else:               # soft vertical gradient, light to deep
        def fn(x, y):
            t = y / size
            if t < 0.5:
                col = mix_rgb(light, main, smoothstep(0.0, 0.5, t))
            else:
                col = mix_rgb(main, accent, smoothstep(0.5, 1.0, t) * 0.8)
            sheen = 0.06 * math.sin(TAU * x / size) ** 2
            return mix_rgb(col, WHITE, sheen)
    return fn


def make_dresses(size=128):
    os.makedirs(CHAR_DIR, exist_ok=True)
    for ci, pal in enumerate(CHARACTER_PALETTES, start=1):
        for d in range(1, 7):
            rng = random.Random(1000 + ci * 10 + d)
            pattern = dress_pattern(d, pal, size)
            weave = [rng.uniform(-1.0, 1.0) for _ in range(size * size)]
            c = Canvas(size, size)

            def fn(x, y, pattern=pattern, weave=weave):
                col = pattern(x, y)
                ix, iy = int(x), int(y)
                k = 1.0 + 0.018 * weave[iy * size + ix] + (0.02 if (ix + iy) % 2 else -0.02) * 0.6
                return (col[0] * k, col[1] * k, col[2] * k)

            c.per_pixel(fn)
            texture(os.path.join(CHAR_DIR, "Char%d_Dress%d.png" % (ci, d)), c)


# ---------------------------------------------------------------------------
# Store art: tab pictures, the tile frame, and a small picture of every item
# ---------------------------------------------------------------------------

STORE_DIR = os.path.join(SPRITE_DIR, "Store")
ART = 160   # tile pictures are ART x ART


def store_sprite(name, canvas):
    canvas.save(os.path.join(STORE_DIR, name))
    print("  store   ", name)


def make_store_ui():
    # The selected tab is a warm orange, the others a quiet slate blue; both carry their own colour
    # (the store swaps the pictures, it does not tint them).
    for name, top, bottom in (("tab_on.png", rgb("ffb347"), rgb("f07f1a")), ("tab_off.png", rgb("8fa7c4"), rgb("6c84a3"))):
        c = Canvas(256, 128, bottom)
        c.fill(rrect(4, 4, 252, 124, 40), lambda x, y, t=top, b=bottom: mix_rgb(t, b, clamp((y - 4) / 120.0)), soft=2.0)
        c.fill(rrect(14, 10, 242, 40, 16), WHITE, alpha=0.22, soft=3.0)
        sprite(name, c)
    c = Canvas(256, 256)
    c.fill(rrect(6, 6, 250, 250, 40).ring(12), WHITE, soft=1.5)
    sprite("ui_frame.png", c)
    c = Canvas(128, 128)
    c.fill(rrect(30, 58, 98, 116, 12), WHITE)
    c.fill(arc(64, 58, 22, 180, 360, 11) | lines(((42, 58), (42, 64)), 11) | lines(((86, 58), (86, 64)), 11), WHITE)
    c.fill(circle(64, 82, 8) | lines(((64, 84), (64, 100)), 8), rgb("3a2f4a"))
    sprite("icon_lock.png", c)
    c = Canvas(128, 128)
    c.fill(lines(((64, 24), (64, 104)), 22) | lines(((24, 64), (104, 64)), 22), WHITE)
    sprite("icon_plus.png", c)
    c = Canvas(256, 256, rgb("fff2d8"), 1.0)
    c.per_pixel(lambda x, y: mix_rgb(rgb("fff6e4"), rgb("ffc98a"), clamp(math.hypot(x - 128, y - 110) / 190.0) ** 1.4))
    c.fill(ellipse(128, 222, 92, 16), rgb("d9935a"), alpha=0.35, soft=12)
    sprite("preview_back.png", c)


def dress_icon(ci, d):
    """A little dress on a hanger, cut from the dress's own pattern."""
    pal = CHARACTER_PALETTES[ci - 1]
    pattern = dress_pattern(d, pal, 128)
    edge = mix_rgb(pal[2], INK, 0.35)
    c = Canvas(ART, ART, edge)
    hook = arc(80, 20, 9, 180, 420, 4)
    bar = lines(((52, 34), (80, 24), (108, 34)), 5)
    body = polygon(((58, 34), (102, 34), (114, 58), (102, 64), (106, 134), (54, 134), (58, 64), (46, 58)))
    neck = ellipse(80, 34, 12, 8)
    dress = body - neck
    c.fill(ellipse(80, 142, 40, 6), (0, 0, 0), alpha=0.18, soft=6)
    c.fill(hook | bar, rgb("8a8f99"))
    c.fill(dress.grow(3), edge)
    c.fill(dress, lambda x, y: pattern((x - 46) * 1.4 % 128, (y - 34) * 1.2 % 128))
    c.fill(lines(((60, 66), (100, 66)), 3), WHITE, alpha=0.35)
    store_sprite("dress_%d_%d.png" % (ci, d), c)


# Stick poses for the dance pictures: (left arm angle, right arm angle, left leg, right leg, lift),
# angles in degrees from straight down, outward positive.
DANCE_POSES = (
    (20, 150, 8, 8, 0),      # 1 wave
    (150, 150, 35, 35, 14),  # 2 jump
    (90, 90, 10, 10, 0),     # 3 spin
    (60, 60, 6, 6, 0),       # 4 clap
    (110, 45, 25, -15, 0),   # 5 twist
    (25, 150, 20, 5, 0),     # 6 disco
)


def dance_icon(n):
    ink = rgb("3a2f4a")
    c = Canvas(ART, ART, ink)
    la, ra, ll, rl, lift = DANCE_POSES[n - 1]
    cx, hip, sh = 80, 96 - lift, 62 - lift

    def limb(x, y, ang, length, side):
        a = math.radians(ang) * side
        return (x + math.sin(a) * length, y + math.cos(a) * length)

    c.fill(circle(80, 132, 34), rgb("ffd36b"), alpha=0.5, soft=18)
    c.fill(ellipse(80, 146, 34, 5), (0, 0, 0), alpha=0.15, soft=5)
    body = lines(((cx, sh - 2), (cx, hip)), 10)
    arms = lines(((cx - 4, sh), limb(cx - 4, sh, la, 34, -1)), 8) | lines(((cx + 4, sh), limb(cx + 4, sh, ra, 34, 1)), 8)
    legs = lines(((cx - 3, hip), limb(cx - 3, hip, ll, 38, -1)), 9) | lines(((cx + 3, hip), limb(cx + 3, hip, rl, 38, 1)), 9)
    c.fill(body | arms | legs, ink)
    c.fill(circle(cx, sh - 18, 14), ink)
    accent = rgb("ff7a59")
    if n == 1:
        hand_x, hand_y = limb(cx + 4, sh, ra, 34, 1)
        c.fill(arc(hand_x, hand_y, 16, 200, 300, 4), accent)
    elif n == 2:
        c.fill(lines(((56, 140), (104, 140)), 4), accent)
    elif n == 3:
        c.fill(arc(80, 78, 52, 200, 340, 5), accent)
        c.fill(polygon(((128, 74), (136, 88), (120, 86))), accent)
    elif n == 4:
        for a in (-60, -90, -120):
            x0, y0 = 80 + math.cos(math.radians(a)) * 30, 30 + math.sin(math.radians(a)) * 30 + 40
            c.fill(lines(((80 + math.cos(math.radians(a)) * 20, 70 + math.sin(math.radians(a)) * 20), (x0, y0)), 4), accent)
    elif n == 5:
        c.fill(arc(80, 100, 40, 150, 210, 5) | arc(80, 100, 40, -30, 30, 5), accent)
    else:
        c.fill(star(124, 30, 12, 5), accent)
        c.fill(star(34, 48, 8, 3.5), rgb("59b7ff"))
    store_sprite("dance_%d.png" % n, c)


def character_icon(n):
    pal = CHARACTER_PALETTES[n - 1]
    skin, ink = rgb("f2c29b"), rgb("2a1f24")
    c = Canvas(ART, ART, ink)
    c.fill(circle(80, 86, 66), pal[1], alpha=0.9)
    if n == 1:
        c.fill(rrect(46, 98, 114, 170, 30), pal[0])
        c.fill(circle(80, 70, 30), skin)
    elif n == 2:
        c.fill(ellipse(80, 132, 50, 40), pal[0])
        c.fill(circle(52, 48, 12) | circle(108, 48, 12), skin)
        c.fill(ellipse(80, 72, 34, 32), skin)
    elif n == 3:
        c.fill(rrect(52, 100, 108, 170, 24), pal[0])
        c.fill(circle(80, 76, 26), skin)
        c.fill(rrect(50, 44, 110, 50, 2) | rrect(60, 12, 100, 46, 3), rgb("2b2440"))
    else:
        metal = rgb("9fb4c8")
        c.fill(rrect(44, 104, 116, 170, 8), pal[0])
        c.fill(rrect(50, 46, 110, 96, 8), metal)
        c.fill(lines(((80, 46), (80, 26)), 4), metal)
        c.fill(circle(80, 24, 6) | rrect(60, 62, 74, 74, 2) | rrect(86, 62, 100, 74, 2), rgb("7cf0ff"))
    if n != 4:
        cy = 70 if n == 1 else 72 if n == 2 else 76
        c.fill(circle(70, cy, 4) | circle(90, cy, 4), ink)
        c.fill(arc(80, cy + 6, 9, 30, 150, 3), ink)
    store_sprite("character_%d.png" % n, c)


def power_icon(n):
    ink = rgb("3a2f4a")
    c = Canvas(ART, ART, ink)
    if n == 1:      # bomb
        c.fill(circle(74, 92, 44), rgb("3a3550"))
        c.fill(circle(60, 78, 12), WHITE, alpha=0.35, soft=6)
        c.fill(rrect(90, 42, 112, 60, 4).rotate(35, 101, 51), rgb("6a6580"))
        c.fill(lines(((106, 44), (116, 30), (128, 26)), 4), rgb("b08a5a"))
        c.fill(star(130, 24, 13, 5), rgb("ffb020"))
    elif n == 2:    # shrink: arrows pointing in
        for sx, sy in ((-1, -1), (1, -1), (-1, 1), (1, 1)):
            x0, y0 = 80 + sx * 56, 80 + sy * 56
            x1, y1 = 80 + sx * 22, 80 + sy * 22
            c.fill(lines(((x0, y0), (x1, y1)), 10) | lines(((x1, y1), (x1 + sx * 18, y1)), 10) | lines(((x1, y1), (x1, y1 + sy * 18)), 10), rgb("43b05c"))
        c.fill(rrect(66, 66, 94, 94, 5), rgb("8c6239"))
    elif n == 3:    # slow motion: a clock
        c.fill(circle(80, 84, 50), rgb("59b7ff"))
        c.fill(circle(80, 84, 40), WHITE)
        c.fill(lines(((80, 84), (80, 56)), 7) | lines(((80, 84), (100, 94)), 7), ink)
        c.fill(rrect(70, 22, 90, 34, 4), rgb("59b7ff"))
    else:           # skip level: a double arrow
        c.fill(polygon(((30, 40), (80, 80), (30, 120))) | polygon(((80, 40), (130, 80), (80, 120))), rgb("ff7a59"))
    store_sprite("power_%d.png" % n, c)


def make_store_art():
    os.makedirs(STORE_DIR, exist_ok=True)
    make_store_ui()
    for ci in range(1, len(CHARACTER_PALETTES) + 1):
        for d in range(1, 7):
            dress_icon(ci, d)
        character_icon(ci)
    for n in range(1, len(DANCE_POSES) + 1):
        dance_icon(n)
    for n in range(1, 5):
        power_icon(n)


def make_textures():
    os.makedirs(TEXTURE_DIR, exist_ok=True)
    make_dresses()
    make_block_wood()
    make_block_stone()
    make_block_ice()
    make_block_metal()
    make_egg_shell()
    make_block_fixed()
    make_goal_checker()
    make_spring_chevrons()
    make_blast_rings()
    make_mover_arrows()
    make_seesaw_board()
    make_reducer_net()
    make_pit_hazard()


# ---------------------------------------------------------------------------
# Fonts
# ---------------------------------------------------------------------------

SYSTEM_FONTS = "/usr/share/fonts/truetype/dejavu"


def make_fonts():
    """Copies the two DejaVu fonts. LICENSE-DejaVu.txt beside them is the upstream DejaVu
    LICENSE file, Arev part included, and is kept as it stands: the system's Debian copyright
    file lacks the Arev part."""
    os.makedirs(FONT_DIR, exist_ok=True)
    for name in ("DejaVuSans-Bold.ttf", "DejaVuSans.ttf"):
        src = os.path.join(SYSTEM_FONTS, name)
        if os.path.exists(src):
            shutil.copyfile(src, os.path.join(FONT_DIR, name))
            print("  font    ", name)
        else:
            print("  font     %s not found on this system, keeping the existing copy" % name)


def main():
    print("EggTumble assets -> %s" % CONTENT)
    make_audio()
    make_sprites()
    make_textures()
    make_store_art()
    make_fonts()
    print("done")


if __name__ == "__main__":
    main()
