"""Advance widths from a TrueType file, enough to wrap card text the way the game draws it."""
import struct


class Font:
    def __init__(self, path):
        data = open(path, 'rb').read()
        num = struct.unpack('>H', data[4:6])[0]
        tables = {}
        for i in range(num):
            tag, _, off, length = struct.unpack('>4sIII', data[12 + 16 * i:28 + 16 * i])
            tables[tag.decode()] = (off, length)
        self.upem = struct.unpack('>H', data[tables['head'][0] + 18:tables['head'][0] + 20])[0]
        hhea = tables['hhea'][0]
        n_hmetrics = struct.unpack('>H', data[hhea + 34:hhea + 36])[0]
        hmtx = tables['hmtx'][0]
        self.advances = [struct.unpack('>H', data[hmtx + 4 * i:hmtx + 4 * i + 2])[0] for i in range(n_hmetrics)]
        self.cmap = self._cmap(data, tables['cmap'][0])

    @staticmethod
    def _cmap(data, base):
        n = struct.unpack('>H', data[base + 2:base + 4])[0]
        for i in range(n):
            pid, eid, off = struct.unpack('>HHI', data[base + 4 + 8 * i:base + 12 + 8 * i])
            sub = base + off
            if struct.unpack('>H', data[sub:sub + 2])[0] == 4 and pid in (0, 3):
                segx2 = struct.unpack('>H', data[sub + 6:sub + 8])[0]
                seg = segx2 // 2
                ends = struct.unpack(f'>{seg}H', data[sub + 14:sub + 14 + segx2])
                p = sub + 16 + segx2
                starts = struct.unpack(f'>{seg}H', data[p:p + segx2])
                deltas = struct.unpack(f'>{seg}h', data[p + segx2:p + 2 * segx2])
                ro_at = p + 2 * segx2
                ros = struct.unpack(f'>{seg}H', data[ro_at:ro_at + segx2])
                m = {}
                for k in range(seg):
                    for c in range(starts[k], ends[k] + 1):
                        if c == 0xFFFF:
                            continue
                        if ros[k] == 0:
                            g = (c + deltas[k]) & 0xFFFF
                        else:
                            a = ro_at + 2 * k + ros[k] + 2 * (c - starts[k])
                            g = struct.unpack('>H', data[a:a + 2])[0]
                            if g:
                                g = (g + deltas[k]) & 0xFFFF
                        m[c] = g
                return m
        raise ValueError('no unicode cmap')

    def width(self, text, size):
        total = 0
        for ch in text:
            g = self.cmap.get(ord(ch), 0)
            total += self.advances[min(g, len(self.advances) - 1)]
        return total * size / self.upem
