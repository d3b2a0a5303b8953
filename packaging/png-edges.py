#!/usr/bin/env python3
"""Says which edges of a PNG screenshot are wholly black: a window that Wine placed partly off the screen, or a
drawable smaller than the window, shows as a black band along an edge. Prints "ok" or the black edges; exit 1
for those. Reads 8-bit RGB or RGBA PNGs, the kind the game writes.
usage: png-edges.py FILE"""
import struct
import sys
import zlib


def rows(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, channels = 8, [], 0, 0, 0
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            channels = {2: 3, 6: 4}.get(colour, 0)
            if depth != 8 or channels == 0 or width * height > 64_000_000:
                raise ValueError("only 8-bit RGB or RGBA screenshots are read")
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    raw = zlib.decompress(b"".join(idat))
    stride, prev, out, at = width * channels, bytearray(width * channels), [], 0
    for _ in range(height):
        kind, line = raw[at], bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out.append(line)
        prev = line
    return width, channels, out


def main():
    if len(sys.argv) != 2:
        print(__doc__.splitlines()[-1], file=sys.stderr)
        return 2
    width, ch, image = rows(sys.argv[1])
    black = lambda pixels: all(max(p[:3]) < 8 for p in pixels)
    pixel = lambda line, x: line[x * ch:x * ch + 3]
    edges = {
        "top": [pixel(image[0], x) for x in range(width)],
        "bottom": [pixel(image[-1], x) for x in range(width)],
        "left": [pixel(line, 0) for line in image],
        "right": [pixel(line, width - 1) for line in image],
    }
    bad = [name for name, pixels in edges.items() if black(pixels)]
    print("black edges: " + " ".join(bad) if bad else "ok")
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
