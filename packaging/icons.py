"""Icons for the packages, made from one PNG with nothing but Python's standard library.

    icons.py hicolor SRC DIR      DIR/NxN/apps/stackway.png for each desktop size
    icons.py icns SRC FILE        a macOS icon set
    icons.py size FILE            prints "W H" of a PNG (for the checks)
"""
import struct
import sys
import zlib

HICOLOR_SIZES = (16, 32, 48, 64, 128, 256, 512)
# icns entries that hold a PNG: type, pixels (a @2x entry holds twice its point size)
ICNS_ENTRIES = (
    (b"icp4", 16), (b"icp5", 32), (b"ic11", 32), (b"icp6", 64), (b"ic12", 64),
    (b"ic07", 128), (b"ic13", 256), (b"ic08", 256), (b"ic14", 512), (b"ic09", 512),
)
SIGNATURE = b"\x89PNG\r\n\x1a\n"


def chunks(data):
    if data[:8] != SIGNATURE:
        raise ValueError("not a PNG")
    pos = 8
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        yield kind, data[pos + 8:pos + 8 + length]
        pos += 12 + length


def png_size(data):
    for kind, body in chunks(data):
        if kind == b"IHDR":
            return struct.unpack(">II", body[:8])
    raise ValueError("a PNG without IHDR")


def read_png(path):
    """Width, height and straight RGBA rows as lists of floats 0..1 (8-bit, non-interlaced images)."""
    data = open(path, "rb").read()
    idat, palette, trns = b"", None, None
    for kind, body in chunks(data):
        if kind == b"IHDR":
            w, h, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
        elif kind == b"PLTE":
            palette = [tuple(body[i:i + 3]) for i in range(0, len(body), 3)]
        elif kind == b"tRNS":
            trns = body
        elif kind == b"IDAT":
            idat += body
    if depth != 8 or interlace:
        raise ValueError(f"{path}: only 8-bit non-interlaced PNGs are read")
    channels = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[ctype]
    raw = zlib.decompress(idat)
    stride = w * channels
    prev = bytearray(stride)
    rows = []
    pos = 0
    for _ in range(h):
        kind = raw[pos]
        line = bytearray(raw[pos + 1:pos + 1 + stride])
        pos += 1 + stride
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        prev = line
        px = []
        for x in range(w):
            v = line[x * channels:(x + 1) * channels]
            if ctype == 3:
                r, g, bl = palette[v[0]]
                al = trns[v[0]] if trns is not None and v[0] < len(trns) else 255
            elif ctype == 0:
                r = g = bl = v[0]
                al = 255
            elif ctype == 4:
                r = g = bl = v[0]
                al = v[1]
            elif ctype == 2:
                r, g, bl = v
                al = 255
            else:
                r, g, bl, al = v
            px.append((r / 255, g / 255, bl / 255, al / 255))
        rows.append(px)
    return w, h, rows


def _weights(src, dst):
    """For each output index, the source indices and weights: an area average going down, linear going up."""
    out = []
    scale = dst / src
    for i in range(dst):
        if scale < 1:
            lo, hi = i / scale, (i + 1) / scale
            ws = []
            for s in range(int(lo), min(src, int(hi) + 1)):
                cover = min(hi, s + 1) - max(lo, s)
                if cover > 0:
                    ws.append((s, cover))
        else:
            centre = (i + 0.5) / scale - 0.5
            s0 = int(centre // 1)
            f = centre - s0
            ws = [(min(max(s0, 0), src - 1), 1 - f), (min(max(s0 + 1, 0), src - 1), f)]
        total = sum(w for _, w in ws)
        out.append([(s, w / total) for s, w in ws])
    return out


def resize(w, h, rows, size):
    """A square size x size picture; colours are averaged by their alpha, so clear pixels add no dark fringe."""
    pre = [[(r * a, g * a, b * a, a) for r, g, b, a in row] for row in rows]
    wx, wy = _weights(w, size), _weights(h, size)
    across = [[tuple(sum(row[s][c] * k for s, k in ws) for c in range(4)) for ws in wx] for row in pre]
    out = []
    for ws in wy:
        line = []
        for x in range(size):
            r, g, b, a = (sum(across[s][x][c] * k for s, k in ws) for c in range(4))
            line.append((r / a, g / a, b / a, a) if a > 1e-6 else (0, 0, 0, 0))
        out.append(line)
    return out


def encode_png(rows):
    h, w = len(rows), len(rows[0])
    raw = bytearray()
    for row in rows:
        raw.append(0)
        for px in row:
            raw.extend(min(255, max(0, round(v * 255))) for v in px)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    return (SIGNATURE + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def main(argv):
    if len(argv) == 3 and argv[0] == "hicolor":
        import os
        w, h, rows = read_png(argv[1])
        for size in HICOLOR_SIZES:
            folder = os.path.join(argv[2], f"{size}x{size}", "apps")
            os.makedirs(folder, exist_ok=True)
            with open(os.path.join(folder, "stackway.png"), "wb") as f:
                f.write(encode_png(resize(w, h, rows, size)))
        return 0
    if len(argv) == 3 and argv[0] == "icns":
        w, h, rows = read_png(argv[1])
        pngs = {size: encode_png(resize(w, h, rows, size)) for size in {s for _, s in ICNS_ENTRIES}}
        body = b"".join(kind + struct.pack(">I", 8 + len(pngs[size])) + pngs[size] for kind, size in ICNS_ENTRIES)
        with open(argv[2], "wb") as f:
            f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)
        return 0
    if len(argv) == 2 and argv[0] == "size":
        print(*png_size(open(argv[1], "rb").read()))
        return 0
    print(__doc__, file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
