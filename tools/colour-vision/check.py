#!/usr/bin/env python3
"""How far apart the game's play colours stay for players with a colour-vision deficiency.

Simulates protanopia, deuteranopia and tritanopia (the full-severity matrices of Machado, Oliveira and Fernandes
2009, applied to linear RGB) on the colours of the track and what lies on it, and prints the CIE76 difference of
every pair, plain and simulated. With screenshot paths it also writes a simulated copy of each picture beside it
(imagemagick's -color-matrix in linear RGB), for a look at the whole frame. Run by hand from the repository root:
    python3 tools/colour-vision/check.py [shot.png ...]
"""
import subprocess
import sys

MATRICES = {
    "protanopia": [[0.152286, 1.052583, -0.204868], [0.114503, 0.786281, 0.099216], [-0.003882, -0.048116, 1.051998]],
    "deuteranopia": [[0.367322, 0.860646, -0.227968], [0.280085, 0.672501, 0.047413], [-0.011820, 0.042940, 0.968881]],
    "tritanopia": [[1.255528, -0.076749, -0.178779], [-0.078411, 0.930809, 0.147602], [0.004733, 0.691367, 0.303900]],
}

# The play colours as the palette and the skins give them (src/Korvelle/Scene/Content/Palette.cs, Content/skins.json).
COLOURS = {
    "track": "#F7F8FC",
    "track edge": "#C7B8FF",
    "wall": "#7C8BFF",
    "hazard": "#FF3B4E",
    "hazard plate": "#8A1C3A",
    "gem": "#FF4FD8",
    "cube group": "#FFC21A",
    "water": "#12B3CC",
}
MULTIPLIERS = ["#FF4D5E", "#FF7A3D", "#FFAE2B", "#FFD83A", "#9BE04A", "#3FD98A", "#2ECFD0", "#3FA2FF", "#6F78FF", "#B05CFF"]
# Under this the two are hard to tell apart by colour alone.
CLOSE = 20.0


def linear(c):
    c /= 255.0
    return c / 12.92 if c <= 0.04045 else ((c + 0.055) / 1.055) ** 2.4


def rgb(hex_):
    return [linear(int(hex_[i:i + 2], 16)) for i in (1, 3, 5)]


def simulate(lin, m):
    return [max(0.0, min(1.0, sum(m[r][k] * lin[k] for k in range(3)))) for r in range(3)]


def lab(lin):
    r, g, b = lin
    x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047
    y = 0.2126 * r + 0.7152 * g + 0.0722 * b
    z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883
    f = [t ** (1 / 3) if t > 0.008856 else 7.787 * t + 16 / 116 for t in (x, y, z)]
    return [116 * f[1] - 16, 500 * (f[0] - f[1]), 200 * (f[1] - f[2])]


def delta(a, b):
    return sum((p - q) ** 2 for p, q in zip(lab(a), lab(b))) ** 0.5


def pairs():
    names = list(COLOURS)
    for i, a in enumerate(names):
        for b in names[i + 1:]:
            yield a, COLOURS[a], b, COLOURS[b]
    for k, c in enumerate(MULTIPLIERS):
        yield f"x{k + 1} block", c, "track", COLOURS["track"]
        if k + 1 < len(MULTIPLIERS):
            yield f"x{k + 1} block", c, f"x{k + 2} block", MULTIPLIERS[k + 1]


def table():
    kinds = list(MATRICES)
    print("| pair | colours | plain | " + " | ".join(kinds) + " |")
    print("|---|---|---|" + "---|" * len(kinds))
    closest = []
    for a, ca, b, cb in pairs():
        la, lb = rgb(ca), rgb(cb)
        cells = [delta(la, lb)] + [delta(simulate(la, MATRICES[k]), simulate(lb, MATRICES[k])) for k in kinds]
        marks = [f"{d:.0f}" + (" (close)" if d < CLOSE else "") for d in cells]
        print(f"| {a} / {b} | {ca} / {cb} | " + " | ".join(marks) + " |")
        closest += [(d, a, b, kind) for d, kind in zip(cells[1:], kinds) if d < CLOSE]
    print()
    print(f"pairs under {CLOSE:.0f}: " + (", ".join(f"{a}/{b} ({k} {d:.0f})" for d, a, b, k in sorted(closest)) or "none"))


def pictures(paths):
    for path in paths:
        for kind, m in MATRICES.items():
            flat = " ".join(f"{v}" for row in m for v in row)
            out = path[:-4] + f".{kind}.png"
            subprocess.run(["convert", path, "-colorspace", "RGB", "-color-matrix", flat, "-colorspace", "sRGB", out], check=True)
            print("wrote", out)


if __name__ == "__main__":
    table()
    pictures(sys.argv[1:])
