"""Checks a screenshot of the demo: the expected size, many colours, and the marker on the right half.

Standard library only: the PNG is decoded here with zlib (8-bit RGB or RGBA, no interlace).
"""
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"check: {path} is not a PNG")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise SystemExit(f"check: unsupported PNG layout (depth {depth}, colour type {colour}, interlace {interlace})")
    bpp = 3 if colour == 2 else 4
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - bpp] if x >= bpp else 0
            b = prev[x]
            c = prev[x - bpp] if x >= bpp else 0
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
        rows.append(line)
        prev = line
    return width, height, bpp, rows


def main():
    path, want_w, want_h = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
    width, height, bpp, rows = read_png(path)
    if (width, height) != (want_w, want_h):
        raise SystemExit(f"check: frame is {width}x{height}, expected {want_w}x{want_h}")
    colours, marker_x, marker_n = set(), 0, 0
    for y in range(height):
        line = rows[y]
        for x in range(width):
            r, g, b = line[x * bpp], line[x * bpp + 1], line[x * bpp + 2]
            colours.add((r >> 3, g >> 3, b >> 3))
            if r > 200 and g < 90 and b > 200:
                marker_x += x
                marker_n += 1
    if len(colours) < 64:
        raise SystemExit(f"check: the frame has only {len(colours)} colours; the scene was not drawn")
    if marker_n < 50:
        raise SystemExit(f"check: the marker is not in the frame ({marker_n} marker pixels)")
    mean_x = marker_x / marker_n
    if mean_x <= width / 2:
        raise SystemExit(f"check: the marker at +x appears on the left (mean x {mean_x:.0f} of {width}): the view is mirrored")
    print(f"check: {width}x{height}, {len(colours)} colours, marker of {marker_n} pixels at mean x {mean_x:.0f} (right half): ok")


main()
