#!/usr/bin/env python3
"""Checks a smoke-run screenshot: an opaque PNG that is not blank and shows the expected sky colour at the top.

Usage: check_screenshot.py PATH R,G,B [TOLERANCE]
The median colour of a band along the top edge (right of centre, clear of the title panel and score) must lie
within TOLERANCE (default 12) of R,G,B in every channel.
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or interlace != 0 or colour not in (2, 6):
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {colour}, interlace {interlace})")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def main():
    if len(sys.argv) < 3:
        print(__doc__)
        return 64
    path, expected = sys.argv[1], [int(v) for v in sys.argv[2].split(",")]
    tolerance = int(sys.argv[3]) if len(sys.argv) > 3 else 12
    try:
        w, h, ch, rows = read_png(path)
    except (OSError, ValueError, zlib.error) as e:
        print(f"screenshot check: {path}: {e}")
        return 1
    problems = []
    if ch == 4 and any(rows[y][x * 4 + 3] != 255 for y in range(0, h, 7) for x in range(0, w, 7)):
        problems.append("the picture is not opaque")
    lum = [sum(rows[y][x * ch:x * ch + 3]) // 3 for y in range(0, h, 4) for x in range(0, w, 4)]
    mean = sum(lum) / len(lum)
    spread = (sum((v - mean) ** 2 for v in lum) / len(lum)) ** 0.5
    colours = len({bytes(rows[y][x * ch:x * ch + 3]) for y in range(0, h, 3) for x in range(0, w, 3)})
    if spread < 4 or colours < 64:
        problems.append(f"the picture looks blank (luminance spread {spread:.1f}, {colours} colours)")
    band = [rows[y][x * ch:x * ch + 3] for y in range(2, max(3, h // 40)) for x in range(int(w * 0.6), int(w * 0.9))]
    median = [sorted(p[i] for p in band)[len(band) // 2] for i in range(3)]
    if any(abs(m - e) > tolerance for m, e in zip(median, expected)):
        problems.append(f"the top of the sky is {tuple(median)}, expected about {tuple(expected)} (tolerance {tolerance})")
    if problems:
        print(f"screenshot check: {path}: " + "; ".join(problems))
        return 1
    print(f"screenshot check: {path}: {w}x{h}, {colours} colours, sky top {tuple(median)}: ok")
    return 0


if __name__ == "__main__":
    sys.exit(main())
