#!/usr/bin/env python3
"""Synthesizes every sound of the game into content/Audio/ (22050 Hz, mono, 16-bit WAV).

Nothing is sampled or taken from elsewhere: each effect is a few oscillators, noise and envelopes written
below, and each world's music loop is a short sequence played by the same little synthesizer. The output
is the same on every run (the noise generator is seeded). Run from the repository root:

    python3 tools/make_sounds.py

The standard library is all it needs.
"""

import math
import os
import random
import struct
import sys
import wave

RATE = 22050
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "Audio")
TAU = 2.0 * math.pi

rng = random.Random(17)


# ---- Building blocks --------------------------------------------------------------------------------

def n_samples(seconds):
    return int(round(seconds * RATE))


def silence(seconds):
    return [0.0] * n_samples(seconds)


def env_adsr(n, attack, decay, sustain, release):
    """An attack-decay-sustain-release envelope over n samples (times in seconds)."""
    a, d, r = n_samples(attack), n_samples(decay), n_samples(release)
    out = []
    for i in range(n):
        if i < a:
            v = i / max(1, a)
        elif i < a + d:
            v = 1.0 - (1.0 - sustain) * (i - a) / max(1, d)
        else:
            v = sustain
        if i >= n - r:
            v *= max(0.0, (n - i) / max(1, r))
        out.append(v)
    return out


def env_exp(n, tau, attack=0.002):
    """A fast attack and an exponential fall with time constant tau seconds."""
    a = max(1, n_samples(attack))
    return [(i / a if i < a else 1.0) * math.exp(-i / (tau * RATE)) for i in range(n)]


def osc(shape, freq, seconds, phase=0.0):
    """A tone whose frequency may be a number or a function of the time in seconds."""
    n = n_samples(seconds)
    out = []
    p = phase
    for i in range(n):
        f = freq(i / RATE) if callable(freq) else freq
        p += f / RATE
        p -= math.floor(p)
        if shape == "sine":
            v = math.sin(TAU * p)
        elif shape == "tri":
            v = 4.0 * abs(p - 0.5) - 1.0
        elif shape == "saw":
            v = 2.0 * p - 1.0
        elif shape == "square":
            v = 1.0 if p < 0.5 else -1.0
        elif shape == "pulse":
            v = 1.0 if p < 0.25 else -1.0
        else:
            raise ValueError(shape)
        out.append(v)
    return out


def noise(seconds):
    return [rng.uniform(-1.0, 1.0) for _ in range(n_samples(seconds))]


def lowpass(x, cutoff):
    """One-pole low-pass; cutoff may be a number or a function of the time in seconds."""
    out = []
    y = 0.0
    for i, v in enumerate(x):
        c = cutoff(i / RATE) if callable(cutoff) else cutoff
        a = 1.0 - math.exp(-TAU * c / RATE)
        y += a * (v - y)
        out.append(y)
    return out


def highpass(x, cutoff):
    low = lowpass(x, cutoff)
    return [a - b for a, b in zip(x, low)]


def bandpass(x, low_cut, high_cut):
    return lowpass(highpass(x, low_cut), high_cut)


def mul(x, y):
    return [a * b for a, b in zip(x, y)]


def gain(x, g):
    return [v * g for v in x]


def mix(*parts):
    """Sums (offset_seconds, samples) parts into one list long enough for all."""
    length = max(n_samples(o) + len(s) for o, s in parts)
    out = [0.0] * length
    for o, s in parts:
        start = n_samples(o)
        for i, v in enumerate(s):
            out[start + i] += v
    return out


def normalize(x, peak):
    m = max(1e-9, max(abs(v) for v in x))
    return [v * peak / m for v in x]


def fade_edges(x, fade_in=0.002, fade_out=0.01):
    a, b = n_samples(fade_in), n_samples(fade_out)
    x = list(x)
    for i in range(min(a, len(x))):
        x[i] *= i / a
    for i in range(min(b, len(x))):
        x[-1 - i] *= i / b
    return x


def note(name):
    """Frequency of a note name such as A4, C#5 or Eb3."""
    names = {"C": -9, "D": -7, "E": -5, "F": -4, "G": -2, "A": 0, "B": 2}
    base = names[name[0]]
    rest = name[1:]
    if rest.startswith("#"):
        base += 1
        rest = rest[1:]
    elif rest.startswith("b"):
        base -= 1
        rest = rest[1:]
    octave = int(rest)
    return 440.0 * 2.0 ** ((base + 12 * (octave - 4)) / 12.0)


def pluck(freq, seconds, bright=0.5):
    """A plucked string: a short noise burst through a tuned delay line (Karplus-Strong)."""
    period = max(2, int(round(RATE / freq)))
    buf = [rng.uniform(-1.0, 1.0) for _ in range(period)]
    buf = lowpass(buf, 2000 + 6000 * bright)
    out = []
    idx = 0
    damp = 0.996
    for _ in range(n_samples(seconds)):
        nxt = (idx + 1) % period
        v = buf[idx]
        buf[idx] = damp * 0.5 * (buf[idx] + buf[nxt])
        out.append(v)
        idx = nxt
    return fade_edges(out, 0.0005, 0.02)


def bell(freq, seconds):
    """A soft bell: inharmonic partials that fade at their own rates."""
    parts = [(1.0, 1.0, 1.2), (2.76, 0.45, 0.5), (5.4, 0.25, 0.25), (8.9, 0.12, 0.12)]
    n = n_samples(seconds)
    out = [0.0] * n
    for ratio, amp, tau in parts:
        tone = osc("sine", freq * ratio, seconds)
        e = env_exp(n, tau * seconds, 0.003)
        for i in range(n):
            out[i] += tone[i] * e[i] * amp
    return out


def brass(freq, seconds):
    """A brassy note: a saw whose filter opens with the attack."""
    n = n_samples(seconds)
    tone = osc("saw", lambda t: freq * (1.0 + 0.004 * math.sin(TAU * 5.5 * t)), seconds)
    tone = lowpass(tone, lambda t: 700 + 2600 * min(1.0, t / 0.06) * math.exp(-t * 2.0))
    return mul(tone, env_adsr(n, 0.03, 0.1, 0.75, 0.08))


def kick(seconds=0.25):
    tone = osc("sine", lambda t: 45 + 110 * math.exp(-t * 30), seconds)
    return mul(tone, env_exp(len(tone), 0.09))


def hat(seconds=0.05):
    n = highpass(noise(seconds), 5000)
    return mul(n, env_exp(len(n), 0.012))


def shaker(seconds=0.08):
    n = bandpass(noise(seconds), 3000, 8000)
    return mul(n, env_adsr(len(n), 0.02, 0.02, 0.4, 0.04))


def hand_drum(freq, seconds=0.25):
    tone = osc("sine", lambda t: freq * (1.0 + 0.5 * math.exp(-t * 40)), seconds)
    slap = bandpass(noise(0.02), 800, 3000)
    return mix((0, mul(tone, env_exp(len(tone), 0.08))), (0, gain(mul(slap, env_exp(len(slap), 0.006)), 0.5)))


# ---- Effects ----------------------------------------------------------------------------------------

def tower_shot():
    # The bowstring's twang under the swish of the arrow leaving.
    twang = mul(osc("tri", lambda t: 190 * (1 + 0.3 * math.exp(-t * 60)), 0.16), env_exp(n_samples(0.16), 0.05))
    swish = mul(bandpass(noise(0.14), 1500, lambda t: 6000 - 25000 * t), env_adsr(n_samples(0.14), 0.01, 0.05, 0.3, 0.06))
    return mix((0, gain(twang, 0.6)), (0.005, swish))


def arrow_hit():
    thud = mul(osc("sine", lambda t: 70 + 160 * math.exp(-t * 40), 0.12), env_exp(n_samples(0.12), 0.04))
    crack = mul(bandpass(noise(0.03), 1200, 5000), env_exp(n_samples(0.03), 0.006))
    return mix((0, thud), (0, gain(crack, 0.7)))


def death(f_from, f_to, seconds, shape, grit):
    glide = lambda t: f_from * (f_to / f_from) ** (t / seconds)
    voice = osc(shape, lambda t: glide(t) * (1 + 0.03 * math.sin(TAU * 18 * t)), seconds)
    voice = lowpass(voice, 2200)
    crunch = lowpass(noise(seconds), 1400)
    body = mix((0, voice), (0, gain(crunch, grit)))
    return mul(body, env_adsr(len(body), 0.01, 0.08, 0.6, seconds * 0.5))


def coin_landed():
    a = mul(bell(note("B5"), 0.35), env_adsr(n_samples(0.35), 0.002, 0.05, 0.8, 0.1))
    b = bell(note("E6"), 0.45)
    return mix((0, gain(a, 0.7)), (0.07, b))


def castle_hit():
    boom = mul(osc("sine", lambda t: 55 + 70 * math.exp(-t * 15), 0.35), env_exp(n_samples(0.35), 0.12))
    rubble = mul(lowpass(noise(0.3), 900), env_exp(n_samples(0.3), 0.1))
    return mix((0, boom), (0.01, gain(rubble, 0.8)))


def castle_heal():
    notes = ["C5", "E5", "G5", "C6", "E6"]
    parts = [(i * 0.07, gain(bell(note(n), 0.5), 0.8 - 0.08 * i)) for i, n in enumerate(notes)]
    shimmer = mul(highpass(noise(0.7), 6000), env_adsr(n_samples(0.7), 0.2, 0.2, 0.3, 0.3))
    return mix(*parts, (0, gain(shimmer, 0.15)))


def reel_spin():
    # A ratchet that slows a little as the reels spin.
    parts = []
    t = 0.0
    step = 0.035
    while t < 0.85:
        tick = mul(bandpass(noise(0.012), 1500, 5000), env_exp(n_samples(0.012), 0.003))
        tone = mul(osc("square", 900, 0.012), env_exp(n_samples(0.012), 0.003))
        parts.append((t, mix((0, tick), (0, gain(tone, 0.15)))))
        t += step
        step *= 1.03
    return mix(*parts)


def reel_stop():
    clunk = mul(osc("sine", lambda t: 320 * (1 - 0.4 * t / 0.1), 0.1), env_exp(n_samples(0.1), 0.03))
    click = mul(bandpass(noise(0.02), 2000, 6000), env_exp(n_samples(0.02), 0.004))
    return mix((0, clunk), (0, gain(click, 0.6)))


def skill_picked():
    a = mul(osc("pulse", note("G5"), 0.09), env_adsr(n_samples(0.09), 0.003, 0.03, 0.6, 0.02))
    b = mul(osc("pulse", note("D6"), 0.2), env_adsr(n_samples(0.2), 0.003, 0.05, 0.5, 0.12))
    sparkle = bell(note("G6"), 0.3)
    return lowpass(mix((0, a), (0.08, b), (0.08, gain(sparkle, 0.4))), 6000)


def skill_refused():
    a = mul(osc("square", note("E3"), 0.12), env_adsr(n_samples(0.12), 0.005, 0.02, 0.8, 0.03))
    b = mul(osc("square", note("C3"), 0.2), env_adsr(n_samples(0.2), 0.005, 0.02, 0.8, 0.08))
    return lowpass(mix((0, a), (0.13, b)), 1500)


def button_click():
    tick = mul(osc("sine", 1800, 0.03), env_exp(n_samples(0.03), 0.006))
    body = mul(osc("sine", 600, 0.04), env_exp(n_samples(0.04), 0.01))
    return mix((0, tick), (0, gain(body, 0.5)))


def level_start():
    seq = [("C4", 0.0, 0.18), ("G4", 0.18, 0.18), ("C5", 0.36, 0.55)]
    parts = [(o, brass(note(n), d)) for n, o, d in seq]
    parts += [(0.36, gain(brass(note("E4"), 0.55), 0.5))]
    return mix(*parts)


def level_won():
    seq = [("C5", 0.0, 0.16), ("E5", 0.16, 0.16), ("G5", 0.32, 0.16), ("C6", 0.48, 1.0)]
    parts = [(o, brass(note(n), d)) for n, o, d in seq]
    parts += [(0.48, gain(brass(note("E5"), 1.0), 0.5)), (0.48, gain(brass(note("G4"), 1.0), 0.5))]
    parts += [(0.48 + 0.1 * i, gain(bell(note(n), 0.8), 0.25)) for i, n in enumerate(["C6", "E6", "G6", "C7"])]
    return mix(*parts)


def level_lost():
    seq = [("G4", 0.0, 0.4), ("Eb4", 0.4, 0.4), ("C4", 0.8, 1.0)]
    parts = [(o, lowpass(brass(note(n), d), 1500)) for n, o, d in seq]
    parts += [(0.8, gain(lowpass(brass(note("G3"), 1.0), 900), 0.5))]
    return mix(*parts)


def world_change():
    seconds = 1.6
    sweep = lambda t: 300 + 5000 * math.sin(math.pi * t / seconds) ** 2
    whoosh = mul(bandpass(noise(seconds), 200, sweep), env_adsr(n_samples(seconds), 0.6, 0.3, 0.6, 0.6))
    chime = [(0.5 + 0.12 * i, gain(bell(note(n), 0.9), 0.3)) for i, n in enumerate(["A5", "C#6", "E6", "A6"])]
    return mix((0, whoosh), *chime)


EFFECTS = {
    "Shot": tower_shot,
    "Hit": arrow_hit,
    "DeathHeavy": lambda: death(150, 55, 0.5, "saw", 0.5),
    "DeathMedium": lambda: death(300, 120, 0.32, "saw", 0.35),
    "DeathQuick": lambda: death(700, 320, 0.2, "tri", 0.2),
    "Coin": coin_landed,
    "CastleHit": castle_hit,
    "CastleHeal": castle_heal,
    "ReelSpin": reel_spin,
    "ReelStop": reel_stop,
    "SkillPicked": skill_picked,
    "SkillRefused": skill_refused,
    "Click": button_click,
    "LevelStart": level_start,
    "LevelWon": level_won,
    "LevelLost": level_lost,
    "WorldChange": world_change,
}


# ---- Music ------------------------------------------------------------------------------------------

BPM = 120
BEAT = 60.0 / BPM
BARS = 4
LOOP = BARS * 4 * BEAT  # 8 seconds


def loop_mix(parts):
    """Sums parts into exactly one loop; whatever rings past the end wraps round to the start."""
    n = n_samples(LOOP)
    out = [0.0] * n
    for o, s in parts:
        start = n_samples(o)
        for i, v in enumerate(s):
            out[(start + i) % n] += v
    return out


def meadow():
    # C major, a plucked tune over a walking bass, a kick and a shaker.
    chords = [["C3", "G3"], ["A2", "E3"], ["F2", "C3"], ["G2", "D3"]]
    tune = ["E5", "G5", "A5", "G5", "E5", "D5", "C5", "D5",
            "C5", "E5", "A5", "G5", "E5", "C5", "A4", "C5",
            "F5", "A5", "C6", "A5", "G5", "F5", "E5", "F5",
            "G5", "D5", "B4", "D5", "G5", "F5", "E5", "D5"]
    parts = []
    for i, n in enumerate(tune):
        if i % 8 in (3, 7) and i % 16 == 7:
            continue
        parts.append((i * BEAT / 2, gain(pluck(note(n), 0.6, 0.6), 0.55)))
    for bar, (root, fifth) in enumerate(chords):
        for beat in range(4):
            t = (bar * 4 + beat) * BEAT
            parts.append((t, gain(lowpass(pluck(note(root if beat % 2 == 0 else fifth), 0.5, 0.2), 900), 0.8)))
            parts.append((t, gain(kick(), 0.5 if beat % 2 == 0 else 0.0)))
            parts.append((t + BEAT / 2, gain(shaker(), 0.12)))
            parts.append((t, gain(shaker(), 0.06)))
    return loop_mix(parts)


def desert():
    # D with a flattened second and raised third (a hot, dusty colour), a picked lead and hand drums.
    scale = {"D4": "D4", "Eb4": "Eb4", "F#4": "F#4", "G4": "G4", "A4": "A4", "Bb4": "Bb4", "C5": "C5", "D5": "D5"}
    lead = ["D5", None, "C5", "Bb4", "A4", None, "Bb4", "A4",
            "G4", "F#4", "G4", "A4", "F#4", "Eb4", "D4", None,
            "D4", "Eb4", "F#4", "G4", "A4", None, "Bb4", "A4",
            "G4", "A4", "F#4", "Eb4", "D4", None, None, None]
    parts = []
    for i, n in enumerate(lead):
        if n:
            parts.append((i * BEAT / 2, gain(pluck(note(scale[n]), 0.5, 0.9), 0.5)))
    drone = lowpass(osc("saw", note("D2"), LOOP), 400)
    drone2 = lowpass(osc("saw", note("A2") * 1.003, LOOP), 400)
    parts.append((0, gain(mix((0, drone), (0, drone2)), 0.12)))
    pattern = [1, 0, 0, 1, 0, 0, 1, 0]
    for bar in range(BARS):
        for step in range(8):
            t = (bar * 8 + step) * BEAT / 2
            if pattern[step]:
                parts.append((t, gain(hand_drum(110), 0.6)))
            else:
                parts.append((t, gain(hand_drum(260, 0.12), 0.25)))
    return loop_mix(parts)


def winter():
    # A minor, slow bells over a soft pad.
    pads = [["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C3", "E3", "G3"], ["E3", "G#3", "B3"]]
    bells = ["E5", None, "C5", None, "A4", None, "B4", "C5",
             "A5", None, "F5", None, "E5", None, "C5", None,
             "G5", None, "E5", None, "C5", None, "D5", "E5",
             "B4", None, "G#4", None, "E5", None, None, None]
    parts = []
    for i, n in enumerate(bells):
        if n:
            parts.append((i * BEAT / 2, gain(bell(note(n), 1.6), 0.35)))
    for bar, chord in enumerate(pads):
        for n in chord:
            tone = mix((0, osc("tri", note(n), 2 * 4 * BEAT / 2 + 0.5)), (0, osc("tri", note(n) * 1.004, 2 * 4 * BEAT / 2 + 0.5)))
            pad = mul(lowpass(tone, 1200), env_adsr(len(tone), 0.5, 0.3, 0.8, 0.8))
            parts.append((bar * 4 * BEAT, gain(pad, 0.09)))
    for beat in range(BARS * 4):
        parts.append((beat * BEAT + BEAT / 2, gain(hat(), 0.05)))
    return loop_mix(parts)


MUSIC = {"MusicMeadow": meadow, "MusicDesert": desert, "MusicWinter": winter}


# ---- Output -----------------------------------------------------------------------------------------

def write(name, samples):
    path = os.path.join(OUT, name + ".wav")
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(round(max(-1.0, min(1.0, v)) * 32767))) for v in samples))
    print(f"{path}: {len(samples) / RATE:.2f} s")


def main():
    os.makedirs(OUT, exist_ok=True)
    only = set(sys.argv[1:])
    for name, make in EFFECTS.items():
        if not only or name in only:
            write(name, fade_edges(normalize(make(), 0.89)))
    for name, make in MUSIC.items():
        if not only or name in only:
            # Loops are not faded at their ends: the tails that wrapped round make the seam.
            write(name, normalize(make(), 0.7))


if __name__ == "__main__":
    main()
