#!/usr/bin/env python3
"""Draws the X-ray room's pictures into content/art/XrayView.

The skeleton is laid out in the patients' own 700x1000 body frame (content/art/Patients/*/Body.svg), so it sits on
the body when drawn at the same place and scale. The close-up bones of the fix screens are straight shafts whose
loose pieces are cut out of the same shaft, so a piece placed on its place closes the gap exactly; the two pieces of
a fix screen differ in length and in the shape of their breaks.

Usage: python3 tools/XrayArt/xray_art.py   (rewrites the generated files; the patients' faces are copied as they are)
"""
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
ART = os.path.normpath(os.path.join(HERE, "..", "..", "content", "art"))
OUT = os.path.join(ART, "XrayView")

NAVY = "#2E4B6B"
BONE = "#F6FCFF"
BONE_SHADE = "#D8ECFA"
BONE_LINE = "#7FB2DA"
GLOW = "#A7E0F5"
SCREEN_DARK = "#1F3656"
SCREEN = "#2B4F7A"


def f(v):
    return ("%.1f" % v).rstrip("0").rstrip(".")


def svg(w, h, body, defs=""):
    d = f"  <defs>\n{defs}  </defs>\n" if defs else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">\n{d}'
            f'  <g stroke-linejoin="round" stroke-linecap="round">\n{body}  </g>\n</svg>\n')


def write(rel, text):
    path = os.path.join(OUT, rel + ".svg")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as fh:
        fh.write(text)


def bone_stroke(d, width, out=BONE_LINE):
    """A bone drawn as a thick round stroke with a darker rim."""
    return (f'    <path d="{d}" fill="none" stroke="{out}" stroke-width="{f(width + 9)}"/>\n'
            f'    <path d="{d}" fill="none" stroke="{BONE}" stroke-width="{f(width)}"/>\n')


def knob(x, y, r):
    return f'    <circle cx="{f(x)}" cy="{f(y)}" r="{f(r)}" fill="{BONE}" stroke="{BONE_LINE}" stroke-width="4.5"/>\n'


def line(x1, y1, x2, y2):
    return f"M{f(x1)} {f(y1)} L{f(x2)} {f(y2)}"


def mirror_x(x):
    return 700 - x


# ---------------------------------------------------------------- skeleton (700x1000 body frame)

def flesh(girl):
    """The soft body shadow an X-ray shows around the bones, in the body's outline."""
    fl = f'fill="{GLOW}" fill-opacity="0.2" stroke="{GLOW}" stroke-opacity="0.55" stroke-width="6"'
    s = ""
    for x in (254, 374):
        s += f'    <rect x="{x}" y="740" width="72" height="190" rx="34" {fl}/>\n'
    s += f'    <path d="M224 950 Q222 910 262 908 L302 908 Q342 910 340 950 Q338 972 282 972 Q226 972 224 950 Z" {fl}/>\n'
    s += f'    <path d="M360 950 Q358 910 398 908 L438 908 Q478 910 476 950 Q474 972 418 972 Q362 972 360 950 Z" {fl}/>\n'
    for (a, b) in (((222, 530), (132, 696)), ((478, 530), (568, 696))):
        s += (f'    <path d="{line(*a, *b)}" fill="none" stroke="{GLOW}" stroke-opacity="0.5" stroke-width="82"/>\n'
              f'    <path d="{line(*a, *b)}" fill="none" stroke="#3E6A96" stroke-width="70"/>\n')
    for cx in (124, 576):
        s += f'    <circle cx="{cx}" cy="716" r="42" {fl}/>\n'
    s += f'    <rect x="312" y="380" width="76" height="80" rx="24" {fl}/>\n'
    s += (f'    <path d="M262 438 Q350 478 438 438 L470 448 Q508 460 514 504 L540 772 Q544 806 508 808 L192 808 '
          f'Q156 806 160 772 L186 504 Q192 460 230 448 Z" {fl}/>\n')
    for cx in (176, 524):
        s += f'    <ellipse cx="{cx}" cy="272" rx="34" ry="42" {fl}/>\n'
    s += f'    <ellipse cx="350" cy="250" rx="178" ry="170" {fl}/>\n'
    if girl:
        # the girl's hair clips are metal: they shine on an X-ray
        for cx in (196, 504):
            s += f'    <circle cx="{cx}" cy="120" r="62" fill="{GLOW}" fill-opacity="0.14" stroke="{GLOW}" stroke-opacity="0.4" stroke-width="5"/>\n'
            s += f'    <circle cx="{cx + (14 if cx < 350 else -14)}" cy="150" r="13" fill="#FFF3C4" stroke="#FFD25A" stroke-width="4"/>\n'
    # the wristband's little metal press-stud
    s += f'    <circle cx="549" cy="657" r="8" fill="#FFF3C4" stroke="#FFD25A" stroke-width="3"/>\n'
    return s


def skull():
    s = ""
    s += (f'    <path d="M350 96 Q482 96 494 226 Q500 300 452 334 L446 372 Q440 392 418 392 L282 392 Q260 392 254 372 '
          f'L248 334 Q200 300 206 226 Q218 96 350 96 Z" fill="{BONE}" stroke="{BONE_LINE}" stroke-width="7"/>\n')
    s += f'    <path d="M248 190 Q270 130 330 116" fill="none" stroke="#FFFFFF" stroke-width="12"/>\n'
    for cx in (284, 416):
        s += f'    <ellipse cx="{cx}" cy="262" rx="44" ry="48" fill="{SCREEN_DARK}" stroke="{BONE_LINE}" stroke-width="5"/>\n'
        s += f'    <circle cx="{cx - 12}" cy="248" r="11" fill="#FFFFFF"/>\n'
        s += f'    <circle cx="{cx + 12}" cy="276" r="5" fill="#FFFFFF"/>\n'
    s += f'    <path d="M350 306 Q364 306 362 322 Q358 334 350 340 Q342 334 338 322 Q336 306 350 306 Z" fill="{SCREEN_DARK}"/>\n'
    for cx in (240, 460):
        s += f'    <ellipse cx="{cx}" cy="324" rx="22" ry="12" fill="#FFB3AA" fill-opacity="0.55"/>\n'
    s += f'    <path d="M292 352 Q350 384 408 352" fill="none" stroke="{BONE_LINE}" stroke-width="6"/>\n'
    for x in (314, 336, 358, 380):
        s += f'    <path d="M{x + 6} 360 L{x + 6} 374" fill="none" stroke="{BONE_LINE}" stroke-width="4"/>\n'
    return s


def spine():
    s = ""
    for y in range(400, 452, 24):
        s += f'    <rect x="334" y="{y}" width="32" height="18" rx="8" fill="{BONE}" stroke="{BONE_LINE}" stroke-width="4.5"/>\n'
    for y in range(470, 736, 26):
        s += f'    <rect x="328" y="{y}" width="44" height="20" rx="9" fill="{BONE}" stroke="{BONE_LINE}" stroke-width="4.5"/>\n'
    return s


def ribs():
    s = ""
    for k in range(4):
        y0 = 500 + 36 * k
        reach = 118 - 10 * k
        for side in (-1, 1):
            x0 = 350 + side * 24
            x1 = 350 + side * reach
            d = f"M{x0} {y0} Q{f(350 + side * (reach + 26))} {y0 - 6} {f(x1)} {y0 + 34}"
            s += bone_stroke(d, 13)
    s += f'    <rect x="340" y="494" width="20" height="132" rx="10" fill="{BONE}" stroke="{BONE_LINE}" stroke-width="4.5"/>\n'
    return s


def collarbones():
    s = ""
    for side in (-1, 1):
        d = f"M{350 + side * 18} 458 Q{350 + side * 70} 448 {350 + side * 122} 472"
        s += bone_stroke(d, 18)
        s += knob(350 + side * 126, 474, 12)
    return s


def arm(side):
    """Upper arm, two forearm bones and a little hand; side -1 is the patient's right (the viewer's left)."""
    def X(x):
        return x if side < 0 else mirror_x(x)
    s = ""
    s += bone_stroke(line(X(226), 500, X(188), 598), 22)
    s += knob(X(228), 496, 17) + knob(X(186), 604, 15)
    for off in (-10, 10):
        s += bone_stroke(line(X(178 + off * 0.9), 616 + off * 0.45, X(140 + off * 0.9), 690 + off * 0.45), 10)
    s += knob(X(132), 712, 14)
    for ang in (-60, -20, 20, 60):
        a = math.radians(ang + (90 if side < 0 else 90))
        x2 = 132 + math.cos(a) * 32 * (1 if side < 0 else -1)
        y2 = 712 + math.sin(a) * 32
        s += bone_stroke(line(X(132), 712, X(x2) if side < 0 else mirror_x(x2), y2), 6)
    return s


def pelvis():
    s = (f'    <path d="M350 744 Q298 722 264 744 Q244 780 282 800 Q316 806 338 790 L350 798 L362 790 Q384 806 418 800 '
         f'Q456 780 436 744 Q402 722 350 744 Z" fill="{BONE}" stroke="{BONE_LINE}" stroke-width="6"/>\n')
    for cx in (300, 400):
        s += f'    <ellipse cx="{cx}" cy="768" rx="18" ry="12" fill="{SCREEN}" stroke="{BONE_LINE}" stroke-width="3"/>\n'
    return s


def leg(cx):
    s = bone_stroke(line(cx + 2, 806, cx, 846), 24)
    s += knob(cx, 860, 15)
    s += bone_stroke(line(cx, 876, cx, 924), 20)
    s += bone_stroke(f"M{cx - 30} 944 Q{cx} 930 {cx + 30} 944", 12)
    return s


def skeleton(girl):
    s = flesh(girl)
    s += pelvis() + leg(290) + leg(410)
    s += spine() + ribs() + collarbones() + arm(-1) + arm(1)
    s += skull()
    return svg(700, 1000, s)


# ---------------------------------------------------------------- markers and the hint arrow

def marker_crack():
    """A jagged crack across a bone lying left to right; its node turns it to the bone."""
    d = "M48 14 L40 30 L54 42 L38 56 L52 70 L44 86"
    s = (f'    <path d="{d}" fill="none" stroke="#FFFFFF" stroke-width="13"/>\n'
         f'    <path d="{d}" fill="none" stroke="#FF7A6B" stroke-width="7"/>\n')
    return svg(96, 100, s)


def marker_ring():
    """The pulsing ring round a broken bone, with a little badge that calls for help."""
    s = (f'    <circle cx="58" cy="62" r="46" fill="#FF7A6B" fill-opacity="0.16" stroke="#FFFFFF" stroke-width="13"/>\n'
         f'    <circle cx="58" cy="62" r="46" fill="none" stroke="#FF7A6B" stroke-width="7" stroke-dasharray="19 10"/>\n'
         f'    <circle cx="98" cy="24" r="19" fill="#FFD25A" stroke="#C98A1E" stroke-width="5"/>\n'
         f'    <path d="M98 14 L98 26" fill="none" stroke="#5A3E36" stroke-width="6"/>\n'
         f'    <circle cx="98" cy="34" r="3.5" fill="#5A3E36"/>\n')
    return svg(124, 116, s)


def arrow():
    s = (f'    <ellipse cx="52" cy="204" rx="34" ry="8" fill="#2E4B6B" fill-opacity="0.15"/>\n'
         f'    <path d="M48 8 L88 58 L64 58 L64 142 L88 142 L48 192 L8 142 L32 142 L32 58 L8 58 Z" '
         f'fill="#FFD25A" stroke="#C98A1E" stroke-width="7"/>\n'
         f'    <path d="M24 52 L48 22" fill="none" stroke="#FFFFFF" stroke-width="7" stroke-opacity="0.8"/>\n'
         f'    <path d="M42 70 L42 128" fill="none" stroke="#FFF0B8" stroke-width="7"/>\n')
    return svg(96, 214, s)


# ---------------------------------------------------------------- the scanner

SC_W, SC_H = 700, 380
WIN_W, WIN_H = 520, 240


def scanner_body():
    """The scanner's housing with a hole where the window goes; the window itself is the mask under the bezel."""
    x0, y0 = (SC_W - WIN_W) / 2, (SC_H - WIN_H) / 2
    hole = (f"M{f(x0 + 24)} {f(y0)} L{f(x0 + WIN_W - 24)} {f(y0)} Q{f(x0 + WIN_W)} {f(y0)} {f(x0 + WIN_W)} {f(y0 + 24)} "
            f"L{f(x0 + WIN_W)} {f(y0 + WIN_H - 24)} Q{f(x0 + WIN_W)} {f(y0 + WIN_H)} {f(x0 + WIN_W - 24)} {f(y0 + WIN_H)} "
            f"L{f(x0 + 24)} {f(y0 + WIN_H)} Q{f(x0)} {f(y0 + WIN_H)} {f(x0)} {f(y0 + WIN_H - 24)} "
            f"L{f(x0)} {f(y0 + 24)} Q{f(x0)} {f(y0)} {f(x0 + 24)} {f(y0)} Z")
    outer = "M70 14 L630 14 Q690 14 690 74 L690 306 Q690 366 630 366 L70 366 Q10 366 10 306 L10 74 Q10 14 70 14 Z"
    defs = ('    <linearGradient id="case" x1="0" y1="0" x2="0.3" y2="1">\n'
            '      <stop offset="0" stop-color="#E9FBF5"/>\n      <stop offset="0.6" stop-color="#BFF2DF"/>\n'
            '    </linearGradient>\n')
    s = f'    <path d="M74 30 L634 30 Q694 30 694 90 L694 316 Q694 376 634 376 L74 376 Q14 376 14 316 L14 90 Q14 30 74 30 Z" fill="{NAVY}" fill-opacity="0.16"/>\n'
    s += f'    <path d="{outer} {hole}" fill="url(#case)" fill-rule="evenodd" stroke="{"#2FA89A"}" stroke-width="8"/>\n'
    # grips on both sides, for little hands
    for gx in (18, 622):
        s += f'    <rect x="{gx}" y="115" width="60" height="150" rx="30" fill="#6FD3C0" stroke="#2FA89A" stroke-width="6"/>\n'
        for gy in (147, 179, 211):
            s += f'    <path d="M{gx + 18} {gy + 8} L{gx + 42} {gy + 8}" fill="none" stroke="#2FA89A" stroke-width="6"/>\n'
    s += f'    <path d="M34 100 L34 70 Q34 34 78 34 L200 34" fill="none" stroke="#FFFFFF" stroke-width="8" stroke-opacity="0.7"/>\n'
    # three bright buttons: it is a friendly machine, not a scary one
    s += f'    <circle cx="130" cy="342" r="11" fill="#FF7A6B" stroke="#C9483D" stroke-width="4"/>\n'
    s += f'    <circle cx="164" cy="342" r="11" fill="#FFD25A" stroke="#C98A1E" stroke-width="4"/>\n'
    s += f'    <circle cx="198" cy="342" r="11" fill="#4C8DFF" stroke="#2E5FBF" stroke-width="4"/>\n'
    s += f'    <rect x="460" y="335" width="110" height="14" rx="7" fill="#2FA89A" fill-opacity="0.45"/>\n'
    # a little lamp on top that tells the machine is on
    s += f'    <rect x="300" y="6" width="100" height="30" rx="15" fill="#FFD25A" stroke="#C98A1E" stroke-width="6"/>\n'
    s += f'    <path d="M322 16 L346 16" fill="none" stroke="#FFFFFF" stroke-width="5" stroke-opacity="0.8"/>\n'
    return svg(SC_W, SC_H, s, defs)


def scanner_bezel():
    """Drawn over the window: a rounded rim and the glass shine, so the rectangular clip never shows."""
    x0, y0 = (SC_W - WIN_W) / 2, (SC_H - WIN_H) / 2
    s = f'    <rect x="{f(x0)}" y="{f(y0)}" width="{WIN_W}" height="{WIN_H}" rx="24" fill="none" stroke="#2FA89A" stroke-width="10"/>\n'
    s += f'    <rect x="{f(x0 - 7)}" y="{f(y0 - 7)}" width="{WIN_W + 14}" height="{WIN_H + 14}" rx="30" fill="none" stroke="#E9FBF5" stroke-width="6"/>\n'
    s += f'    <path d="M{f(x0 + 30)} {f(y0 + 56)} L{f(x0 + 80)} {f(y0 + 16)}" fill="none" stroke="#FFFFFF" stroke-width="10" stroke-opacity="0.45"/>\n'
    s += f'    <path d="M{f(x0 + 64)} {f(y0 + 62)} L{f(x0 + 118)} {f(y0 + 18)}" fill="none" stroke="#FFFFFF" stroke-width="5" stroke-opacity="0.3"/>\n'
    # corner brackets of the viewfinder
    for (cx, cy, dx, dy) in ((x0 + 26, y0 + 26, 1, 1), (x0 + WIN_W - 26, y0 + 26, -1, 1),
                             (x0 + 26, y0 + WIN_H - 26, 1, -1), (x0 + WIN_W - 26, y0 + WIN_H - 26, -1, -1)):
        s += (f'    <path d="M{f(cx)} {f(cy + dy * 26)} L{f(cx)} {f(cy)} L{f(cx + dx * 26)} {f(cy)}" fill="none" '
              f'stroke="{GLOW}" stroke-opacity="0.7" stroke-width="5"/>\n')
    return svg(SC_W, SC_H, s)


def scanner_glass():
    """The window while the scanner is off: a faint tint over the patient."""
    s = f'    <rect x="0" y="0" width="{WIN_W}" height="{WIN_H}" rx="24" fill="{GLOW}" fill-opacity="0.28"/>\n'
    return svg(WIN_W, WIN_H, s)


def scanner_screen():
    """The window while it scans: the dark X-ray glow the bones show on. Its rectangle is the mask."""
    defs = ('    <radialGradient id="glow" gradientUnits="userSpaceOnUse" cx="260" cy="120" r="300">\n'
            f'      <stop offset="0" stop-color="{SCREEN}"/>\n      <stop offset="1" stop-color="{SCREEN_DARK}"/>\n'
            '    </radialGradient>\n')
    s = f'    <rect x="0" y="0" width="{WIN_W}" height="{WIN_H}" fill="url(#glow)"/>\n'
    for y in range(20, WIN_H, 40):
        s += f'    <path d="M0 {y} L{WIN_W} {y}" fill="none" stroke="{GLOW}" stroke-opacity="0.08" stroke-width="2"/>\n'
    for x in range(20, WIN_W, 40):
        s += f'    <path d="M{x} 0 L{x} {WIN_H}" fill="none" stroke="{GLOW}" stroke-opacity="0.05" stroke-width="2"/>\n'
    return svg(WIN_W, WIN_H, s, defs)


# ---------------------------------------------------------------- the fix screens

CARD_W, CARD_H = 540, 740


def fix_card():
    """A film on a lightbox above, and a mint tray below where the loose pieces wait."""
    defs = ('    <radialGradient id="glass" gradientUnits="userSpaceOnUse" cx="270" cy="290" r="300">\n'
            f'      <stop offset="0" stop-color="{SCREEN}"/>\n      <stop offset="1" stop-color="{SCREEN_DARK}"/>\n'
            '    </radialGradient>\n')
    s = f'    <rect x="24" y="42" width="504" height="692" rx="54" fill="{NAVY}" fill-opacity="0.2"/>\n'
    s += f'    <rect x="14" y="28" width="512" height="696" rx="54" fill="#FFFFFF" stroke="{NAVY}" stroke-width="8"/>\n'
    s += f'    <rect x="40" y="92" width="460" height="400" rx="34" fill="url(#glass)" stroke="#4C8DFF" stroke-width="6"/>\n'
    for y in range(132, 492, 48):
        s += f'    <path d="M52 {y} L488 {y}" fill="none" stroke="{GLOW}" stroke-opacity="0.07" stroke-width="2"/>\n'
    s += f'    <rect x="40" y="508" width="460" height="192" rx="34" fill="#BFF2DF" stroke="#6FD3C0" stroke-width="6"/>\n'
    s += f'    <path d="M70 534 L470 534" fill="none" stroke="#E9FBF5" stroke-width="6"/>\n'
    # the clip on top that holds the film
    s += f'    <rect x="200" y="8" width="140" height="62" rx="22" fill="#4C8DFF" stroke="{NAVY}" stroke-width="7"/>\n'
    s += f'    <circle cx="270" cy="38" r="11" fill="#CDEFFF" stroke="{NAVY}" stroke-width="5"/>\n'
    s += f'    <path d="M46 120 L46 86 Q46 50 84 50 L160 50" fill="none" stroke="#CDEFFF" stroke-width="7"/>\n'
    return svg(CARD_W, CARD_H, s, defs)


def shaft_polygon(ax, ay, bx, by, hw, zig_a, zig_b):
    """A stretch of shaft from A to B, half-width hw, with a jagged end at A and/or B (each a list of offsets)."""
    dx, dy = bx - ax, by - ay
    L = math.hypot(dx, dy)
    ux, uy = dx / L, dy / L
    nx, ny = -uy, ux
    pts = []

    def end(cx, cy, zig):
        out = []
        k = len(zig)
        for i, z in enumerate(zig):
            t = -1 + 2 * i / (k - 1)
            # the same jag whichever side of the break is drawn, so a piece closes its gap exactly
            out.append((cx + nx * hw * t + ux * z, cy + ny * hw * t + uy * z))
        return out

    if zig_a:
        pts += end(ax, ay, zig_a)
    else:
        pts += [(ax - nx * hw, ay - ny * hw), (ax + nx * hw, ay + ny * hw)]
    if zig_b:
        pts += list(reversed(end(bx, by, zig_b)))
    else:
        pts += [(bx + nx * hw, by + ny * hw), (bx - nx * hw, by - ny * hw)]
    return pts


def poly_d(pts, dx=0, dy=0):
    return "M" + " L".join(f"{f(x - dx)} {f(y - dy)}" for x, y in pts) + " Z"


# The two loose pieces of a fix screen differ at a glance, so a child can tell which goes where: the first is a
# short chunk with sharp little teeth at its breaks, the second a long stretch broken in a big step.
ZIG_1 = [0, 14, -8, 14, -8, 0]
ZIG_2 = [-16, -16, -16, 16, 16]

# Each close-up: shafts (A, B, half-width) in card space, and the two gaps as (shaft index, t0, t1, zig).
CLOSE_UPS = [
    {  # collarbone: a long bone lying almost flat
        "shafts": [((104, 310), (436, 270), 40)],
        "gaps": [(0, 0.14, 0.34, ZIG_1), (0, 0.49, 0.83, ZIG_2)],
    },
    {  # upper arm: one strong bone, slanting
        "shafts": [((212, 158), (334, 428), 42)],
        "gaps": [(0, 0.14, 0.34, ZIG_1), (0, 0.49, 0.85, ZIG_2)],
    },
    {  # forearm: two bones side by side, one break in each, slanting as the patient's arm does
        "shafts": [((394, 170), (236, 436), 30), ((290, 150), (132, 416), 30)],
        "gaps": [(0, 0.28, 0.50, ZIG_1), (1, 0.36, 0.76, ZIG_2)],
    },
    {  # shin: a long bone standing up
        "shafts": [((270, 140), (270, 440), 42)],
        "gaps": [(0, 0.13, 0.33, ZIG_1), (0, 0.48, 0.84, ZIG_2)],
    },
]


def lerp(a, b, t):
    return (a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t)


def piece_box(pts, pad=14):
    xs = [p[0] for p in pts]
    ys = [p[1] for p in pts]
    x0, y0 = min(xs) - pad, min(ys) - pad
    w, h = max(xs) - min(xs) + 2 * pad, max(ys) - min(ys) + 2 * pad
    return x0, y0, math.ceil(w), math.ceil(h)


def close_up(i, layout):
    """Writes the broken bone, its two places and its two pieces; returns each place's centre in card space."""
    shafts = layout["shafts"]
    # knobby ends and the shaft segments that are not missing, as one shape: every outline first, then every
    # fill, so the knobs and the shaft melt together and only the outside and the broken edges keep a rim
    shapes = []
    for (a, b, hw) in shafts:
        dx, dy = b[0] - a[0], b[1] - a[1]
        L = math.hypot(dx, dy)
        nx, ny = -dy / L, dx / L
        for (cx, cy) in (a, b):
            for sgn in (-1, 1):
                shapes.append(f'<circle cx="{f(cx + nx * hw * 0.9 * sgn)}" cy="{f(cy + ny * hw * 0.9 * sgn)}" r="{f(hw * 1.05)}"')
    for si, (a, b, hw) in enumerate(shafts):
        cuts = sorted((t0, t1, z) for (k, t0, t1, z) in layout["gaps"] if k == si)
        t = 0.0
        prev_zig = None
        for (t0, t1, z) in cuts + [(1.0, 1.0, None)]:
            p, q = lerp(a, b, t), lerp(a, b, t0)
            shapes.append(f'<path d="{poly_d(shaft_polygon(p[0], p[1], q[0], q[1], hw, prev_zig, z))}"')
            t, prev_zig = t1, z
    body = "".join(f'    {sh} fill="{BONE_LINE}" stroke="{BONE_LINE}" stroke-width="12"/>\n' for sh in shapes)
    body += "".join(f'    {sh} fill="{BONE}"/>\n' for sh in shapes)
    # a soft shine along each bone
    for (a, b, hw) in shafts:
        dx, dy = b[0] - a[0], b[1] - a[1]
        L = math.hypot(dx, dy)
        nx, ny = -dy / L, dx / L
        side = -1 if ny > 0 or (ny == 0 and nx > 0) else 1
        p, q = lerp(a, b, 0.06), lerp(a, b, 0.14)
        off = hw * 0.45 * side
        body += (f'    <path d="M{f(p[0] + nx * off)} {f(p[1] + ny * off)} L{f(q[0] + nx * off)} {f(q[1] + ny * off)}" '
                 f'fill="none" stroke="#FFFFFF" stroke-width="8"/>\n')
    write(f"Fix/Bone{i}", svg(CARD_W, CARD_H, body))

    centres = []
    for n, (si, t0, t1, z) in enumerate(layout["gaps"], start=1):
        a, b, hw = shafts[si]
        p, q = lerp(a, b, t0), lerp(a, b, t1)
        pts = shaft_polygon(p[0], p[1], q[0], q[1], hw, z, z)
        x0, y0, w, h = piece_box(pts)
        d = poly_d(pts, x0, y0)
        place = (f'    <path d="{d}" fill="#FFD25A" fill-opacity="0.3" stroke="#FFD25A" stroke-width="6" '
                 f'stroke-dasharray="14 10"/>\n')
        write(f"Fix/Bone{i}Place{n}", svg(w, h, place))
        piece = (f'    <path d="{d}" fill="{BONE}" stroke="#5E93C2" stroke-width="7"/>\n'
                 f'    <path d="{d}" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-opacity="0.6" transform="translate(-3 -3)"/>\n')
        write(f"Fix/Bone{i}Piece{n}", svg(w, h, piece))
        centres.append((x0 + w / 2 - CARD_W / 2, CARD_H / 2 - (y0 + h / 2), w, h))
    return centres


# The eye pictures are cut to the eyes, so the eyes' node stands where the eyes are (the final sparkle bursts there).
EYES_X, EYES_Y, EYES_W, EYES_H = 180, 170, 340, 170


def copy_faces():
    header = '<svg xmlns="http://www.w3.org/2000/svg" width="700" height="1000" viewBox="0 0 700 1000">'
    for who in ("Boy", "Girl"):
        for name in ("HappyEye", "HappyEyeClose", "SadEye", "SadEyeClose"):
            with open(os.path.join(ART, "Patients", who, name + ".svg")) as fh:
                text = fh.read()
            assert text.startswith(header), name
            start = text.index('  <g stroke-linejoin')
            end = text.rindex('</svg>')
            cut = (f'<svg xmlns="http://www.w3.org/2000/svg" width="{EYES_W}" height="{EYES_H}" viewBox="0 0 {EYES_W} {EYES_H}">'
                   + text[len(header):start] + f'  <g transform="translate({-EYES_X} {-EYES_Y})">\n'
                   + text[start:end].replace("\n    ", "\n      ").replace("\n  </g>", "\n    </g>") + "  </g>\n</svg>\n")
            write(f"{who}/{name}", cut)


# ---------------------------------------------------------------- the room and the tutorial picture

def background():
    """A calm X-ray room, 2520 wide for wide windows; the centre (x 1260) is the patient's place."""
    W, H = 2520, 1080
    cx = W // 2
    defs = ('    <linearGradient id="wall" x1="0" y1="0" x2="0" y2="1">\n'
            '      <stop offset="0" stop-color="#E3F6FF"/>\n      <stop offset="1" stop-color="#CDEFFF"/>\n'
            '    </linearGradient>\n'
            '    <linearGradient id="floor" x1="0" y1="0" x2="0" y2="1">\n'
            '      <stop offset="0" stop-color="#FDE7C7"/>\n      <stop offset="1" stop-color="#F6D6AA"/>\n'
            '    </linearGradient>\n'
            '    <linearGradient id="stand" x1="0" y1="0" x2="0.4" y2="1">\n'
            '      <stop offset="0" stop-color="#F4FFFB"/>\n      <stop offset="1" stop-color="#D6F7EA"/>\n'
            '    </linearGradient>\n')
    s = f'    <rect x="0" y="0" width="{W}" height="{H}" fill="url(#wall)"/>\n'
    for x in range(0, W, 120):
        s += f'    <rect x="{x}" y="0" width="60" height="720" fill="#FFFFFF" fill-opacity="0.28"/>\n'
    s += f'    <rect x="0" y="690" width="{W}" height="90" fill="#BFF2DF" stroke="#6FD3C0" stroke-width="8"/>\n'
    for x in range(40, W, 240):
        s += f'    <rect x="{x}" y="708" width="200" height="54" rx="16" fill="#D6F7EA" stroke="#6FD3C0" stroke-width="5"/>\n'
    s += f'    <rect x="0" y="780" width="{W}" height="300" fill="url(#floor)"/>\n'
    s += f'    <path d="M0 784 L{W} 784" fill="none" stroke="#E9C79A" stroke-width="8"/>\n'
    for y in (870, 980):
        s += f'    <path d="M0 {y} L{W} {y}" fill="none" stroke="#EFCF9F" stroke-width="5"/>\n'
    for i, x in enumerate(range(90, W, 260)):
        y0, y1 = (784, 870) if i % 2 else (870, 980)
        s += f'    <path d="M{x} {y0} L{x} {y1}" fill="none" stroke="#EFCF9F" stroke-width="5"/>\n'

    # the stand behind the patient, with the two rails the scanner rides on
    s += f'    <rect x="{cx - 300}" y="70" width="600" height="900" rx="60" fill="#2E4B6B" fill-opacity="0.1"/>\n'
    s += f'    <rect x="{cx - 290}" y="56" width="580" height="900" rx="60" fill="url(#stand)" stroke="#6FD3C0" stroke-width="8"/>\n'
    s += f'    <rect x="{cx - 250}" y="96" width="500" height="820" rx="40" fill="none" stroke="#BFF2DF" stroke-width="6" stroke-dasharray="18 14"/>\n'
    for k in range(9):
        y = 140 + k * 90
        s += f'    <path d="M{cx + 214} {y} L{cx + 250} {y}" fill="none" stroke="#6FD3C0" stroke-width="6"/>\n'
    for x in (cx - 378, cx + 378):
        s += f'    <rect x="{x - 16}" y="40" width="32" height="930" rx="16" fill="#6FD3C0" stroke="#2FA89A" stroke-width="6"/>\n'
        s += f'    <circle cx="{x}" cy="44" r="26" fill="#2FA89A" stroke="#1F7F74" stroke-width="6"/>\n'
        s += f'    <path d="M{x - 6} 80 L{x - 6} 940" fill="none" stroke="#BFF2DF" stroke-width="6"/>\n'
    s += f'    <ellipse cx="{cx}" cy="1010" rx="330" ry="42" fill="#6FD3C0" stroke="#2FA89A" stroke-width="8"/>\n'
    s += f'    <ellipse cx="{cx}" cy="1002" rx="290" ry="28" fill="#BFF2DF"/>\n'
    for fx in (cx - 60, cx + 60):
        s += f'    <ellipse cx="{fx}" cy="1000" rx="30" ry="12" fill="#6FD3C0" fill-opacity="0.6"/>\n'

    # a lightbox with a friendly hand X-ray on the left wall
    lx, ly = 560, 180
    s += f'    <rect x="{lx + 8}" y="{ly + 14}" width="260" height="320" rx="30" fill="#2E4B6B" fill-opacity="0.14"/>\n'
    s += f'    <rect x="{lx}" y="{ly}" width="260" height="320" rx="30" fill="#FFFFFF" stroke="#2E4B6B" stroke-width="8"/>\n'
    s += f'    <rect x="{lx + 22}" y="{ly + 22}" width="216" height="276" rx="18" fill="#2B4F7A"/>\n'
    hx, hy = lx + 130, ly + 210
    s += f'    <ellipse cx="{hx}" cy="{hy}" rx="44" ry="50" fill="#A7E0F5" fill-opacity="0.25"/>\n'
    for k, ang in enumerate((-150, -115, -90, -65, -30)):
        a = math.radians(ang)
        ln = 96 if k in (2, 3) else 84
        if k == 0:
            ln = 66
        x1, y1 = hx + math.cos(a) * 30, hy + math.sin(a) * 30
        x2, y2 = hx + math.cos(a) * ln, hy + math.sin(a) * ln
        s += f'    <path d="M{f(x1)} {f(y1)} L{f(x2)} {f(y2)}" fill="none" stroke="{BONE_LINE}" stroke-width="17"/>\n'
        s += f'    <path d="M{f(x1)} {f(y1)} L{f(x2)} {f(y2)}" fill="none" stroke="{BONE}" stroke-width="10"/>\n'
    s += f'    <rect x="{hx - 30}" y="{hy - 10}" width="60" height="56" rx="22" fill="{BONE}" stroke="{BONE_LINE}" stroke-width="4"/>\n'
    s += f'    <path d="M{hx - 14} {hy + 44} L{hx - 14} {hy + 80} M{hx + 14} {hy + 44} L{hx + 14} {hy + 80}" fill="none" stroke="{BONE}" stroke-width="12"/>\n'
    s += f'    <path d="M{lx + 34} {ly + 70} L{lx + 34} {ly + 40} Q{lx + 34} {ly + 34} {lx + 42} {ly + 34} L{lx + 90} {ly + 34}" fill="none" stroke="#CDEFFF" stroke-width="6" stroke-opacity="0.7"/>\n'

    # a star chart for brave patients
    sx, sy = 130, 420
    s += f'    <rect x="{sx}" y="{sy}" width="150" height="190" rx="20" fill="#FFF6E5" stroke="#FFA94D" stroke-width="7"/>\n'
    for k, (px, py) in enumerate(((40, 50), (110, 50), (40, 110), (110, 110), (75, 160))):
        c = "#FFD25A" if k != 4 else "#FF7A6B"
        x, y = sx + px, sy + py
        pts = []
        for j in range(10):
            r = 20 if j % 2 == 0 else 9
            a = math.radians(-90 + 36 * j)
            pts.append((x + math.cos(a) * r, y + math.sin(a) * r))
        s += f'    <path d="{poly_d(pts)}" fill="{c}" stroke="#C98A1E" stroke-width="4"/>\n'

    # a clock and a round window on the right wall
    kx, ky = 1930, 190
    s += f'    <circle cx="{kx}" cy="{ky + 8}" r="86" fill="#2E4B6B" fill-opacity="0.12"/>\n'
    s += f'    <circle cx="{kx}" cy="{ky}" r="86" fill="#FFFFFF" stroke="#4C8DFF" stroke-width="10"/>\n'
    for k in range(12):
        a = math.radians(k * 30)
        s += f'    <circle cx="{f(kx + math.cos(a) * 62)}" cy="{f(ky + math.sin(a) * 62)}" r="{6 if k % 3 == 0 else 3.5}" fill="#2E4B6B"/>\n'
    s += f'    <path d="M{kx} {ky} L{kx} {ky - 50} M{kx} {ky} L{kx + 36} {ky + 14}" fill="none" stroke="#2E4B6B" stroke-width="9"/>\n'
    s += f'    <circle cx="{kx}" cy="{ky}" r="9" fill="#FF7A6B"/>\n'
    wx, wy = 2400, 330
    s += f'    <circle cx="{wx}" cy="{wy}" r="120" fill="#FFFFFF" stroke="#6FD3C0" stroke-width="12"/>\n'
    s += f'    <circle cx="{wx}" cy="{wy}" r="98" fill="#A7E0F5"/>\n'
    s += f'    <circle cx="{wx + 36}" cy="{wy - 30}" r="32" fill="#FFD25A"/>\n'
    s += (f'    <path d="M{wx - 74} {wy + 40} Q{wx - 70} {wy + 10} {wx - 40} {wy + 14} Q{wx - 30} {wy - 14} {wx} {wy + 4} '
          f'Q{wx + 30} {wy} {wx + 34} {wy + 30} Q{wx + 64} {wy + 34} {wx + 60} {wy + 56} L{wx - 70} {wy + 56} Z" fill="#FFFFFF"/>\n')
    s += f'    <path d="M{wx - 98} {wy} L{wx + 98} {wy} M{wx} {wy - 98} L{wx} {wy + 98}" fill="none" stroke="#FFFFFF" stroke-width="10"/>\n'

    # a teddy with a bandage on the left, a plant on the right
    tx, ty = 700, 880
    s += f'    <ellipse cx="{tx}" cy="{ty + 96}" rx="110" ry="18" fill="#5A3E36" fill-opacity="0.12"/>\n'
    for (ex, ey) in ((tx - 56, ty - 120), (tx + 56, ty - 120)):
        s += f'    <circle cx="{ex}" cy="{ey}" r="30" fill="#C98956" stroke="#8A5A34" stroke-width="7"/>\n'
        s += f'    <circle cx="{ex}" cy="{ey}" r="14" fill="#F2C396"/>\n'
    s += f'    <ellipse cx="{tx}" cy="{ty + 20}" rx="86" ry="84" fill="#C98956" stroke="#8A5A34" stroke-width="7"/>\n'
    s += f'    <ellipse cx="{tx}" cy="{ty + 34}" rx="46" ry="48" fill="#F2C396"/>\n'
    for (ax, ay) in ((tx - 78, ty + 80), (tx + 78, ty + 80)):
        s += f'    <ellipse cx="{ax}" cy="{ay}" rx="34" ry="26" fill="#C98956" stroke="#8A5A34" stroke-width="7"/>\n'
    s += f'    <circle cx="{tx}" cy="{ty - 80}" r="72" fill="#C98956" stroke="#8A5A34" stroke-width="7"/>\n'
    s += f'    <ellipse cx="{tx}" cy="{ty - 56}" rx="32" ry="24" fill="#F2C396"/>\n'
    s += f'    <ellipse cx="{tx}" cy="{ty - 66}" rx="11" ry="8" fill="#5A3E36"/>\n'
    s += f'    <path d="M{tx - 10} {ty - 46} Q{tx} {ty - 38} {tx + 10} {ty - 46}" fill="none" stroke="#5A3E36" stroke-width="5"/>\n'
    for ex in (tx - 26, tx + 26):
        s += f'    <circle cx="{ex}" cy="{ty - 94}" r="8" fill="#5A3E36"/>\n'
    s += f'    <rect x="{tx - 58}" y="{ty - 150}" width="50" height="24" rx="10" fill="#FFF6E5" stroke="#E9C79A" stroke-width="4" transform="rotate(-24 {tx - 33} {ty - 138})"/>\n'
    s += f'    <path d="M{tx - 44} {ty - 138} L{tx - 22} {ty - 138} M{tx - 33} {ty - 148} L{tx - 33} {ty - 128}" fill="none" stroke="#FF7A6B" stroke-width="5" transform="rotate(-24 {tx - 33} {ty - 138})"/>\n'
    px, py = 2050, 870
    for (lx2, ly2, rot) in ((-50, -150, -30), (50, -150, 30), (0, -190, 0), (-80, -90, -55), (80, -90, 55)):
        s += f'    <ellipse cx="{px + lx2}" cy="{py + ly2}" rx="34" ry="70" fill="#60BF51" stroke="#3E8A33" stroke-width="6" transform="rotate({rot} {px + lx2} {py + ly2})"/>\n'
    s += f'    <path d="M{px - 70} {py - 30} L{px + 70} {py - 30} L{px + 54} {py + 96} Q{px + 52} {py + 110} {px + 38} {py + 110} L{px - 38} {py + 110} Q{px - 52} {py + 110} {px - 54} {py + 96} Z" fill="#FF7A6B" stroke="#C9483D" stroke-width="7"/>\n'
    s += f'    <rect x="{px - 80}" y="{py - 44}" width="160" height="32" rx="14" fill="#FFA94D" stroke="#C9483D" stroke-width="6"/>\n'
    return svg(W, H, s, defs)


def tutorial_picture():
    """A little patient with the scanner over the chest, its grip where the hand takes it, and the up-and-down arrow."""
    W, H = 600, 380
    s = f'    <rect x="10" y="10" width="580" height="360" rx="40" fill="#E3F6FF"/>\n'
    s += f'    <path d="M10 300 L590 300 L590 330 Q590 370 550 370 L50 370 Q10 370 10 330 Z" fill="#FDE7C7"/>\n'
    s += f'    <ellipse cx="230" cy="334" rx="110" ry="16" fill="#6FD3C0" stroke="#2FA89A" stroke-width="5"/>\n'
    cx = 230
    # the patient, small
    for lx in (cx - 32, cx + 8):
        s += f'    <rect x="{lx}" y="268" width="24" height="62" rx="12" fill="#E2A46E" stroke="#9A5F36" stroke-width="5"/>\n'
        s += f'    <ellipse cx="{lx + 12}" cy="330" rx="20" ry="11" fill="#6FD3C0" stroke="#2FA89A" stroke-width="5"/>\n'
    for side in (-1, 1):
        d = f"M{cx + side * 50} 160 L{cx + side * 82} 246"
        s += f'    <path d="{d}" fill="none" stroke="#9A5F36" stroke-width="30"/>\n'
        s += f'    <path d="{d}" fill="none" stroke="#E2A46E" stroke-width="21"/>\n'
    s += (f'    <path d="M{cx - 40} 140 Q{cx} 156 {cx + 40} 140 L{cx + 62} 154 L{cx + 74} 280 L{cx - 74} 280 L{cx - 62} 154 Z" '
          f'fill="#BFF2DF" stroke="#2FA89A" stroke-width="6"/>\n')
    s += f'    <circle cx="{cx}" cy="90" r="56" fill="#F2C396" stroke="#9A5F36" stroke-width="6"/>\n'
    s += (f'    <path d="M{cx - 56} 86 Q{cx - 52} 28 {cx} 30 Q{cx + 52} 28 {cx + 56} 86 Q{cx + 40} 58 {cx + 14} 62 '
          f'Q{cx} 52 {cx - 16} 62 Q{cx - 40} 58 {cx - 56} 86 Z" fill="#7A4A2B" stroke="#4E2E1A" stroke-width="5"/>\n')
    for ex in (cx - 20, cx + 20):
        s += f'    <circle cx="{ex}" cy="96" r="10" fill="#FFFFFF" stroke="#5A3E36" stroke-width="3"/>\n'
        s += f'    <circle cx="{ex + 1}" cy="98" r="5.5" fill="#4E2E1A"/>\n'
    s += f'    <path d="M{cx - 14} 120 Q{cx} 130 {cx + 14} 120" fill="none" stroke="#5A3E36" stroke-width="5"/>\n'
    for ex in (cx - 34, cx + 34):
        s += f'    <ellipse cx="{ex}" cy="116" rx="9" ry="5" fill="#FF7A6B" fill-opacity="0.4"/>\n'
    # the scanner over the chest, bones in its window, a grip on the right for the hand
    s += f'    <rect x="{cx - 124}" y="150" width="248" height="110" rx="26" fill="#BFF2DF" stroke="#2FA89A" stroke-width="7"/>\n'
    s += f'    <rect x="{cx - 100}" y="166" width="200" height="78" rx="14" fill="#2B4F7A"/>\n'
    s += f'    <rect x="{cx - 5}" y="170" width="10" height="70" rx="5" fill="{BONE}"/>\n'
    for k in range(3):
        y = 180 + k * 20
        for side in (-1, 1):
            s += f'    <path d="M{cx + side * 8} {y} Q{cx + side * 44} {y - 4} {cx + side * 50} {y + 12}" fill="none" stroke="{BONE}" stroke-width="7"/>\n'
    for side in (-1, 1):
        s += f'    <path d="M{cx + side * 64} 178 L{cx + side * 84} 234" fill="none" stroke="{BONE}" stroke-width="9"/>\n'
    s += f'    <rect x="{cx + 116}" y="170" width="34" height="70" rx="17" fill="#6FD3C0" stroke="#2FA89A" stroke-width="6"/>\n'
    s += f'    <rect x="{cx - 150}" y="170" width="34" height="70" rx="17" fill="#6FD3C0" stroke="#2FA89A" stroke-width="6"/>\n'
    # where it can go: faint outlines above and below
    for y in (56, 262):
        s += f'    <path d="M{cx + 70} {y} L{cx + 124} {y} Q{cx + 150} {y} {cx + 150} {y + 26}" fill="none" stroke="#2FA89A" stroke-width="5" stroke-opacity="0.45" stroke-dasharray="10 9"/>\n'
    # the up-and-down arrow
    ax = 490
    s += (f'    <path d="M{ax} 50 L{ax + 42} 104 L{ax + 18} 104 L{ax + 18} 250 L{ax + 42} 250 L{ax} 304 L{ax - 42} 250 '
          f'L{ax - 18} 250 L{ax - 18} 104 L{ax - 42} 104 Z" fill="#FFD25A" stroke="#C98A1E" stroke-width="7"/>\n')
    s += f'    <path d="M{ax - 22} 98 L{ax} 70" fill="none" stroke="#FFFFFF" stroke-width="6" stroke-opacity="0.8"/>\n'
    s += f'    <rect x="10" y="10" width="580" height="360" rx="40" fill="none" stroke="#6FD3C0" stroke-width="8"/>\n'
    return svg(W, H, s)


def main():
    copy_faces()
    write("Boy/Skeleton", skeleton(False))
    write("Girl/Skeleton", skeleton(True))
    write("Marker", marker_crack())
    write("MarkerRing", marker_ring())
    write("Arrow", arrow())
    write("Scanner", scanner_body())
    write("ScannerBezel", scanner_bezel())
    write("ScannerGlass", scanner_glass())
    write("ScannerScreen", scanner_screen())
    write("Fix/Card", fix_card())
    write("Background", background())
    write("TutorialPicture", tutorial_picture())
    for i, layout in enumerate(CLOSE_UPS):
        for n, (x, y, w, h) in enumerate(close_up(i, layout), start=1):
            print(f"Fix{i} place {n}: position [{f(x)}, {f(y)}]  size {w}x{h}")  # the places in the room's template


if __name__ == "__main__":
    main()
