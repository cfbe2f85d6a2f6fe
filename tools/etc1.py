"""ETC1 encoder and decoder in plain Python.

A 4 x 4 block holds two halves (left and right, or top and bottom when flipped). Each half has a base
colour (4 bits a channel, or in differential mode 5 bits with the second half stored as a delta of -4..3
from the first) and one of eight modifier tables; every pixel adds one of the table's four offsets to
all three channels. The encoder tries all four layouts (individual or differential, flipped or not) and
searches base colours around each half's mean for the least squared RGB error.

Error search: with v = pixel - base and d = v.r + v.g + v.b, the error of offset m is
|v|^2 - 2 m d + 3 m^2, so 3 x error = (3 |v|^2 - d^2) + (d - 3 m)^2: a colour part that does not depend
on the offset and a grey part that depends only on d. Summed over a half, the colour part comes from the
half's sums in constant time and the grey part from one lookup per pixel for a given base sum. Clamping
to 0..255 is left out of that search (it only ever lowers the error); for halves with channels near 0 or
255, where it matters, the best few bases are scored again exactly, and the indices are always chosen with it.
"""

TABLES = [(2, 8), (5, 17), (9, 29), (13, 42), (18, 60), (24, 80), (33, 106), (47, 183)]
# offset of pixel index 0..3: +small, +large, -small, -large
MODIFIERS = [(s, l, -s, -l) for s, l in TABLES]
_OFF = 765
_GREY = [[min((d - 3 * m) ** 2 for m in mods) for d in range(-_OFF, _OFF + 1)] for mods in MODIFIERS]
LEVELS4 = [v * 17 for v in range(16)]
LEVELS5 = [(v << 3) | (v >> 2) for v in range(32)]
_NEAR = {}  # (precision, value) -> the level index at or below it
for _bits, _levels in ((4, LEVELS4), (5, LEVELS5)):
    for _x in range(256):
        _NEAR[_bits, _x] = max(i for i, q in enumerate(_levels) if q <= _x)
# base offsets around the floor of each channel's mean: near-grey shifts only
_SHIFTS = [(a, b, c) for a in range(-2, 4) for b in range(-2, 4) for c in range(-2, 4)
           if max(a, b, c) - min(a, b, c) <= 1]


class _Half:
    __slots__ = ("sr", "sg", "sb", "p2", "sums", "ss2", "s1", "mean", "grey", "pixels")

    def __init__(self, pixels):
        self.pixels = pixels
        self.sr = sum(p[0] for p in pixels)
        self.sg = sum(p[1] for p in pixels)
        self.sb = sum(p[2] for p in pixels)
        self.p2 = sum(p[0] * p[0] + p[1] * p[1] + p[2] * p[2] for p in pixels)
        sums = [p[0] + p[1] + p[2] for p in pixels]
        self.s1 = sum(sums)
        self.ss2 = sum(s * s for s in sums)
        self.sums = [s + _OFF for s in sums]
        self.mean = (self.sr / 8, self.sg / 8, self.sb / 8)
        self.grey = {}

    def grey_error(self, total):
        """Least grey part (3 x error) over the tables for a base whose channels add up to total: (error, table)."""
        hit = self.grey.get(total)
        if hit is None:
            idx = [s - total for s in self.sums]
            hit = min((sum(map(_GREY[t].__getitem__, idx)), t) for t in range(8))
            self.grey[total] = hit
        return hit

    def evaluate(self, base):
        r, g, b = base
        total = r + g + b
        sq = self.p2 - 2 * (r * self.sr + g * self.sg + b * self.sb) + 8 * (r * r + g * g + b * b)
        colour = 3 * sq - (self.ss2 - 2 * total * self.s1 + 8 * total * total)
        return colour, total

    def search(self, bits, center=None):
        """Candidates {level indices: (3 x error, table)}, the best first in value; pruned ones are left out."""
        levels = LEVELS4 if bits == 4 else LEVELS5
        top = len(levels) - 1
        mean = center or self.mean
        floor = [_NEAR[bits, min(255, max(0, int(m)))] for m in mean]
        seen = set()
        scored = []
        for dr, dg, db in _SHIFTS:
            v = (min(top, max(0, floor[0] + dr)), min(top, max(0, floor[1] + dg)), min(top, max(0, floor[2] + db)))
            if v in seen:
                continue
            seen.add(v)
            colour, total = self.evaluate((levels[v[0]], levels[v[1]], levels[v[2]]))
            scored.append((colour, total, v))
        scored.sort()
        found = {}
        best = None
        for colour, total, v in scored:
            if best is not None and colour >= best:
                break
            grey, table = self.grey_error(total)
            err = colour + grey
            found[v] = (err, table)
            if best is None or err < best:
                best = err
        return found

    def score(self, bits, v):
        levels = LEVELS4 if bits == 4 else LEVELS5
        colour, total = self.evaluate((levels[v[0]], levels[v[1]], levels[v[2]]))
        grey, table = self.grey_error(total)
        return colour + grey, table

    def refine(self, bits, found):
        """Adds candidates around the mean shifted by the mean offset of the best candidate's indices."""
        levels = LEVELS4 if bits == 4 else LEVELS5
        v, (err, table) = min(found.items(), key=lambda kv: kv[1])
        total = levels[v[0]] + levels[v[1]] + levels[v[2]]
        mods = MODIFIERS[table]
        shift = 0
        for s in self.sums:
            d = s - _OFF - total
            shift += min(mods, key=lambda m: (d - 3 * m) ** 2)
        shift /= 8
        step = 255 / (len(levels) - 1)
        if abs(shift) < step:
            return
        more = self.search(bits, tuple(m - shift for m in self.mean))
        for k, val in more.items():
            if k not in found or val < found[k]:
                found[k] = val


def _clamped(pixels, base, table):
    r, g, b = base
    cands = [(min(255, max(0, r + m)), min(255, max(0, g + m)), min(255, max(0, b + m))) for m in MODIFIERS[table]]
    total = 0
    for pr, pg, pb in pixels:
        best = 195075
        for cr, cg, cb in cands:
            dr, dg, db = cr - pr, cg - pg, cb - pb
            e = dr * dr + dg * dg + db * db
            if e < best:
                best = e
        total += best
    return total


def _exactify(half, bits, found, keep=3):
    """Near 0 or 255 clamping matters: scores the best few candidates again with it, over their table and
    the larger ones (clamping favours larger offsets); 3 x error like the search."""
    if not any(c <= 12 or c >= 243 for p in half.pixels for c in p):
        return found
    levels = LEVELS4 if bits == 4 else LEVELS5
    out = {}
    for v, (_, table) in sorted(found.items(), key=lambda kv: kv[1])[:keep]:
        base = (levels[v[0]], levels[v[1]], levels[v[2]])
        out[v] = min((3 * _clamped(half.pixels, base, t), t) for t in range(table, 8))
    for v, val in found.items():
        if v not in out:
            out[v] = val
    return out


def _best(found):
    v, (err, table) = min(found.items(), key=lambda kv: (kv[1], kv[0]))
    return err, v, table


def _pair(h1, f1, h2, f2):
    """Best differential pair (second base within -4..3 of the first per channel): (error, v1, t1, v2, t2) or None."""
    e1, v1, t1 = _best(f1)
    e2, v2, t2 = _best(f2)
    if all(-4 <= b - a <= 3 for a, b in zip(v1, v2)):
        return e1 + e2, v1, t1, v2, t2
    best = None
    items2 = sorted(f2.items(), key=lambda kv: kv[1])
    for a, (ea, ta) in sorted(f1.items(), key=lambda kv: kv[1]):
        if best is not None and ea + e2 >= best[0]:
            break
        for b, (eb, tb) in items2:
            if best is not None and ea + eb >= best[0]:
                break
            if all(-4 <= y - x <= 3 for x, y in zip(a, b)):
                best = (ea + eb, a, ta, b, tb)
                break
    # the other half pulled into range of each best base
    w2 = tuple(min(x + 3, max(x - 4, y)) for x, y in zip(v1, v2))
    w2 = tuple(min(31, max(0, c)) for c in w2)
    if all(-4 <= y - x <= 3 for x, y in zip(v1, w2)):
        eb, tb = h2.score(5, w2)
        if best is None or e1 + eb < best[0]:
            best = (e1 + eb, v1, t1, w2, tb)
    w1 = tuple(min(y + 4, max(y - 3, x)) for x, y in zip(v1, v2))
    w1 = tuple(min(31, max(0, c)) for c in w1)
    if all(-4 <= y - x <= 3 for x, y in zip(w1, v2)):
        ea, ta = h1.score(5, w1)
        if best is None or ea + e2 < best[0]:
            best = (ea + e2, w1, ta, v2, t2)
    return best


def _indices(pixels, base, table):
    """Index per pixel with clamping, least squared error."""
    out = []
    r, g, b = base
    cands = []
    for m in MODIFIERS[table]:
        cands.append((min(255, max(0, r + m)), min(255, max(0, g + m)), min(255, max(0, b + m))))
    for p in pixels:
        best_i, best_e = 0, None
        for i, (cr, cg, cb) in enumerate(cands):
            e = (cr - p[0]) ** 2 + (cg - p[1]) ** 2 + (cb - p[2]) ** 2
            if best_e is None or e < best_e:
                best_i, best_e = i, e
        out.append(best_i)
    return out


# pixel (x, y) of a block is at bit x * 4 + y; halves as lists of (x, y)
_LEFT = [(x, y) for x in (0, 1) for y in range(4)]
_RIGHT = [(x, y) for x in (2, 3) for y in range(4)]
_TOP = [(x, y) for x in range(4) for y in (0, 1)]
_BOTTOM = [(x, y) for x in range(4) for y in (2, 3)]


def encode_block(px):
    """px: 16 (r, g, b) in row order (x fastest); returns 8 bytes."""
    halves = [_Half([px[y * 4 + x] for x, y in coords]) for coords in (_LEFT, _RIGHT, _TOP, _BOTTOM)]
    results = []
    for flip, (a, b) in ((0, (0, 1)), (1, (2, 3))):
        h1, h2 = halves[a], halves[b]
        f1, f2 = h1.search(4), h2.search(4)
        h1.refine(4, f1)
        h2.refine(4, f2)
        f1, f2 = _exactify(h1, 4, f1), _exactify(h2, 4, f2)
        e1, v1, t1 = _best(f1)
        e2, v2, t2 = _best(f2)
        results.append((e1 + e2, 0, flip, v1, t1, v2, t2))
        g1, g2 = h1.search(5), h2.search(5)
        h1.refine(5, g1)
        h2.refine(5, g2)
        g1, g2 = _exactify(h1, 5, g1), _exactify(h2, 5, g2)
        pair = _pair(h1, g1, h2, g2)
        if pair is not None:
            err, w1, u1, w2, u2 = pair
            results.append((err, 1, flip, w1, u1, w2, u2))
    _, diff, flip, v1, t1, v2, t2 = min(results)
    levels = LEVELS5 if diff else LEVELS4
    first, second = (_TOP, _BOTTOM) if flip else (_LEFT, _RIGHT)
    msb = lsb = 0
    for coords, v, t in ((first, v1, t1), (second, v2, t2)):
        base = tuple(levels[c] for c in v)
        for (x, y), i in zip(coords, _indices([px[y * 4 + x] for x, y in coords], base, t)):
            bit = x * 4 + y
            msb |= (i >> 1) << bit
            lsb |= (i & 1) << bit
    if diff:
        head = [v1[c] << 3 | ((v2[c] - v1[c]) & 7) for c in range(3)]
    else:
        head = [v1[c] << 4 | v2[c] for c in range(3)]
    return bytes(head + [t1 << 5 | t2 << 2 | diff << 1 | flip, msb >> 8, msb & 255, lsb >> 8, lsb & 255])


_memo = {}


def encode(rgb, width, height):
    """rgb: bytes of width x height x 3 (both multiples of 4); returns the raw blocks, rows top to bottom."""
    out = bytearray()
    for by in range(0, height, 4):
        rows = [rgb[((by + y) * width) * 3:((by + y + 1) * width) * 3] for y in range(4)]
        for bx in range(0, width, 4):
            o = bx * 3
            key = b"".join(row[o:o + 12] for row in rows)
            data = _memo.get(key)
            if data is None:
                px = [(key[i], key[i + 1], key[i + 2]) for i in range(0, 48, 3)]
                data = encode_block(px)
                if len(_memo) > 200000:
                    _memo.clear()
                _memo[key] = data
            out += data
    return bytes(out)


def decode_block(b):
    """8 bytes -> 16 (r, g, b) in row order."""
    diff, flip = b[3] & 2, b[3] & 1
    t1, t2 = b[3] >> 5 & 7, b[3] >> 2 & 7
    if diff:
        c1 = [LEVELS5[b[c] >> 3] for c in range(3)]
        second = [(b[c] >> 3) + ((b[c] & 7) - 8 if b[c] & 4 else b[c] & 7) for c in range(3)]
        c2 = [LEVELS5[v & 31] for v in second]
    else:
        c1 = [LEVELS4[b[c] >> 4] for c in range(3)]
        c2 = [LEVELS4[b[c] & 15] for c in range(3)]
    msb, lsb = b[4] << 8 | b[5], b[6] << 8 | b[7]
    out = [None] * 16
    for x in range(4):
        for y in range(4):
            bit = x * 4 + y
            i = (msb >> bit & 1) << 1 | (lsb >> bit & 1)
            two = (y >= 2) if flip else (x >= 2)
            base, t = (c2, t2) if two else (c1, t1)
            m = MODIFIERS[t][i]
            out[y * 4 + x] = tuple(min(255, max(0, c + m)) for c in base)
    return out


def decode(data, width, height):
    """Raw blocks -> bytes of width x height x 3."""
    rgb = bytearray(width * height * 3)
    k = 0
    for by in range(0, height, 4):
        for bx in range(0, width, 4):
            for j, p in enumerate(decode_block(data[k:k + 8])):
                o = ((by + j // 4) * width + bx + j % 4) * 3
                rgb[o:o + 3] = bytes(p)
            k += 8
    return bytes(rgb)


def psnr(a, b):
    """PSNR in dB of two RGB byte strings (all channels); inf when equal."""
    import math
    se = sum((x - y) * (x - y) for x, y in zip(a, b))
    if se == 0:
        return math.inf
    return 10 * math.log10(255 * 255 * len(a) / se)
