"""Reads a region of a PNG (8-bit RGB or RGBA, not interlaced) with the standard library only.

usage: png_region.py FILE X0 Y0 X1 Y1
prints: the number of near-white pixels (every channel above 215) and the mean brightness (0-255)
"""
import struct
import sys
import zlib


def rows(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit("not a PNG file")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    width, height, depth, colour_type, _, _, interlace = header
    if depth != 8 or interlace != 0 or colour_type not in (2, 6):
        raise SystemExit(f"unsupported PNG layout (depth {depth}, colour type {colour_type})")
    bpp = 3 if colour_type == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    prev = bytearray(stride)
    out = []
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        out.append(bytes(line))
        prev = line
    return width, height, bpp, out


path, x0, y0, x1, y1 = sys.argv[1], *map(int, sys.argv[2:6])
w, h, bpp, data = rows(path)
white, total, n = 0, 0, 0
for y in range(max(0, y0), min(h, y1)):
    r = data[y]
    for x in range(max(0, x0), min(w, x1)):
        R, G, B = r[x * bpp], r[x * bpp + 1], r[x * bpp + 2]
        if min(R, G, B) > 215:
            white += 1
        total += (R + G + B) / 3
        n += 1
print(white, round(total / max(1, n), 1))
