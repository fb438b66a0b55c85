#!/usr/bin/env python3
"""The ghosts' colours as the three common kinds of colour blindness see them.

Applies the Machado-Oliveira-Fernandes (2009) matrices at full severity to the colours in linear
light, then gives each pair's distance in CIELAB (delta E 1976) and its difference in lightness.
Usage: simulate.py [hex ...]  (default: the palette's four ghost colours)
"""
import sys, itertools

MATRICES = {
    "normal":       [[1, 0, 0], [0, 1, 0], [0, 0, 1]],
    "protanopia":   [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]],
    "deuteranopia": [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]],
    "tritanopia":   [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]],
}

def to_linear(c):
    c /= 255.0
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4

def lab(rgb):
    r, g, b = rgb
    x = 0.4124 * r + 0.3576 * g + 0.1805 * b
    y = 0.2126 * r + 0.7152 * g + 0.0722 * b
    z = 0.0193 * r + 0.1192 * g + 0.9505 * b
    def f(t): return t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116
    fx, fy, fz = f(x / 0.95047), f(y), f(z / 1.08883)
    return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz))

def simulate(hexcode, m):
    v = [to_linear(int(hexcode[i:i + 2], 16)) for i in (0, 2, 4)]
    out = [min(1, max(0, sum(m[r][k] * v[k] for k in range(3)))) for r in range(3)]
    return lab(out)

names = ["blue", "pink", "yellow", "green"]
colours = sys.argv[1:] or ["4EA8FF", "FF7EB6", "FFD93D", "6BCB77"]
if len(colours) != 4: names = colours
for kind, m in MATRICES.items():
    labs = [simulate(c, m) for c in colours]
    print(f"{kind}: L* " + ", ".join(f"{n} {l[0]:.0f}" for n, l in zip(names, labs)))
    for (i, a), (j, b) in itertools.combinations(enumerate(labs), 2):
        de = sum((p - q) ** 2 for p, q in zip(a, b)) ** 0.5
        print(f"  {names[i]:>6}-{names[j]:<6} dE {de:5.1f}  dL {abs(a[0] - b[0]):4.1f}")
