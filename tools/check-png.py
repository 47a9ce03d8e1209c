#!/usr/bin/env python3
"""Checks that a screenshot is a real picture: a valid 8-bit PNG with many colours.

Standard library only, so it judges the game's output independently of the game.
Usage: check-png.py FILE [--min-colours N] [--width W --height H]
Exit 0 when the picture passes, 1 with a reason on stderr otherwise.
"""
import struct
import sys
import zlib


def fail(msg):
    print(f"check-png: {msg}", file=sys.stderr)
    sys.exit(1)


def read_png(path):
    try:
        data = open(path, "rb").read()
    except OSError as e:
        fail(f"cannot read {path}: {e.strerror}")
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{path} is not a PNG file")
    pos, idat, header = 8, [], None
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        crc = struct.unpack(">I", data[pos + 8 + length:pos + 12 + length])[0]
        if zlib.crc32(kind + body) & 0xFFFFFFFF != crc:
            fail(f"{path}: bad checksum in chunk {kind!r}")
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    if header is None or not idat:
        fail(f"{path}: missing header or image data")
    width, height, depth, colour_type, _, _, interlace = header
    channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(colour_type)
    if depth != 8 or channels is None or interlace != 0:
        fail(f"{path}: unsupported PNG (depth {depth}, colour type {colour_type}, interlace {interlace})")
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    if len(raw) != height * (stride + 1):
        fail(f"{path}: image data has the wrong length")
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 0xFF
            elif f == 2:
                line[i] = (line[i] + b) & 0xFF
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 0xFF
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
            elif f != 0:
                fail(f"{path}: unknown row filter {f}")
        rows.append(bytes(line))
        prev = line
    return width, height, channels, rows


def main(argv):
    if not argv or argv[0].startswith("-"):
        fail("usage: check-png.py FILE [--min-colours N] [--width W --height H]")
    path, opts = argv[0], {"--min-colours": 32}
    it = iter(argv[1:])
    for name in it:
        if name not in ("--min-colours", "--width", "--height"):
            fail(f"unknown option '{name}'")
        try:
            opts[name] = int(next(it))
        except (StopIteration, ValueError):
            fail(f"option '{name}' needs a whole number")
    width, height, channels, rows = read_png(path)
    if "--width" in opts and width != opts["--width"] or "--height" in opts and height != opts["--height"]:
        fail(f"{path} is {width}x{height}, expected {opts.get('--width')}x{opts.get('--height')}")
    colours = set()
    px = channels
    for row in rows[::2]:
        for x in range(0, width * px, px * 2):
            colours.add(row[x:x + min(3, px)])
    if len(colours) < opts["--min-colours"]:
        fail(f"{path} has only {len(colours)} colour(s); expected at least {opts['--min-colours']}")
    print(f"check-png: {path}: {width}x{height}, {len(colours)} colours")


if __name__ == "__main__":
    main(sys.argv[1:])
