"""Draws every picture of the medicine lab into content/art/ChemicalView. Run: python3 tools/LabArt/lab.py

Frame sequences are drawn from one beaker shape turned step by step, so the tipping, the pouring liquid and the
tip back line up exactly; liquids are drawn in white and greys, so the screen tints them with each liquid's colour.
"""
import math
import shutil
import os
from svg import *

NAVY, BROWN = "#2E4B6B", "#5A3E36"
MEDICINES = {  # name: (colour, lighter, outline)
    "green": ("#60BF51", "#9BE08D", "#3F8F35"),
    "lightblue": ("#31EBF6", "#9CF6FB", "#1A9FB0"),
    "orange": ("#F67731", "#FFAE7A", "#B9521B"),
    "pink": ("#F274F6", "#F8B3FA", "#B348B7"),
    "purple": ("#8A34E4", "#B98AF0", "#5E1FA6"),
}
LIQUID_LINE = "#A9AFBF"   # tints to a darker shade of each liquid
LIQUID_SHADE = "#E4E7EE"

# ----- beaker: one shape, turned about its middle -----
BW, BH = 360, 540            # frame canvas
BC = (170, 180)              # the beaker's middle inside the canvas
TIP = [18, 40, 62, 84, 100, 110]
BACK = [100, 84, 62, 40, 18, 0]


def beaker_outline():
    cx, cy = BC
    # rim with a small spout on the right, gently rounded bottom
    return (f"M{cx-74} {cy-94} L{cx+70} {cy-94} Q{cx+84} {cy-100} {cx+86} {cy-92} Q{cx+84} {cy-84} {cx+70} {cy-80} "
            f"L{cx+64} {cy+70} Q{cx+62} {cy+92} {cx+40} {cy+92} L{cx-40} {cy+92} Q{cx-62} {cy+92} {cx-64} {cy+70} "
            f"L{cx-70} {cy-80} Q{cx-80} {cy-84} {cx-74} {cy-94} Z")


def beaker_inside():
    cx, cy = BC
    pts = [(cx - 60, cy - 80), (cx + 60, cy - 80), (cx + 54, cy + 66), (cx + 46, cy + 78), (cx + 34, cy + 82),
           (cx - 34, cy + 82), (cx - 46, cy + 78), (cx - 54, cy + 66)]
    return pts


def spout(angle):
    cx, cy = BC
    return rotate((cx + 84, cy - 92), angle, BC)


def beaker_glass(angle):
    cx, cy = BC
    inner = (path(beaker_outline(), fill="url(#glass)", stroke=NAVY, width=7)
             + path(f"M{cx-36} {cy-60} L{cx-32} {cy+50}", stroke="#FFFFFF", width=12)
             + circle(cx - 30, cy + 68, 5, fill="#FFFFFF")
             + path(f"M{cx+30} {cy-40} L{cx+52} {cy-40}", stroke=NAVY, width=5, so=0.45)
             + path(f"M{cx+38} {cy-10} L{cx+52} {cy-10}", stroke=NAVY, width=5, so=0.45)
             + path(f"M{cx+30} {cy+20} L{cx+52} {cy+20}", stroke=NAVY, width=5, so=0.45)
             + path(f"M{cx-72} {cy-88} L{cx+72} {cy-88}", stroke=NAVY, width=5))
    body = group(f"rotate({angle} {cx} {cy})", inner) if angle else inner
    write_beaker_defs = linear("glass", "#FFFFFF", "#DDF3FC")
    return write_beaker_defs, body


def liquid(angle, amount, stream=0.0):
    """The liquid left in the beaker at a tilt, and the stream running from the spout (0 none, 1 full)."""
    body = ""
    inside = [rotate(p, angle, BC) for p in beaker_inside()]
    if amount > 0.005:
        level = level_for(inside, amount)
        shape = clip_below(inside, level)
        body += path(poly(shape), fill="url(#liq)", stroke=LIQUID_LINE, width=5)
        xs = [p[0] for p in shape if abs(p[1] - level) < 0.5]
        if len(xs) >= 2:
            a, b = min(xs), max(xs)
            body += path(f"M{fmt(round(a + 12, 1))} {fmt(round(level + 9, 1))} L{fmt(round(a + (b - a) * 0.45, 1))} {fmt(round(level + 9, 1))}",
                         stroke="#FFFFFF", width=6)
        # a couple of bubbles in the body of the liquid
        bottom = max(p[1] for p in shape)
        if bottom - level > 40:
            mx = sum(p[0] for p in shape) / len(shape)
            body += circle(mx - 14, bottom - 26, 7, fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
            body += circle(mx + 16, bottom - 44, 4.5, fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
    if stream > 0:
        sx, sy = spout(angle)
        w = 12 + 18 * stream
        end = BH - 6
        d = (f"M{fmt(round(sx - 2, 1))} {fmt(round(sy - w / 2, 1))} "
             f"Q{fmt(round(sx + 34, 1))} {fmt(round(sy, 1))} {fmt(round(sx + 30 + w / 2, 1))} {fmt(round(sy + 70, 1))} "
             f"L{fmt(round(sx + 28 + w * 0.4, 1))} {end} L{fmt(round(sx + 28 - w * 0.4, 1))} {end} "
             f"L{fmt(round(sx + 30 - w / 2, 1))} {fmt(round(sy + 70, 1))} "
             f"Q{fmt(round(sx + 22, 1))} {fmt(round(sy + 16, 1))} {fmt(round(sx - 2, 1))} {fmt(round(sy + w / 2, 1))} Z")
        body += path(d, fill="#FFFFFF", stroke=LIQUID_LINE, width=4)
        body += path(f"M{fmt(round(sx + 30, 1))} {fmt(round(sy + 90, 1))} L{fmt(round(sx + 29, 1))} {end - 40}", stroke="#FFFFFF", width=3)
        # a little splash where it lands
        body += circle(round(sx + 28 - w, 1), end - 16, round(3 + 3 * stream, 1), fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
        body += circle(round(sx + 28 + w, 1), end - 24, round(2.5 + 2.5 * stream, 1), fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
    elif amount <= 0.005:
        # the last drops at the spout
        sx, sy = spout(angle)
        body += path(drop_path(sx + 26, sy + 60, 9), fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
        body += path(drop_path(sx + 28, sy + 170, 7), fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
    return body


def drop_path(cx, cy, r):
    return (f"M{fmt(round(cx, 1))} {fmt(round(cy - r * 2.1, 1))} Q{fmt(round(cx + r * 0.3, 1))} {fmt(round(cy - r * 1.1, 1))} "
            f"{fmt(round(cx + r, 1))} {fmt(round(cy - r * 0.1, 1))} A{fmt(r)} {fmt(r)} 0 1 1 {fmt(round(cx - r, 1))} "
            f"{fmt(round(cy - r * 0.1, 1))} Q{fmt(round(cx - r * 0.3, 1))} {fmt(round(cy - r * 1.1, 1))} "
            f"{fmt(round(cx, 1))} {fmt(round(cy - r * 2.1, 1))} Z")


LIQ_DEFS = vertical("liq", "#FFFFFF", LIQUID_SHADE)


def beakers():
    defs, body = beaker_glass(0)
    write("ChemicalView/Beaker/Upright", BW, BH, body, defs)
    for i, a in enumerate(TIP):
        defs, body = beaker_glass(a)
        write(f"ChemicalView/Beaker/Tip{i}", BW, BH, body, defs)
    for i, a in enumerate(BACK):
        defs, body = beaker_glass(a)
        write(f"ChemicalView/Beaker/Back{i}", BW, BH, body, defs)
    write("ChemicalView/Beaker/Liquid", BW, BH, liquid(0, 0.55), LIQ_DEFS)
    tilt = TIP + [110] * 4
    amount = [0.55, 0.55, 0.52, 0.45, 0.36, 0.27, 0.18, 0.1, 0.04, 0.0]
    stream = [0, 0, 0, 0.6, 1, 1, 0.9, 0.7, 0.45, 0]
    for i in range(10):
        write(f"ChemicalView/Beaker/Pour{i}", BW, BH, liquid(tilt[i], amount[i], stream[i]), LIQ_DEFS)
    write("ChemicalView/Beaker/Shadow", 190, 40, ellipse(95, 20, 88, 15, fill=NAVY, fo=0.16))


# ----- jar -----
JW, JH = 320, 420


def jar_body_path():
    return ("M112 26 L208 26 Q220 26 220 38 L220 58 Q220 66 212 70 L212 96 Q290 120 294 210 L294 330 "
            "Q294 398 226 398 L94 398 Q26 398 26 330 L26 210 Q30 120 108 96 L108 70 Q100 66 100 58 L100 38 Q100 26 112 26 Z")


def jar():
    clip = '    <clipPath id="inside">\n      <path d="M118 100 Q280 124 282 214 L282 328 Q282 386 224 386 L96 386 Q38 386 38 328 L38 214 Q40 124 118 100 Z"/>\n    </clipPath>\n'
    write("ChemicalView/Jar/Back", JW, JH,
          path(jar_body_path(), fill="url(#jglass)", fo=0.8)
          + path("M60 250 Q160 282 262 250", stroke="#A7E0F5", width=6),
          vertical("jglass", "#F2FBFF", "#CDEFFF"))

    def layer(top, bottom, name, wave):
        body = ('    <g clip-path="url(#inside)">\n'
                + path(f"M20 {top} Q90 {top - wave} 160 {top} Q230 {top + wave} 300 {top} L300 {bottom} L20 {bottom} Z",
                       fill="url(#liq)", stroke=LIQUID_LINE, width=5, fo=0.92)
                + path(f"M70 {top + 14} Q110 {top + 6} 150 {top + 12}", stroke="#FFFFFF", width=6)
                + circle(110, bottom - 34, 7, fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
                + circle(210, bottom - 58, 5, fill="#FFFFFF", stroke=LIQUID_LINE, width=3)
                + '    </g>\n')
        write(f"ChemicalView/Jar/{name}", JW, JH, body, clip + LIQ_DEFS)
    layer(300, 400, "Layer0", 10)
    layer(204, 306, "Layer1", 12)

    # the reading: a little measuring scale stuck on the glass
    ticks = ""
    for i, y in enumerate(range(176, 356, 30)):
        ticks += path(f"M236 {y} L{262 if i % 2 == 0 else 252} {y}", stroke=NAVY, width=5)
    write("ChemicalView/Jar/Reading", JW, JH,
          rect(226, 152, 50, 222, 16, fill="#FFFFFF", stroke=NAVY, width=5, fo=0.85)
          + ticks + circle(251, 364, 0.1, fill=NAVY))

    front = (path(jar_body_path(), stroke=NAVY, width=8)
             + path("M100 58 L220 58", stroke=NAVY, width=6)
             + path("M58 214 Q60 150 112 122", stroke="#FFFFFF", width=14)
             + circle(52, 250, 8, fill="#FFFFFF")
             + path("M122 40 L132 40", stroke="#FFFFFF", width=8))
    write("ChemicalView/Jar/Front", JW, JH, front)
    write("ChemicalView/Jar/Shadow", 340, 50, ellipse(170, 25, 160, 18, fill=NAVY, fo=0.16))


# ----- explosion: a soft puff with stars -----
EW = 560


def puff(cx, cy, s, lilac=True):
    ring = []
    body = ""
    fill = "url(#puff)"
    for i in range(8):
        a = math.radians(i * 45 + 10)
        r = (58 + 10 * (i % 2)) * s
        ring.append((cx + math.cos(a) * 78 * s, cy + math.sin(a) * 62 * s, r))
    for x, y, r in ring:
        body += circle(round(x, 1), round(y, 1), round(r + 5 * s, 1), fill="#8E7CC3")
    for x, y, r in ring:
        body += circle(round(x, 1), round(y, 1), round(r, 1), fill=fill)
    body += ellipse(cx, cy, round(96 * s, 1), round(78 * s, 1), fill=fill)
    body += path(f"M{fmt(round(cx - 60 * s, 1))} {fmt(round(cy - 52 * s, 1))} Q{fmt(round(cx - 30 * s, 1))} {fmt(round(cy - 82 * s, 1))} "
                 f"{fmt(round(cx + 6 * s, 1))} {fmt(round(cy - 70 * s, 1))}", stroke="#FFFFFF", width=round(10 * s, 1))
    return body


def explosion():
    cx = cy = EW / 2
    scale = [0.35, 0.62, 0.86, 1.0, 1.06, 1.02, 0.96, 0.9]
    defs = vertical("puff", "#FFFFFF", "#E6DEFF")
    colours = [("#FFD25A", "#C98A1E"), ("#FF7A6B", "#C9483D"), ("#4C8DFF", "#2E4B9B"), ("#C06BFF", "#7E3DB8")]
    for k, s in enumerate(scale):
        body = ""
        if k < 3:  # a soft flash behind the first frames
            pts = []
            for i in range(24):
                r = (150 if i % 2 == 0 else 95) * (0.6 + 0.3 * k)
                a = math.radians(i * 15)
                pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
            body += path(poly(pts), fill="#FFE9A6", stroke="#FFD25A", width=6)
        body += puff(cx, cy, s)
        # stars and drops flying out, slowing down and settling close by the end
        reach = [60, 120, 170, 200, 214, 206, 192, 180][k]
        for i in range(6):
            a = math.radians(i * 60 - 90 + k * 4)
            x, y = cx + math.cos(a) * reach, cy + math.sin(a) * reach * 0.9
            if i % 2 == 0:
                size = [10, 22, 30, 32, 30, 28, 26, 24][k]
                body += path(star(round(x, 1), round(y, 1), size, rot=-90 + k * 9), fill="#FFD25A", stroke="#C98A1E", width=4)
            elif k < 6:
                fill, line = colours[(i // 2 + k) % 4]
                r = [6, 12, 14, 13, 11, 8][k]
                body += circle(round(x, 1), round(y, 1), r, fill=fill, stroke=line, width=4)
        if k >= 5:  # little swirls: the puff is settling
            body += path(f"M{cx - 40} {cy + 6} q10 -16 22 -4 q8 10 -4 14", stroke="#8E7CC3", width=5)
            body += path(f"M{cx + 18} {cy + 6} q10 -16 22 -4 q8 10 -4 14", stroke="#8E7CC3", width=5)
        write(f"ChemicalView/Explosion/{k}", EW, EW, body, defs)


# ----- the target sample, the capsules, the syrup -----
def flask(name, colour, light, line):
    defs = linear("glass", "#FFFFFF", "#DDF3FC") + vertical("med", light, colour)
    body = (path("M92 26 L128 26 L128 104 Q192 120 192 178 Q192 250 110 250 Q28 250 28 178 Q28 120 92 104 Z",
                 fill="url(#glass)", stroke=NAVY, width=7)
            + '    <clipPath id="bulb"><path d="M92 30 L128 30 L128 106 Q188 122 188 178 Q188 246 110 246 Q32 246 32 178 Q32 122 92 106 Z"/></clipPath>\n'
            + '    <g clip-path="url(#bulb)">\n'
            + path("M20 160 Q65 146 110 160 Q155 174 200 160 L200 260 L20 260 Z", fill="url(#med)", stroke=line, width=6)
            + circle(86, 206, 9, fill="#FFFFFF", fo=0.75) + circle(132, 190, 6, fill="#FFFFFF", fo=0.75)
            + circle(120, 224, 4, fill="#FFFFFF", fo=0.75)
            + '    </g>\n'
            + path("M56 170 Q60 140 88 126", stroke="#FFFFFF", width=10)
            + rect(84, 12, 52, 30, 10, fill="#FFA94D", stroke=BROWN, width=6)
            + path(star(186, 40, 20), fill="#FFD25A", stroke="#C98A1E", width=4)
            + path(star(30, 80, 11), fill="#FFD25A", stroke="#C98A1E", width=3))
    write(f"ChemicalView/Chemicals/{name}", 220, 264, body, defs)


def capsule(name, colour, light, line):
    defs = linear("capA", light, colour) + linear("capB", "#FFFFFF", "#E9ECF4")
    body = (path("M110 14 L60 14 Q16 14 16 55 Q16 96 60 96 L110 96 Z", fill="url(#capA)", stroke=line, width=7)
            + path("M110 14 L160 14 Q204 14 204 55 Q204 96 160 96 L110 96 Z", fill="url(#capB)", stroke="#8E9BB5", width=7)
            + path("M110 16 L110 94", stroke=line, width=6)
            + path("M42 36 Q56 28 90 28", stroke="#FFFFFF", width=10, so=0.9)
            + path("M128 28 L164 28", stroke="#FFFFFF", width=10)
            + path("M140 78 L174 76", stroke="#D5DAE6", width=6))
    write(f"ChemicalView/Capsules/{name}", 220, 110, body, defs)
    write("ChemicalView/Capsules/Shadow", 210, 36, ellipse(105, 18, 96, 13, fill=NAVY, fo=0.16))


def syrup():
    defs = linear("amber", "#FFD9A8", "#F5A75E") + linear("label", "#FFFFFF", "#FFF1DE")
    body = (path("M70 30 L130 30 L130 62 Q170 76 176 118 L176 262 Q176 292 146 292 L54 292 Q24 292 24 262 L24 118 Q30 76 70 62 Z",
                 fill="url(#amber)", stroke=BROWN, width=7)
            + rect(38, 140, 124, 104, 18, fill="url(#label)", stroke=BROWN, width=5)
            + path("M100 168 Q100 156 112 156 Q124 156 124 170 Q124 186 100 204 Q76 186 76 170 Q76 156 88 156 Q100 156 100 168 Z",
                   fill="#FF7A6B", stroke="#C9483D", width=4)
            + path("M58 226 L142 226", stroke="#FFD25A", width=8)
            + path("M46 126 Q46 96 72 84", stroke="#FFFFFF", width=10, so=0.85)
            + path("M44 268 L44 256", stroke="#FFFFFF", width=8, so=0.7))
    write("ChemicalView/Syrup/Bottle", 200, 300, body, defs)
    write("ChemicalView/Syrup/Cap", 90, 56,
          rect(8, 8, 74, 40, 12, fill="url(#cap)", stroke="#C9483D", width=6)
          + path("M22 16 L22 40 M38 16 L38 40 M54 16 L54 40 M70 16 L70 40", stroke="#FFFFFF", width=4, so=0.7),
          linear("cap", "#FFA597", "#FF7A6B"))
    write("ChemicalView/Syrup/Drop", 44, 60, path(drop_path(22, 40, 15), fill="#FFFFFF", stroke=LIQUID_LINE, width=4)
          + path("M16 36 Q16 30 20 27", stroke="#FFFFFF", width=4), "")
    write("ChemicalView/Syrup/Shadow", 200, 36, ellipse(100, 18, 90, 13, fill=NAVY, fo=0.16))


# ----- the room -----
def table():
    W, H = 860, 420
    defs = vertical("top", "#D8F8EC", "#9FE6D3") + vertical("cab", "#FFFDF7", "#FDE7C7")
    dw = (W - 160 - 40) // 2  # two columns of drawers
    body = rect(44, 60, W - 88, 350, 26, fill="url(#cab)", stroke=BROWN, width=7)
    for col in range(2):
        x = 80 + col * (dw + 40)
        body += (rect(x, 110, dw, 130, 22, fill="#FFF6E5", stroke=BROWN, width=6)
                 + rect(x, 262, dw, 124, 22, fill="#FFF6E5", stroke=BROWN, width=6)
                 + rect(x + dw / 2 - 40, 160, 80, 26, 13, fill="#FFD25A", stroke="#C98A1E", width=5)
                 + circle(x + dw / 2, 324, 15, fill="#FF7A6B", stroke="#C9483D", width=5))
    body += (rect(10, 14, W - 20, 62, 26, fill="url(#top)", stroke="#2FA89A", width=7)
             + path(f"M44 34 L{W - 260} 34", stroke="#FFFFFF", width=8, so=0.8))
    write("ChemicalView/Table", W, H, body, defs)


def tray():
    """A serving tray with a raised back, tall enough to stand in front of the emptied beakers."""
    W, H = 720, 330
    defs = vertical("tray", "#FFE6A8", "#FFD25A") + vertical("board", "#D6F7EA", "#9FE6D3")
    body = (ellipse(360, 306, 340, 20, fill=NAVY, fo=0.14)
            + rect(12, 16, 696, 200, 40, fill="url(#board)", stroke="#2FA89A", width=7)
            + path("M60 40 L660 40", stroke="#FFFFFF", width=8, so=0.7))
    for i, x in enumerate(range(130, 640, 120)):
        y = 100 if i % 2 == 0 else 130
        body += path(f"M{x} {y} Q{x} {y - 16} {x + 14} {y - 16} Q{x + 28} {y - 16} {x + 28} {y} Q{x + 28} {y + 18} {x} {y + 34} "
                     f"Q{x - 28} {y + 18} {x - 28} {y} Q{x - 28} {y - 16} {x - 14} {y - 16} Q{x} {y - 16} {x} {y} Z",
                     fill="#FFFFFF", fo=0.55)
    body += (path("M30 180 Q30 150 66 150 L654 150 Q690 150 690 180 L704 276 Q708 302 678 302 L42 302 Q12 302 16 276 Z",
                  fill="url(#tray)", stroke="#B9822A", width=7)
             + path("M64 186 L656 186 L666 266 L54 266 Z", fill="#FFF6E5", stroke="#E6B659", width=5)
             + path("M84 214 L636 214", stroke="#FDE7C7", width=10)
             + path("M76 240 L644 240", stroke="#FDE7C7", width=10))
    write("ChemicalView/Tray", W, H, body, defs)


def sample_card():
    W, H = 330, 370
    body = (rect(18, 40, 294, 312, 40, fill="#FFF6E5", stroke=BROWN, width=7)
            + circle(165, 200, 118, fill="#FDE7C7", stroke="#FFD25A", width=10)
            + circle(165, 200, 118, stroke="#FFA94D", width=4, so=0.6)
            + path("M70 28 L260 28 L246 60 L260 92 L70 92 L84 60 Z", fill="#FF7A6B", stroke="#C9483D", width=6)
            + path(star(165, 60, 20), fill="#FFD25A", stroke="#C98A1E", width=4)
            + path(star(52, 322, 12), fill="#FFD25A", stroke="#C98A1E", width=3)
            + path(star(278, 322, 12), fill="#FFD25A", stroke="#C98A1E", width=3))
    write("ChemicalView/SampleCard", W, H, body)


def background():
    W, H = 2520, 1080
    defs = vertical("wall", "#FFF9EE", "#FDE7C7") + vertical("sky", "#CDEFFF", "#A7E0F5") + vertical("mint", "#D6F7EA", "#BFF2DF")
    body = rect(0, 0, W, H, 0, fill="url(#wall)")
    for row in range(6):
        for col in range(22):
            x = col * 118 + (59 if row % 2 else 0) + 30
            y = 60 + row * 110
            body += circle(x, y, 10, fill="#FBE3C2")
    body += rect(0, 742, W, H - 742, 0, fill="url(#mint)")
    body += rect(0, 726, W, 28, 10, fill="#6FD3C0", stroke="#2FA89A", width=6)
    for x in range(60, W, 140):
        body += rect(x, 790, 100, 150, 18, stroke="#6FD3C0", width=6, fill="#D6F7EA")
    body += rect(0, 976, W, H - 976, 0, fill="#F6DDB8")
    body += path(f"M0 976 L{W} 976", stroke="#E8C79A", width=8)
    # window with a sunny sky on the right
    wx, wy = 1780, 110
    body += rect(wx - 20, wy - 20, 460, 400, 36, fill="#FFFFFF", stroke=NAVY, width=8)
    body += rect(wx, wy, 420, 360, 24, fill="url(#sky)")
    body += circle(wx + 320, wy + 90, 46, fill="#FFD25A", stroke="#F2B53A", width=6)
    body += path(f"M{wx+60} {wy+230} q0 -40 40 -40 q10 -34 50 -30 q30 -26 64 0 q40 -4 44 36 q30 6 26 34 Z",
                 fill="#FFFFFF", stroke="#A7E0F5", width=6)
    body += path(f"M{wx+210} {wy} L{wx+210} {wy+360} M{wx} {wy+180} L{wx+420} {wy+180}", stroke="#FFFFFF", width=14)
    body += rect(wx - 40, wy + 372, 500, 30, 14, fill="#FFA94D", stroke=BROWN, width=6)
    # a shelf with little bottles, a plant and a heart poster on the left
    sx, sy = 520, 330
    body += rect(sx, sy, 270, 26, 12, fill="#FFA94D", stroke=BROWN, width=6)
    body += path(f"M{sx+40} {sy+26} L{sx+60} {sy+70} M{sx+230} {sy+26} L{sx+210} {sy+70}", stroke=BROWN, width=8)
    bottles = [("#C06BFF", "#7E3DB8"), ("#4C8DFF", "#2E4B9B")]
    for i, (c, line) in enumerate(bottles):
        bx = sx + 24 + i * 80
        body += path(f"M{bx} {sy} L{bx} {sy-60} Q{bx} {sy-86} {bx+22} {sy-92} L{bx+22} {sy-118} L{bx+42} {sy-118} "
                     f"L{bx+42} {sy-92} Q{bx+64} {sy-86} {bx+64} {sy-60} L{bx+64} {sy} Z", fill="#FFFFFF", stroke=NAVY, width=6)
        body += path(f"M{bx+4} {sy-4} L{bx+4} {sy-44} L{bx+60} {sy-44} L{bx+60} {sy-4} Z", fill=c, stroke=line, width=4)
    px = sx + 196
    body += path(f"M{px} {sy} L{px-10} {sy-56} L{px+70} {sy-56} L{px+60} {sy} Z", fill="#FF7A6B", stroke="#C9483D", width=6)
    for dx, h in [(-6, 120), (30, 150), (64, 112)]:
        body += path(f"M{px+30} {sy-56} Q{px+30+dx} {sy-56-h*0.6} {px+30+dx*1.6} {sy-56-h}", stroke="#2FA89A", width=8)
        body += ellipse(px + 30 + dx * 1.6, sy - 56 - h, 18, 12, fill="#6FD3C0", stroke="#2FA89A", width=5)
    # poster with a big heart and a plus
    qx, qy = 2250, 120  # beside the window, seen on wide screens
    body += rect(qx, qy, 250, 290, 26, fill="#FFFFFF", stroke=BROWN, width=7)
    body += path(f"M{qx+125} {qy+120} Q{qx+125} {qy+70} {qx+170} {qy+70} Q{qx+215} {qy+70} {qx+215} {qy+124} "
                 f"Q{qx+215} {qy+178} {qx+125} {qy+236} Q{qx+35} {qy+178} {qx+35} {qy+124} Q{qx+35} {qy+70} {qx+80} {qy+70} "
                 f"Q{qx+125} {qy+70} {qx+125} {qy+120} Z", fill="#FF7A6B", stroke="#C9483D", width=7)
    body += path(f"M{qx+125} {qy+112} L{qx+125} {qy+182} M{qx+90} {qy+147} L{qx+160} {qy+147}", stroke="#FFFFFF", width=18)
    write("ChemicalView/Background", W, H, body, defs)


def tutorial():
    W, H = 600, 380
    defs = linear("glass", "#FFFFFF", "#DDF3FC") + vertical("liq", "#FFE58A", "#FFD84A") + vertical("jg", "#F2FBFF", "#CDEFFF")
    body = rect(10, 10, W - 20, H - 20, 40, fill="#FFF6E5", stroke="#FDE7C7", width=6)
    body += rect(40, 290, 520, 30, 14, fill="#9FE6D3", stroke="#2FA89A", width=6)
    # the beaker, lifted a little, on the left
    body += group("translate(70 120) scale(0.78)",
                  path("M10 10 L140 10 L134 160 Q132 180 112 180 L38 180 Q18 180 16 160 Z", fill="url(#glass)", stroke=NAVY, width=8)
                  + path("M22 90 Q75 76 128 90 L124 158 Q122 170 108 170 L42 170 Q28 170 26 158 Z", fill="url(#liq)", stroke="#C9A21E", width=6))
    # a dotted path to the jar
    body += path("M210 150 Q300 40 390 120", stroke="#FFA94D", width=10, extra='stroke-dasharray="2 24"')
    body += path("M376 92 L396 124 L358 128", stroke="#FFA94D", width=10)
    body += path("M420 130 L500 130 L500 150 Q560 170 560 230 L560 268 Q560 290 536 290 L384 290 Q360 290 360 268 L360 230 Q360 170 420 150 Z",
                 fill="url(#jg)", stroke=NAVY, width=8)
    body += path(star(520, 72, 26), fill="#FFD25A", stroke="#C98A1E", width=5)
    body += path(star(470, 40, 14), fill="#FFD25A", stroke="#C98A1E", width=4)
    write("ChemicalView/TutorialPicture", W, H, body, defs)


def patients():
    src = os.path.join(ART, "Patients")
    for who in ("Boy", "Girl"):
        for name in ("HappyEye", "HappyEyeClose", "SadEye", "SadEyeClose"):
            os.makedirs(os.path.join(ART, "ChemicalView", who), exist_ok=True)
            shutil.copyfile(os.path.join(src, who, name + ".svg"), os.path.join(ART, "ChemicalView", who, name + ".svg"))
    # The resting mouth is the poorly one: the patient is unwell until both doses are taken.
    # The mouths are cut down to the mouth itself, so the node that shows them stands on the mouth: the sparkle
    # after a dose and the capsule's flight aim there. Both patients share one mouth.
    os.makedirs(os.path.join(ART, "ChemicalView", "Mouth"), exist_ok=True)
    for name, picture in (("Resting", "MouthUnwell"), ("Open", "MouthOpen"), ("Happy", "MouthHappy")):
        with open(os.path.join(src, "Boy", picture + ".svg"), encoding="utf-8") as f:
            text = f.read()
        text = text.replace('width="700" height="1000" viewBox="0 0 700 1000"', f'width="{MOUTH[2]}" height="{MOUTH[3]}" viewBox="0 0 {MOUTH[2]} {MOUTH[3]}"')
        text = text.replace('<g stroke-linejoin', f'<g transform="translate({-MOUTH[0]} {-MOUTH[1]})" stroke-linejoin', 1)
        with open(os.path.join(ART, "ChemicalView", "Mouth", name + ".svg"), "w", encoding="utf-8") as f:
            f.write(text)


MOUTH = (230, 287, 240, 180)  # centred on the patients' mouth at (350, 377) of their 700 x 1000 frame


if __name__ == "__main__":
    beakers()
    jar()
    explosion()
    for name, (c, l, o) in MEDICINES.items():
        flask(name, c, l, o)
        capsule(name, c, l, o)
    syrup()
    table()
    tray()
    sample_card()
    background()
    tutorial()
    patients()
