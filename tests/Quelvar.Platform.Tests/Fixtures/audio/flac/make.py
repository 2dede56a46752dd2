#!/usr/bin/env python3
"""Regenerates the FLAC fixtures and their reference WAVs: python3 make.py (needs the flac tool)."""
import cmath
import hashlib
import math
import os
import random
import struct
import subprocess

HERE = os.path.dirname(os.path.abspath(__file__))


def write_wav(path, channels, rate, bits, frames):
    """Integer PCM; bit depths that are not whole bytes are stored left-justified in an extensible header."""
    container = (bits + 7) // 8 * 8
    width = container // 8
    data = bytearray()
    for frame in frames:
        for value in frame:
            data += struct.pack('<q', value << (container - bits))[:width] if bits > 8 else struct.pack('<B', value + 128)
    guid = bytes.fromhex('0100000000001000800000aa00389b71')
    fmt = struct.pack('<HHIIHHHHI', 0xFFFE, channels, rate, rate * channels * width, channels * width, container, 22, bits, 0) + guid
    body = b'WAVE' + b'fmt ' + struct.pack('<I', len(fmt)) + fmt + b'data' + struct.pack('<I', len(data)) + bytes(data)
    with open(path, 'wb') as f:
        f.write(b'RIFF' + struct.pack('<I', len(body)) + body)


def full_scale(bits):
    return (1 << (bits - 1)) - 1


def sine(i, rate, hz, amplitude, bits, phase=0.0):
    return int(round(amplitude * full_scale(bits) * math.sin(2 * math.pi * hz * i / rate + phase)))


def chord(i, rate, bits, tones, amplitude):
    total = sum(math.sin(2 * math.pi * hz * i / rate + k) for k, hz in enumerate(tones)) / len(tones)
    return int(round(amplitude * full_scale(bits) * total))


def clamp(value, bits):
    return max(-full_scale(bits) - 1, min(full_scale(bits), value))


def resonances(rng, count):
    """Noise through sixteen sharp resonances: a process whose best predictor has order 32."""
    poles = [cmath.rect(0.995, sign * 2 * math.pi * (300 + 1200 * k) / 44100) for k in range(16) for sign in (1, -1)]
    polynomial = [1 + 0j]
    for pole in poles:
        polynomial = [(polynomial[i] if i < len(polynomial) else 0) - (pole * polynomial[i - 1] if i > 0 else 0) for i in range(len(polynomial) + 1)]
    feedback = [c.real for c in polynomial[1:]]
    history = [0.0] * 32
    values = []
    for _ in range(count):
        value = rng.gauss(0, 1) - sum(feedback[j] * history[-1 - j] for j in range(32))
        history = history[1:] + [value]
        values.append(value)
    peak = max(abs(v) for v in values)
    return [(int(round(v / peak * 0.8 * full_scale(16))),) for v in values]


def make(name, channels, rate, bits, frames, *options):
    source = os.path.join('/tmp', name + '.in.wav')
    write_wav(source, channels, rate, bits, frames)
    flac = os.path.join(HERE, name + '.flac')
    subprocess.run(['flac', '-s', '-f', '--no-padding', *options, '-o', flac, source], check=True)
    subprocess.run(['flac', '-s', '-f', '-d', '-o', os.path.join(HERE, name + '.wav'), flac], check=True)
    os.remove(source)


class BitWriter:
    def __init__(self):
        self.bits = []

    def u(self, width, value):
        self.bits += [(value >> (width - 1 - k)) & 1 for k in range(width)]

    def unary(self, zeros):
        self.bits += [0] * zeros + [1]

    def rice(self, parameter, value):
        folded = value << 1 if value >= 0 else ((-value) << 1) - 1
        self.unary(folded >> parameter)
        self.u(parameter, folded & ((1 << parameter) - 1))

    def pad(self):
        self.bits += [0] * (-len(self.bits) % 8)

    def bytes(self):
        assert len(self.bits) % 8 == 0
        return bytes(int(''.join(map(str, self.bits[k:k + 8])), 2) for k in range(0, len(self.bits), 8))


def crc(data, width, polynomial):
    value = 0
    for byte in data:
        value ^= byte << (width - 8)
        for _ in range(8):
            value = (value << 1) ^ polynomial if value & (1 << (width - 1)) else value << 1
        value &= (1 << width) - 1
    return value


def coded_number(value):
    if value < 0x80:
        return bytes([value])
    length = next(n for n in range(2, 8) if value < 1 << (5 * n + 1))
    out = [((0xFF << (8 - length)) & 0xFF) | (value >> (6 * (length - 1)))]
    out += [0x80 | ((value >> (6 * k)) & 0x3F) for k in range(length - 2, -1, -1)]
    return bytes(out)


def frame(first_sample, block_size, rate_code, channel_code, size_code, subframes):
    """A variable-blocking frame: its header carries the first sample's number."""
    header = bytes([0xFF, 0xF9, (6 << 4) | rate_code, (channel_code << 4) | (size_code << 1)]) + coded_number(first_sample) + bytes([block_size - 1])
    if rate_code == 12:
        header += bytes([32])
    header += bytes([crc(header, 8, 0x07)])
    body = BitWriter()
    for write in subframes:
        write(body)
    body.pad()
    data = header + body.bytes()
    return data + crc(data, 16, 0x8005).to_bytes(2, 'big')


def fixed2_with_escapes(samples):
    """Fixed order 2, four partitions with 5-bit parameters: escaped at 9 bits, escaped at 0 bits, Rice 3, Rice 0."""
    residual = [samples[i] - 2 * samples[i - 1] + samples[i - 2] for i in range(2, len(samples))]
    partition = len(samples) // 4

    def write(w):
        w.u(1, 0); w.u(6, 8 + 2); w.u(1, 0)
        for v in samples[:2]:
            w.u(16, v & 0xFFFF)
        w.u(2, 1); w.u(4, 2)
        parts = [residual[:partition - 2], residual[partition - 2:2 * partition - 2], residual[2 * partition - 2:3 * partition - 2], residual[3 * partition - 2:]]
        w.u(5, 31); w.u(5, 9)
        for v in parts[0]:
            w.u(9, v & 0x1FF)
        assert not any(parts[1])
        w.u(5, 31); w.u(5, 0)
        w.u(5, 3)
        for v in parts[2]:
            w.rice(3, v)
        w.u(5, 0)
        for v in parts[3]:
            w.rice(0, v)
    return write


def constant_with_wasted_bits(value, bits, wasted):
    def write(w):
        w.u(1, 0); w.u(6, 0); w.u(1, 1); w.unary(wasted - 1)
        w.u(bits - wasted, (value >> wasted) & ((1 << (bits - wasted)) - 1))
    return write


def verbatim_with_wasted_bits(samples, bits, wasted):
    def write(w):
        w.u(1, 0); w.u(6, 1); w.u(1, 1); w.unary(wasted - 1)
        for v in samples:
            w.u(bits - wasted, (v >> wasted) & ((1 << (bits - wasted)) - 1))
    return write


def lpc_escaped(samples, bits, coefficients, precision, shift, width):
    """LPC over one partition that a 4-bit escape code stores raw at the given width."""
    order = len(coefficients)
    residual = [samples[i] - (sum(c * samples[i - 1 - j] for j, c in enumerate(coefficients)) >> shift) for i in range(order, len(samples))]
    assert all(-(1 << (width - 1)) <= v < 1 << (width - 1) for v in residual)

    def write(w):
        w.u(1, 0); w.u(6, 32 + order - 1); w.u(1, 0)
        for v in samples[:order]:
            w.u(bits, v & ((1 << bits) - 1))
        w.u(4, precision - 1); w.u(5, shift)
        for c in coefficients:
            w.u(precision, c & ((1 << precision) - 1))
        w.u(2, 0); w.u(4, 0); w.u(4, 15); w.u(5, width)
        for v in residual:
            w.u(width, v & ((1 << width) - 1))
    return write


def make_hand_built(rng):
    """Codings the reference encoder never writes: escaped partitions, wasted bits on constant and verbatim subframes, variable blocking."""
    # Frame 1, 64 samples, independent: fixed order 2 over a wobble, a straight line (zero residual), then small steps.
    ramp = [1000, 1010]
    steps = [rng.randint(-200, 200) for _ in range(14)] + [0] * 16 + [rng.randint(-20, 20) for _ in range(16)] + [rng.randint(-1, 1) for _ in range(16)]
    for r in steps:
        ramp.append(2 * ramp[-1] - ramp[-2] + r)
    assert all(-32768 <= v < 32768 for v in ramp)
    first = frame(0, 64, 0, 1, 0, [fixed2_with_escapes(ramp), constant_with_wasted_bits(-1234, 16, 1)])

    # Frame 2, 100 samples, mid-side: a verbatim mid with two wasted bits, an LPC side of 17 bits.
    mid = [4 * rng.randint(-2500, 2500) for _ in range(100)]
    side = [int(3000 * math.sin(i / 5)) + rng.randint(-3, 3) for i in range(100)]
    second = frame(64, 100, 12, 10, 4, [verbatim_with_wasted_bits(mid, 16, 2), lpc_escaped(side, 17, [1946, -1000], 12, 10, 8)])
    left = [((m << 1 | (s & 1)) + s) >> 1 for m, s in zip(mid, side)]
    right = [((m << 1 | (s & 1)) - s) >> 1 for m, s in zip(mid, side)]
    assert all(-32768 <= v < 32768 for v in left + right)

    frames = [(v, -1234) for v in ramp] + list(zip(left, right))
    info = struct.pack('>HH', 64, 100) + bytes(6)
    pcm = b''.join(struct.pack('<hh', *f) for f in frames)
    info += ((32000 << 44) | (1 << 41) | (15 << 36) | len(frames)).to_bytes(8, 'big') + hashlib.md5(pcm).digest()
    stream = b'fLaC' + bytes([0x80]) + len(info).to_bytes(3, 'big') + info + first + second
    name = 'stereo16-hand-built'
    with open(os.path.join(HERE, name + '.flac'), 'wb') as f:
        f.write(stream)
    subprocess.run(['flac', '-s', '-f', '-d', '-o', os.path.join(HERE, name + '.wav'), os.path.join(HERE, name + '.flac')], check=True)
    with open(os.path.join(HERE, name + '.wav'), 'rb') as f:
        assert f.read().endswith(pcm), 'the reference decoder disagrees with the samples that were coded'


def main():
    rng = random.Random(7)
    noise = lambda scale: int(rng.gauss(0, scale))

    make('mono16-sine', 1, 22050, 16, [(sine(i, 22050, 440, 0.5, 16),) for i in range(8820)])

    # Blocks of 1152 that favour, in turn, each way of coding a stereo pair: unrelated channels,
    # a clean left, a clean right, a clean mid.
    stereo = []
    for i in range(1152 * 8):
        block = i // 1152 % 4
        a = sine(i, 44100, 440, 0.4, 16)
        n = noise(30)
        if block == 0:
            stereo.append((a, sine(i, 44100, 660, 0.4, 16, 1.0) + noise(300)))
        elif block == 1:
            stereo.append((a, a + n))
        elif block == 2:
            stereo.append((a + n, a))
        else:
            stereo.append((a + n, a - n))
    make('stereo16-b1152', 2, 44100, 16, stereo, '-8', '--blocksize=1152')

    make('stereo8-11025', 2, 11025, 8, [(sine(i, 11025, 300, 0.8, 8), clamp(sine(i, 11025, 500, 0.5, 8) + noise(3), 8)) for i in range(3300)])
    make('stereo24-noise', 2, 48000, 24, [(clamp(sine(i, 48000, 1000, 0.5, 24) + noise(80000), 24), clamp(sine(i, 48000, 1500, 0.5, 24) + noise(120000), 24)) for i in range(7200)])
    tones = [220, 330, 495, 742, 1113, 1670, 2505, 3757]
    make('mono16-lpc12', 1, 44100, 16, [(chord(i, 44100, 16, tones, 0.6) + noise(2),) for i in range(12000)], '-8', '-l', '12')
    make('mono16-lpc32', 1, 44100, 16, resonances(rng, 12000), '--lax', '-l', '32')
    # Noise summed 0 to 4 times, a block each, so that each fixed predictor order is the best in turn.
    fixed = []
    for order in range(5):
        walk = [noise(20 if order < 3 else 2) for _ in range(1152)]
        for _ in range(order):
            total = 0
            for k in range(len(walk)):
                total += walk[k]
                walk[k] = total
        offset = walk[0]
        fixed += [(clamp(v - offset, 16),) for v in walk]
    make('mono16-fixed', 1, 22050, 16, fixed, '-l', '0', '--blocksize=1152')
    make('mono16-shortlast', 1, 22050, 16, [(sine(i, 22050, 523, 0.5, 16),) for i in range(3 * 4096 + 5)])
    make('mono16-b100', 1, 8000, 16, [(sine(i, 8000, 440, 0.5, 16),) for i in range(13000)], '--blocksize=100')
    make('mono16-b1000', 1, 8000, 16, [(sine(i, 8000, 440, 0.5, 16),) for i in range(3000)], '--blocksize=1000')
    make('mono16-wasted', 1, 22050, 16, [(sine(i, 22050, 440, 0.5, 16) & ~15,) for i in range(6000)])
    make('mono16-segments', 1, 22050, 16,
         [(0,) for _ in range(4096)] +
         [(rng.randint(-32768, 32767),) for _ in range(4096)] +
         [(sine(i, 22050, 440, 0.5, 16),) for i in range(4096)])
    make('mono12-12k', 1, 12000, 12, [(sine(i, 12000, 440, 0.7, 12),) for i in range(3000)])
    make('mono20-100010', 1, 100010, 20, [(sine(i, 100010, 440, 0.7, 20) + noise(3),) for i in range(5000)], '--lax')
    make('stereo32-96k', 2, 96000, 32, [(sine(i, 96000, 440, 0.9, 32), sine(i, 96000, 440, -0.9, 32, 0.01)) for i in range(4000)])
    make('six-channels', 6, 8000, 16, [tuple(sine(i, 8000, 200 * (c + 1), 0.3, 16) for c in range(6)) for i in range(1000)], '--channel-map=none')

    make_hand_built(rng)


main()
