#!/usr/bin/env python3
"""Draws the hint cards, content/art/hints/<ID>_<tier>.svg, from content/hints.json.

The game draws only images, so each tier's words are set here once, wrapped with the
shipped font's own widths; a text that will not fit its card stops the tool instead of
being squeezed. Run it after editing hints.json:  python3 tools/HintCards/make_cards.py
"""
import json
import os
import re
import sys
from xml.sax.saxutils import escape

import ttf

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', 'content'))
ART = os.path.join(ROOT, 'art')
OUT = os.path.join(ART, 'hints')

W, H = 360, 352            # the card, in screen units (HintCard in GameScene.json)
MARGIN = 24
TEXT_W = W - 2 * MARGIN
TITLE_SIZE, TITLE_Y = 26, 46
TIER_SIZE, TIER_Y = 16, 72
BODY_SIZE, BODY_FIRST, BODY_STEP = 20, 112, 26
PIC_MAX, PIC_MIN, PIC_BOTTOM = 150, 64, H - 22
CAPTION_SIZE = 14

INK, PAPER, BRASS, BRASS_LIGHT, WOOD, SHADE = '#2A2118', '#F7F0DE', '#B8893A', '#E2B866', '#6B4A2F', '#D9C9A6'
LANTERN, HALO = '#F3C650', '#FFE49C'
TIER_NAMES = ['A NUDGE', 'WHERE TO LOOK', 'THE ANSWER']

sans = ttf.Font(os.path.join(ROOT, 'fonts', 'DejaVuSans.ttf'))
sans_bold = ttf.Font(os.path.join(ROOT, 'fonts', 'DejaVuSans-Bold.ttf'))
serif_bold = ttf.Font(os.path.join(ROOT, 'fonts', 'DejaVuSerif-Bold.ttf'))


class CardError(Exception):
    pass


def load_json(path):
    text = open(path, encoding='utf-8').read()
    return json.loads(re.sub(r'^\s*//.*$', '', text, flags=re.M))


def wrap(text, font, size, width):
    lines, line = [], ''
    for word in text.split():
        trial = word if not line else line + ' ' + word
        if font.width(trial, size) <= width:
            line = trial
        else:
            if not line:
                raise CardError(f"the word '{word}' is wider than the card")
            lines.append(line)
            line = word
    if line:
        lines.append(line)
    return lines


def art_size(rel):
    path = os.path.join(ART, rel)
    if not os.path.isfile(path):
        raise CardError(f"picture '{rel}' does not exist")
    head = open(path, encoding='utf-8').read(2000)
    m = re.search(r'<svg\b[^>]*\bwidth="([\d.]+)"[^>]*\bheight="([\d.]+)"', head, re.S)
    if not m:
        raise CardError(f"picture '{rel}' has no width and height")
    return float(m.group(1)), float(m.group(2))


def resolve(entry):
    """A picture entry to ('art', path, w, h), ('gap',) or ('shape', kind, arg)."""
    if entry == 'gap':
        return ('gap',)
    if entry.startswith('@'):
        set_name, idx = entry[1:].rsplit(':', 1)
        entries = load_json(os.path.join(ROOT, 'sprites', set_name + '.json'))['entries']
        rel = entries[int(idx)]
        return ('art', rel) + art_size(rel)
    if ':' in entry:
        kind, arg = entry.split(':', 1)
        if kind not in ('lamps', 'arrows', 'board'):
            raise CardError(f"unknown picture shape '{kind}'")
        return ('shape', kind, arg)
    return ('art', entry) + art_size(entry)


def shape_aspect(kind, arg):
    # width / height of the drawn shape
    if kind == 'lamps':
        return len(arg) * 1.0 / 1.35
    if kind == 'arrows':
        return len(arg) * 1.2
    if kind == 'board':
        return 1.55
    raise CardError(kind)


def draw_shape(kind, arg, x, y, w, h):
    out = []
    if kind == 'lamps':
        n = len(arg)
        cell = w / n
        r = min(cell * 0.38, h * 0.28)
        cy = y + h * 0.36
        for i, c in enumerate(arg):
            cx = x + cell * (i + 0.5)
            if c == '1':
                out.append(f'<circle cx="{cx:.1f}" cy="{cy:.1f}" r="{r * 1.45:.1f}" fill="{HALO}" fill-opacity="0.7"/>')
                out.append(f'<circle cx="{cx:.1f}" cy="{cy:.1f}" r="{r:.1f}" fill="{LANTERN}" stroke="{INK}" stroke-width="2.5"/>')
            else:
                out.append(f'<circle cx="{cx:.1f}" cy="{cy:.1f}" r="{r:.1f}" fill="#5E4A30" stroke="{INK}" stroke-width="2.5"/>')
            out.append(f'<text x="{cx:.1f}" y="{y + h - 4:.1f}" font-family="DejaVu Sans" font-weight="bold" font-size="16" '
                       f'text-anchor="middle" fill="{INK}">{i + 1}</text>')
    elif kind == 'arrows':
        n = len(arg)
        cell = w / n
        s = min(cell - 10, h)
        for i, c in enumerate(arg):
            cx, cy = x + cell * (i + 0.5), y + h / 2
            out.append(f'<rect x="{cx - s / 2:.1f}" y="{cy - s / 2:.1f}" width="{s:.1f}" height="{s:.1f}" rx="8" '
                       f'fill="{BRASS}" stroke="{INK}" stroke-width="2"/>')
            d = -1 if c == 'U' else 1
            tip, base = cy + d * s * 0.32, cy - d * s * 0.05
            out.append(f'<path d="M{cx - s * 0.28:.1f} {base:.1f}L{cx:.1f} {tip:.1f}L{cx + s * 0.28:.1f} {base:.1f}Z" '
                       f'fill="{INK}" stroke="{INK}" stroke-width="2" stroke-linejoin="round"/>')
            out.append(f'<path d="M{cx:.1f} {base:.1f}V{cy - d * s * 0.32:.1f}" stroke="{INK}" stroke-width="{s * 0.14:.1f}" '
                       f'stroke-linecap="round"/>')
    elif kind == 'board':
        out.append(f'<rect x="{x + 2:.1f}" y="{y + 2:.1f}" width="{w - 4:.1f}" height="{h - 4:.1f}" rx="10" '
                   f'fill="#C9C2B2" stroke="{INK}" stroke-width="2.5"/>')
        cw, ch = (w - 4) / 3, (h - 4) / 2
        r = min(cw, ch) * 0.3
        for i, c in enumerate(arg):
            left, top = x + 2 + cw * (i % 3), y + 2 + ch * (i // 3)
            cx, cy = left + cw * 0.5 + 6, top + ch * 0.5 + 3
            out.append(f'<text x="{left + 7:.1f}" y="{top + 19:.1f}" font-family="DejaVu Sans" font-weight="bold" '
                       f'font-size="16" fill="{INK}">{i + 1}</text>')
            if c == '1':
                out.append(f'<circle cx="{cx:.1f}" cy="{cy:.1f}" r="{r:.1f}" fill="{LANTERN}" stroke="{INK}" stroke-width="2.5"/>')
                out.append(f'<circle cx="{cx - r * 0.35:.1f}" cy="{cy - r * 0.35:.1f}" r="{r * 0.25:.1f}" fill="#FFFFFF" fill-opacity="0.8"/>')
            else:
                out.append(f'<circle cx="{cx:.1f}" cy="{cy:.1f}" r="{r:.1f}" fill="#6F6A62" stroke="{INK}" stroke-width="2.5"/>')
    return out


def picture(items, top):
    """Lays the picture row out between top and the card's foot; returns SVG elements."""
    room = PIC_BOTTOM - top
    if room < PIC_MIN:
        raise CardError(f'no room for the picture ({room:.0f} units left, {PIC_MIN} needed): shorten the text')
    gap = 8
    captions = [e.split('|', 1)[1] if '|' in e else None for e in items]
    parts = [resolve(e.split('|', 1)[0]) for e in items]
    cap_h = CAPTION_SIZE + 6 if any(captions) else 0
    ph = min(PIC_MAX, room - cap_h)
    gaps = sum(1 for p in parts if p[0] == 'gap')
    shown = [p for p in parts if p[0] != 'gap']
    aspects = [p[2] / p[3] if p[0] == 'art' else shape_aspect(p[1], p[2]) for p in shown]
    spacer = 16
    avail = TEXT_W - gap * (len(shown) - 1) - spacer * gaps
    if sum(aspects) * ph > avail:
        ph = avail / sum(aspects)
    total = sum(aspects) * ph + gap * (len(shown) - 1) + spacer * gaps
    x = (W - total) / 2
    y = top + (min(PIC_MAX, room - cap_h) - ph) / 2
    out = []
    k = 0
    for p, caption in zip(parts, captions):
        if caption:
            out.append(f'<text x="{x + aspects[k] * ph / 2:.1f}" y="{y + ph + CAPTION_SIZE + 2:.1f}" font-family="DejaVu Sans" '
                       f'font-weight="bold" font-size="{CAPTION_SIZE}" text-anchor="middle" fill="{INK}">{escape(caption)}</text>')
            if sans_bold.width(caption, CAPTION_SIZE) > aspects[k] * ph + gap:
                raise CardError(f"the caption '{caption}' is wider than its picture")
        if p[0] == 'gap':
            x += spacer - gap
            continue
        w = aspects[k] * ph
        k += 1
        if p[0] == 'art':
            out.append(f'<image href="inc:{p[1]}" x="{x:.1f}" y="{y:.1f}" width="{w:.1f}" height="{ph:.1f}"/>')
            if p[1].startswith('views/'):
                out.append(f'<rect x="{x:.1f}" y="{y:.1f}" width="{w:.1f}" height="{ph:.1f}" fill="none" stroke="{INK}" stroke-width="2"/>')
        else:
            out.extend(draw_shape(p[1], p[2], x, y, w, ph))
        x += w + gap
    return out


def emblem(cy):
    """A faint seal with a question mark, so a card of words alone does not look unfinished."""
    cx = W / 2
    return [f'<circle cx="{cx}" cy="{cy:.1f}" r="34" fill="#EFE3C8" stroke="{SHADE}" stroke-width="3"/>',
            f'<circle cx="{cx}" cy="{cy:.1f}" r="27" fill="none" stroke="{SHADE}" stroke-width="2"/>',
            f'<text x="{cx}" y="{cy + 15:.1f}" font-family="DejaVu Serif" font-weight="bold" font-size="42" '
            f'text-anchor="middle" fill="{SHADE}">?</text>']


def card(step, tier):
    t = step['tiers'][tier - 1]
    title = step['title']
    if serif_bold.width(title, TITLE_SIZE) > TEXT_W:
        raise CardError(f"the title '{title}' is wider than the card")
    lines = wrap(t['text'], sans, BODY_SIZE, TEXT_W)
    last = BODY_FIRST + BODY_STEP * (len(lines) - 1)
    if last > PIC_BOTTOM:
        raise CardError('the text runs off the card')
    name = f"{step['id']}_{tier}"
    out = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">',
           f'<!-- hint card: {escape(title)}, tier {tier} (drawn by tools/HintCards from hints.json) -->',
           f'<rect x="1" y="1" width="{W - 2}" height="{H - 2}" rx="14" fill="{BRASS}" stroke="{INK}" stroke-width="2"/>',
           f'<rect x="6" y="6" width="{W - 12}" height="{H - 12}" rx="10" fill="{PAPER}"/>',
           f'<rect x="7" y="7" width="{W - 14}" height="{H - 14}" rx="9" fill="none" stroke="{INK}" stroke-width="2"/>']
    for cx, cy in ((18, 18), (W - 18, 18), (18, H - 18), (W - 18, H - 18)):
        out.append(f'<circle cx="{cx}" cy="{cy}" r="3.5" fill="{BRASS}" stroke="{INK}" stroke-width="2"/>')
    out.append(f'<text x="{MARGIN}" y="{TITLE_Y}" font-family="DejaVu Serif" font-weight="bold" font-size="{TITLE_SIZE}" '
               f'fill="{INK}">{escape(title)}</text>')
    out.append(f'<text x="{MARGIN}" y="{TIER_Y}" font-family="DejaVu Sans" font-weight="bold" font-size="{TIER_SIZE}" '
               f'fill="{WOOD}">HINT {tier} OF 3 · {TIER_NAMES[tier - 1]}</text>')
    out.append(f'<path d="M{MARGIN} 86H{W - MARGIN}" stroke="{SHADE}" stroke-width="2" stroke-linecap="round"/>')
    for i, line in enumerate(lines):
        out.append(f'<text x="{MARGIN}" y="{BODY_FIRST + BODY_STEP * i}" font-family="DejaVu Sans" font-size="{BODY_SIZE}" '
                   f'fill="{INK}">{escape(line)}</text>')
    if t.get('picture'):
        out.extend(picture(t['picture'], last + 18))
    elif PIC_BOTTOM - (last + 18) >= 90:
        out.extend(emblem((last + 18 + PIC_BOTTOM) / 2))
    out.append('</svg>')
    return name, '\n'.join(out) + '\n'


def main():
    hints = load_json(os.path.join(ROOT, 'hints.json'))
    os.makedirs(OUT, exist_ok=True)
    made, bad = set(), []
    for step in hints['steps']:
        for tier in (1, 2, 3):
            try:
                name, svg = card(step, tier)
            except (CardError, KeyError, IndexError, ValueError) as e:
                bad.append(f"{step.get('id')}_{tier}: {e}")
                continue
            path = os.path.join(OUT, name + '.svg')
            if not os.path.exists(path) or open(path, encoding='utf-8').read() != svg:
                open(path, 'w', encoding='utf-8').write(svg)
            made.add(name + '.svg')
    if bad:
        print('\n'.join(bad), file=sys.stderr)
        return 1
    # Cards of steps that are gone; the buttons' art (mixed case) is not the tool's.
    for f in os.listdir(OUT):
        if re.fullmatch(r'[A-Z0-9_]+_[123]\.svg', f) and f not in made:
            os.remove(os.path.join(OUT, f))
    print(f'{len(made)} cards in {os.path.relpath(OUT)}')
    return 0


if __name__ == '__main__':
    sys.exit(main())
