#!/usr/bin/env python3
"""Writes the demo's sounds into assets/Sound/, all synthesised here: Click.wav (buttons), Catch.wav (a caught
moon) and Music.ogg, a 16-second loop (long enough to be streamed). The music is encoded with oggenc when it is
installed (Debian: vorbis-tools); otherwise it is written as Music.wav."""
import math
import os
import shutil
import struct
import subprocess
import tempfile
import wave

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "assets", "Sound")


def write_wav(path, samples):
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32767)) for s in samples))


def tone(freq, seconds, attack, decay, level):
    """A sine with a short linear attack and an exponential decay, ending at silence."""
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        env = min(1.0, t / attack) * math.exp(-t / decay) * (1.0 - i / n)
        out.append(level * env * (math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(4 * math.pi * freq * t)))
    return out


def mix(into, samples, at):
    start = int(at * RATE)
    for i, s in enumerate(samples):
        if start + i < len(into):
            into[start + i] += s


def click():
    return tone(1400, 0.04, 0.001, 0.008, 0.6)


def catch():
    out = [0.0] * int(0.4 * RATE)
    for k, freq in enumerate((1046.5, 1318.5, 1568.0, 2093.0)):
        mix(out, tone(freq, 0.2, 0.003, 0.06, 0.35), k * 0.06)
    return out


def music():
    # Eight bars of two seconds: C, A minor, F, G, twice; a soft chord pad and a pentatonic arpeggio.
    chords = [(261.6, 329.6, 392.0), (220.0, 261.6, 329.6), (174.6, 220.0, 261.6), (196.0, 246.9, 293.7)] * 2
    out = [0.0] * (16 * RATE)
    for bar, chord in enumerate(chords):
        for freq in chord:
            mix(out, tone(freq / 2, 2.0, 0.3, 1.5, 0.09), bar * 2.0)
        for step in range(8):
            freq = chord[step % 3] * (2 if step >= 4 else 1)
            mix(out, tone(freq, 0.35, 0.005, 0.12, 0.12), bar * 2.0 + step * 0.25)
    return out


def main():
    os.makedirs(OUT, exist_ok=True)
    write_wav(os.path.join(OUT, "Click.wav"), click())
    write_wav(os.path.join(OUT, "Catch.wav"), catch())
    encoder = shutil.which("oggenc")
    if encoder is None:
        write_wav(os.path.join(OUT, "Music.wav"), music())
        return
    with tempfile.TemporaryDirectory() as tmp:
        source = os.path.join(tmp, "music.wav")
        write_wav(source, music())
        subprocess.run([encoder, "--quiet", "-q", "1", "-o", os.path.join(OUT, "Music.ogg"), source], check=True)


if __name__ == "__main__":
    main()
