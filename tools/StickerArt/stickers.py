"""Draws the sticker book's art into content/art: every sticker (with its white die-cut border), the empty place
each one leaves in the book, the book itself, its small icon and the book buttons.
Run: python3 tools/StickerArt/stickers.py

A sticker is a silhouette and a picture. The silhouette is drawn three times under the picture: a paper edge a
little lower (the sticker's thickness), a wide white band (the die-cut border) and nothing else, so the border
follows the picture's own shape. The empty place in the book is the same silhouette as a pale dent with a dashed
rim, so a child can guess what will go there.
"""
import math
import os

ART = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "art")
SIZE = 240
BORDER = 11            # the white die-cut band outside the picture's outline
EDGE = "#D8C3A6"       # the paper under the white band, seen as a thin lower rim
PLACE_FILL = "#F2E2C8"  # the dent in the cream page
PLACE_RIM = "#B08A60"

BROWN, NAVY = "#5A3E36", "#2E4B6B"
CORAL, SUN, TANGERINE, BERRY, OCEAN = "#FF7A6B", "#FFD25A", "#FFA94D", "#C06BFF", "#4C8DFF"
MINT, TEAL, DEEPTEAL = "#BFF2DF", "#6FD3C0", "#2FA89A"
EYE = "#3B2A25"


def write(path, width, height, body, defs=""):
    full = os.path.join(ART, path + ".svg")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    d = f"  <defs>\n{defs}  </defs>\n" if defs else ""
    with open(full, "w", encoding="utf-8") as f:
        f.write(f'<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">\n'
                f'{d}  <g stroke-linejoin="round" stroke-linecap="round">\n{body}  </g>\n</svg>\n')


def grad(id, top, bottom, x2=0.6, y2=1):
    return (f'    <linearGradient id="{id}" x1="0" y1="0" x2="{x2}" y2="{y2}">\n'
            f'      <stop offset="0" stop-color="{top}"/>\n      <stop offset="0.75" stop-color="{bottom}"/>\n'
            f'    </linearGradient>\n')


# ----- silhouettes: (shape markup without paint, the picture's own stroke width there) -----

def s_circle(cx, cy, r, w=6):
    return (f'<circle cx="{cx}" cy="{cy}" r="{r}"', w)


def s_ellipse(cx, cy, rx, ry, w=6, t=""):
    return (f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}"{t}', w)


def s_rect(x, y, w_, h, r, w=6, t=""):
    return (f'<rect x="{x}" y="{y}" width="{w_}" height="{h}" rx="{r}"{t}', w)


def s_path(d, w=6, t=""):
    return (f'<path d="{d}"{t}', w)


def s_line(d, thickness):
    """A stroked line (a tube, a string): no fill, as thick as drawn."""
    return (f'<path d="{d}"', -thickness)


def paint(shape, fill, stroke, width, extra=""):
    markup, w = shape
    if w < 0:  # a line: only its stroke counts
        return f'    {markup} fill="none" stroke="{stroke}" stroke-width="{-w + width}"{extra}/>\n'
    return f'    {markup} fill="{fill}" stroke="{stroke}" stroke-width="{w + width}"{extra}/>\n'


def sticker(name, silhouette, picture, defs=""):
    edge = '    <g transform="translate(0 6)">\n' + "".join(paint(s, EDGE, EDGE, 2 * BORDER) for s in silhouette) + "    </g>\n"
    band = "".join(paint(s, "#FFFFFF", "#FFFFFF", 2 * BORDER) for s in silhouette)
    write("Stickers/" + name, SIZE, SIZE, edge + band + picture, defs)
    rim = "".join(paint(s, PLACE_RIM, PLACE_RIM, 2 * BORDER + 14, ' stroke-dasharray="12 10"') for s in silhouette)
    dent = "".join(paint(s, PLACE_FILL, PLACE_FILL, 2 * BORDER) for s in silhouette)
    write("Stickers/Outlines/" + name, SIZE, SIZE, rim + dent)


# ----- small parts -----

def eyes(x1, x2, y, r=8, color=EYE):
    return "".join(f'    <circle cx="{x}" cy="{y}" r="{r}" fill="{color}"/>\n'
                   f'    <circle cx="{x - r * 0.35:.1f}" cy="{y - r * 0.4:.1f}" r="{r * 0.38:.1f}" fill="#FFFFFF"/>\n' for x in (x1, x2))


def smile(x, y, w, color=BROWN, sw=5, depth=None):
    depth = depth if depth is not None else w * 0.45
    return f'    <path d="M{x - w / 2} {y} Q{x} {y + depth} {x + w / 2} {y}" fill="none" stroke="{color}" stroke-width="{sw}"/>\n'


def blush(x1, x2, y, r=9):
    return "".join(f'    <ellipse cx="{x}" cy="{y}" rx="{r}" ry="{r * 0.65:.1f}" fill="{CORAL}" fill-opacity="0.45"/>\n' for x in (x1, x2))


def shine(d, width=7):
    return f'    <path d="{d}" fill="none" stroke="#FFFFFF" stroke-width="{width}" stroke-opacity="0.7"/>\n'


def star_points(cx, cy, r, inner=0.5, n=5, rot=-90):
    pts = []
    for i in range(n * 2):
        rr = r if i % 2 == 0 else r * inner
        a = math.radians(rot + i * 180 / n)
        pts.append(f"{cx + rr * math.cos(a):.1f} {cy + rr * math.sin(a):.1f}")
    return "M" + " L".join(pts) + " Z"


def face(cx, cy, gap=22, eye_r=8, smile_w=26, blush_gap=40, dy_smile=16):
    return eyes(cx - gap, cx + gap, cy, eye_r) + blush(cx - blush_gap, cx + blush_gap, cy + 14) + smile(cx, cy + dy_smile, smile_w)


# ----- the stickers -----

def stethoscope():
    tube_u = "M78 46 C74 112 166 112 162 46"
    tube_down = "M120 98 C118 150 178 136 168 168"
    sil = [s_line(tube_u, 16), s_line(tube_down, 16), s_circle(164, 184, 32), s_circle(78, 42, 12), s_circle(162, 42, 12)]
    pic = (f'    <path d="{tube_u}" fill="none" stroke="{NAVY}" stroke-width="18"/>\n'
           f'    <path d="{tube_u}" fill="none" stroke="{OCEAN}" stroke-width="10"/>\n'
           f'    <path d="{tube_down}" fill="none" stroke="{NAVY}" stroke-width="18"/>\n'
           f'    <path d="{tube_down}" fill="none" stroke="{OCEAN}" stroke-width="10"/>\n'
           f'    <path d="M92 70 Q100 88 112 92" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-opacity="0.6"/>\n'
           f'    <circle cx="78" cy="42" r="12" fill="{CORAL}" stroke="#B4483D" stroke-width="5"/>\n'
           f'    <circle cx="162" cy="42" r="12" fill="{CORAL}" stroke="#B4483D" stroke-width="5"/>\n'
           f'    <circle cx="164" cy="184" r="32" fill="url(#steel)" stroke="{NAVY}" stroke-width="6"/>\n'
           f'    <circle cx="164" cy="184" r="19" fill="{TEAL}" stroke="{DEEPTEAL}" stroke-width="4"/>\n'
           + eyes(157, 171, 181, 3.6) + smile(164, 189, 10, BROWN, 3) +
           shine("M144 168 Q150 160 160 158", 5))
    sticker("Stethoscope", sil, pic, grad("steel", "#FFFFFF", "#C9D6E3"))


def plaster():
    t = ' transform="rotate(-32 120 120)"'
    sil = [s_rect(26, 84, 188, 72, 36, 6, t)]
    pic = (f'    <g transform="rotate(-32 120 120)">\n'
           f'    <rect x="26" y="84" width="188" height="72" rx="36" fill="url(#band)" stroke="#B9774A" stroke-width="6"/>\n'
           f'    <rect x="86" y="90" width="68" height="60" rx="14" fill="#FFF6E5" stroke="#D9A27A" stroke-width="4"/>\n'
           + "".join(f'    <circle cx="{x}" cy="{y}" r="3" fill="#D9A27A"/>\n' for x in (46, 60, 180, 194) for y in (108, 132)) +
           eyes(108, 132, 114, 5.5) + smile(120, 126, 16, BROWN, 4) + blush(98, 142, 126, 6) +
           shine("M44 98 Q70 90 92 92", 5) + '    </g>\n')
    sticker("Plaster", sil, pic, grad("band", "#FFE3C2", "#F6BE8C"))


def thermometer():
    t = ' transform="rotate(28 120 120)"'
    sil = [s_rect(98, 22, 44, 160, 22, 6, t), s_circle(120, 186, 34, 6)]
    pic = (f'    <g transform="rotate(28 120 120)">\n'
           f'    <rect x="98" y="22" width="44" height="160" rx="22" fill="#F7FBFF" stroke="{NAVY}" stroke-width="6"/>\n'
           f'    <rect x="112" y="70" width="16" height="110" rx="8" fill="#F2554B"/>\n'
           + "".join(f'    <path d="M100 {y} L112 {y}" stroke="{NAVY}" stroke-width="3"/>\n' for y in (48, 66, 84, 102, 120)) +
           shine("M132 34 L132 90", 5) + '    </g>\n'
           f'    <circle cx="120" cy="186" r="34" fill="url(#bulb)" stroke="#A8322B" stroke-width="6"/>\n'
           + eyes(108, 132, 182, 5.5) + smile(120, 194, 16, "#7A2520", 4) +
           shine("M98 172 Q104 160 116 158", 5))
    sticker("Thermometer", sil, pic, grad("bulb", "#FF9A8E", "#F2554B"))


def medicine_bottle():
    sil = [s_rect(56, 70, 128, 148, 30), s_rect(80, 24, 80, 52, 14)]
    pic = (f'    <rect x="56" y="70" width="128" height="148" rx="30" fill="url(#glass)" stroke="{NAVY}" stroke-width="6"/>\n'
           f'    <rect x="80" y="24" width="80" height="52" rx="14" fill="{TANGERINE}" stroke="#B86A1E" stroke-width="6"/>\n'
           + "".join(f'    <path d="M{x} 32 L{x} 68" stroke="#D98A3A" stroke-width="4"/>\n' for x in (96, 112, 128, 144)) +
           f'    <rect x="72" y="104" width="96" height="84" rx="18" fill="#FFFFFF" stroke="#7FA8C9" stroke-width="4"/>\n'
           f'    <path d="M120 118 L120 146 M106 132 L134 132" stroke="{CORAL}" stroke-width="10"/>\n'
           + eyes(106, 134, 160, 5.5) + smile(120, 170, 16, BROWN, 4) +
           shine("M70 92 Q72 80 84 78", 6) + shine("M68 120 L68 170", 6))
    sticker("MedicineBottle", sil, pic, grad("glass", "#D8F3FF", "#A7E0F5"))


def first_aid_kit():
    sil = [s_rect(30, 66, 180, 140, 30), s_line("M86 70 L86 46 Q86 32 100 32 L140 32 Q154 32 154 46 L154 70", 20)]
    pic = (f'    <path d="M86 70 L86 46 Q86 32 100 32 L140 32 Q154 32 154 46 L154 70" fill="none" stroke="#A8322B" stroke-width="20"/>\n'
           f'    <path d="M86 70 L86 46 Q86 32 100 32 L140 32 Q154 32 154 46 L154 70" fill="none" stroke="{CORAL}" stroke-width="10"/>\n'
           f'    <rect x="30" y="66" width="180" height="140" rx="30" fill="url(#kit)" stroke="#A8322B" stroke-width="6"/>\n'
           f'    <rect x="30" y="120" width="180" height="12" fill="#E8574A" fill-opacity="0.5"/>\n'
           f'    <path d="M120 88 L120 148 M90 118 L150 118" stroke="#FFFFFF" stroke-width="24"/>\n'
           + eyes(96, 144, 166, 6) + smile(120, 176, 20, "#7A2520", 4) + blush(80, 160, 182, 8) +
           shine("M46 96 Q50 80 66 78", 7))
    sticker("FirstAidKit", sil, pic, grad("kit", "#FFA79C", CORAL))


HEART = "M120 206 C70 170 30 138 30 96 C30 64 54 42 82 42 C100 42 112 52 120 66 C128 52 140 42 158 42 C186 42 210 64 210 96 C210 138 170 170 120 206 Z"


def heart():
    sil = [s_path(HEART)]
    pic = (f'    <path d="{HEART}" fill="url(#heart)" stroke="#B4483D" stroke-width="6"/>\n'
           + eyes(98, 142, 112, 8) + blush(80, 160, 130, 10) + smile(120, 128, 28, "#7A2520", 5) +
           shine("M56 82 Q60 62 80 60", 8))
    sticker("Heart", sil, pic, grad("heart", "#FFA79C", CORAL))


TOOTH = ("M120 56 C98 36 52 36 46 78 C42 110 58 130 66 158 C74 190 78 212 94 212 C110 212 108 170 120 170 "
         "C132 170 130 212 146 212 C162 212 166 190 174 158 C182 130 198 110 194 78 C188 36 142 36 120 56 Z")


def tooth():
    sil = [s_path(TOOTH), s_path(star_points(196, 48, 22), 4)]
    pic = (f'    <path d="{TOOTH}" fill="url(#enamel)" stroke="#5E7FA0" stroke-width="6"/>\n'
           + eyes(98, 142, 104, 8) + blush(82, 158, 124, 9) + smile(120, 120, 28, BROWN, 5) +
           shine("M64 72 Q70 56 88 54", 8) +
           f'    <path d="{star_points(196, 48, 22)}" fill="{SUN}" stroke="#B8860B" stroke-width="4"/>\n')
    sticker("Tooth", sil, pic, grad("enamel", "#FFFFFF", "#E6F2FA"))


def capsule():
    t = ' transform="rotate(-40 120 120)"'
    sil = [s_rect(34, 82, 172, 76, 38, 6, t)]
    pic = (f'    <g transform="rotate(-40 120 120)">\n'
           f'    <path d="M120 82 L72 82 Q34 82 34 120 Q34 158 72 158 L120 158 Z" fill="url(#half1)" stroke="#A8322B" stroke-width="6"/>\n'
           f'    <path d="M120 82 L168 82 Q206 82 206 120 Q206 158 168 158 L120 158 Z" fill="url(#half2)" stroke="#B8860B" stroke-width="6"/>\n'
           f'    <path d="M120 84 L120 156" stroke="#FFFFFF" stroke-width="4" stroke-opacity="0.7"/>\n'
           + eyes(148, 172, 114, 6) + smile(160, 126, 16, BROWN, 4) + blush(140, 182, 128, 6) +
           shine("M56 98 Q70 92 96 92", 6) + '    </g>\n')
    sticker("Capsule", sil, pic, grad("half1", "#FFA79C", CORAL) + grad("half2", "#FFE9A0", SUN))


def kitten():
    sil = [s_path("M52 108 L46 36 L104 70 Z", 6), s_path("M188 108 L194 36 L136 70 Z", 6), s_ellipse(120, 136, 84, 72)]
    pic = (f'    <path d="M52 108 L46 36 L104 70 Z" fill="{TANGERINE}" stroke="#B86A1E" stroke-width="6"/>\n'
           f'    <path d="M188 108 L194 36 L136 70 Z" fill="{TANGERINE}" stroke="#B86A1E" stroke-width="6"/>\n'
           f'    <path d="M60 90 L58 56 L86 74 Z" fill="#FFC1B8"/>\n    <path d="M180 90 L182 56 L154 74 Z" fill="#FFC1B8"/>\n'
           f'    <ellipse cx="120" cy="136" rx="84" ry="72" fill="url(#fur)" stroke="#B86A1E" stroke-width="6"/>\n'
           f'    <path d="M104 70 Q120 88 136 70" fill="none" stroke="#E08A2E" stroke-width="6"/>\n'
           f'    <ellipse cx="120" cy="164" rx="40" ry="28" fill="#FFF6E5"/>\n'
           + eyes(92, 148, 130, 9) + blush(72, 168, 156, 10) +
           f'    <path d="M112 150 L128 150 L120 160 Z" fill="#FF8FA3" stroke="#C0566B" stroke-width="3"/>\n'
           f'    <path d="M120 160 Q110 172 102 166 M120 160 Q130 172 138 166" fill="none" stroke="{BROWN}" stroke-width="4"/>\n'
           + "".join(f'    <path d="{d}" fill="none" stroke="{BROWN}" stroke-width="3"/>\n' for d in
                     ("M86 158 L50 150", "M86 166 L52 172", "M154 158 L190 150", "M154 166 L188 172")) +
           shine("M56 118 Q62 90 86 80", 7))
    sticker("Kitten", sil, pic, grad("fur", "#FFD7A0", TANGERINE))


def puppy():
    sil = [s_ellipse(120, 126, 76, 80), s_path("M54 64 Q24 70 28 120 Q32 160 60 150 Q74 110 70 70 Z"),
           s_path("M186 64 Q216 70 212 120 Q208 160 180 150 Q166 110 170 70 Z")]
    pic = (f'    <ellipse cx="120" cy="126" rx="76" ry="80" fill="url(#dog)" stroke="#8A5A3A" stroke-width="6"/>\n'
           f'    <path d="M54 64 Q24 70 28 120 Q32 160 60 150 Q74 110 70 70 Z" fill="#A86F4C" stroke="#6E4530" stroke-width="6"/>\n'
           f'    <path d="M186 64 Q216 70 212 120 Q208 160 180 150 Q166 110 170 70 Z" fill="#A86F4C" stroke="#6E4530" stroke-width="6"/>\n'
           f'    <ellipse cx="150" cy="106" rx="22" ry="20" fill="#E7B98E"/>\n'
           f'    <ellipse cx="120" cy="166" rx="44" ry="32" fill="#FFF6E5"/>\n'
           + eyes(96, 144, 112, 9) + blush(78, 162, 150, 9) +
           f'    <ellipse cx="120" cy="148" rx="15" ry="11" fill="{EYE}"/>\n'
           f'    <circle cx="115" cy="145" r="4" fill="#FFFFFF"/>\n'
           f'    <path d="M120 158 Q110 172 100 166 M120 158 Q130 172 140 166" fill="none" stroke="{BROWN}" stroke-width="4"/>\n'
           f'    <path d="M112 172 Q120 194 128 172 Z" fill="#FF8FA3" stroke="#C0566B" stroke-width="3"/>\n'
           + shine("M72 90 Q82 62 108 54", 7))
    sticker("Puppy", sil, pic, grad("dog", "#F4D2AE", "#D9A273"))


def bunny():
    ears = ["M88 104 Q64 30 82 22 Q104 16 110 100 Z", "M152 104 Q176 30 158 22 Q136 16 130 100 Z"]
    sil = [s_path(ears[0]), s_path(ears[1]), s_ellipse(120, 150, 76, 64)]
    pic = ("".join(f'    <path d="{e}" fill="#FFFFFF" stroke="#9A8DB0" stroke-width="6"/>\n' for e in ears) +
           f'    <path d="M90 92 Q76 42 86 36 Q98 34 102 92 Z" fill="#FFC1D0"/>\n'
           f'    <path d="M150 92 Q164 42 154 36 Q142 34 138 92 Z" fill="#FFC1D0"/>\n'
           f'    <ellipse cx="120" cy="150" rx="76" ry="64" fill="url(#bun)" stroke="#9A8DB0" stroke-width="6"/>\n'
           + eyes(96, 144, 144, 9) + blush(76, 164, 166, 10) +
           f'    <path d="M113 160 L127 160 L120 168 Z" fill="#FF8FA3" stroke="#C0566B" stroke-width="3"/>\n'
           f'    <path d="M120 168 Q112 180 104 174 M120 168 Q128 180 136 174" fill="none" stroke="{BROWN}" stroke-width="4"/>\n'
           f'    <rect x="113" y="176" width="14" height="12" rx="3" fill="#FFFFFF" stroke="#9A8DB0" stroke-width="3"/>\n'
           + shine("M60 138 Q66 108 92 98", 7))
    sticker("Bunny", sil, pic, grad("bun", "#FFFFFF", "#F1ECF8"))


def teddy_bear():
    sil = [s_circle(64, 66, 30), s_circle(176, 66, 30), s_ellipse(120, 130, 86, 80)]
    pic = (f'    <circle cx="64" cy="66" r="30" fill="#C98B5A" stroke="#7A4E2E" stroke-width="6"/>\n'
           f'    <circle cx="176" cy="66" r="30" fill="#C98B5A" stroke="#7A4E2E" stroke-width="6"/>\n'
           f'    <circle cx="64" cy="66" r="15" fill="#F2C9A0"/>\n    <circle cx="176" cy="66" r="15" fill="#F2C9A0"/>\n'
           f'    <ellipse cx="120" cy="130" rx="86" ry="80" fill="url(#bear)" stroke="#7A4E2E" stroke-width="6"/>\n'
           f'    <ellipse cx="120" cy="164" rx="40" ry="30" fill="#F2C9A0"/>\n'
           + eyes(92, 148, 128, 9) + blush(70, 170, 158, 10) +
           f'    <ellipse cx="120" cy="152" rx="14" ry="10" fill="{EYE}"/>\n'
           f'    <path d="M120 162 Q110 176 100 170 M120 162 Q130 176 140 170" fill="none" stroke="{BROWN}" stroke-width="4"/>\n'
           f'    <g transform="rotate(-28 160 84)">\n'
           f'    <rect x="128" y="72" width="64" height="24" rx="12" fill="#FFE3C2" stroke="#B9774A" stroke-width="4"/>\n'
           f'    <rect x="150" y="74" width="20" height="20" rx="5" fill="#FFF6E5"/>\n    </g>\n'
           + shine("M54 124 Q58 92 84 78", 7))
    sticker("TeddyBear", sil, pic, grad("bear", "#E3AE7E", "#C98B5A"))


def duckling():
    sil = [s_ellipse(124, 160, 86, 56), s_circle(104, 86, 50), s_path("M40 92 Q20 98 28 110 Q44 118 62 104 Z", 6)]
    pic = (f'    <ellipse cx="124" cy="160" rx="86" ry="56" fill="url(#duck)" stroke="#C28A12" stroke-width="6"/>\n'
           f'    <path d="M140 150 Q176 130 196 156 Q170 176 140 160 Z" fill="#FFE18A" stroke="#C28A12" stroke-width="5"/>\n'
           f'    <circle cx="104" cy="86" r="50" fill="url(#duck)" stroke="#C28A12" stroke-width="6"/>\n'
           f'    <path d="M100 40 Q104 24 116 30 M104 40 Q96 26 88 32" fill="none" stroke="#C28A12" stroke-width="5"/>\n'
           f'    <path d="M58 92 Q36 90 34 102 Q44 114 62 106 Z" fill="{TANGERINE}" stroke="#B86A1E" stroke-width="5"/>\n'
           + eyes(88, 124, 80, 7.5) + blush(74, 140, 100, 8) +
           shine("M70 64 Q78 46 96 42", 6) + shine("M62 150 Q70 130 92 124", 6))
    sticker("Duckling", sil, pic, grad("duck", "#FFF0A8", SUN))


def frog():
    sil = [s_circle(78, 70, 34), s_circle(162, 70, 34), s_ellipse(120, 142, 90, 70)]
    pic = (f'    <ellipse cx="120" cy="142" rx="90" ry="70" fill="url(#frog)" stroke="#3E8A33" stroke-width="6"/>\n'
           f'    <circle cx="78" cy="70" r="34" fill="url(#frog)" stroke="#3E8A33" stroke-width="6"/>\n'
           f'    <circle cx="162" cy="70" r="34" fill="url(#frog)" stroke="#3E8A33" stroke-width="6"/>\n'
           f'    <circle cx="78" cy="72" r="20" fill="#FFFFFF" stroke="#3E8A33" stroke-width="4"/>\n'
           f'    <circle cx="162" cy="72" r="20" fill="#FFFFFF" stroke="#3E8A33" stroke-width="4"/>\n'
           + eyes(80, 160, 74, 10) + blush(64, 176, 150, 12) +
           f'    <path d="M70 146 Q120 196 170 146" fill="#FF8FA3" stroke="#2F6B27" stroke-width="6"/>\n'
           f'    <path d="M70 146 Q120 168 170 146" fill="none" stroke="#2F6B27" stroke-width="6"/>\n'
           f'    <circle cx="108" cy="124" r="4" fill="#2F6B27"/>\n    <circle cx="132" cy="124" r="4" fill="#2F6B27"/>\n'
           + shine("M44 126 Q50 100 72 94", 7))
    sticker("Frog", sil, pic, grad("frog", "#A8E89A", "#60BF51"))


def owl():
    body = "M54 80 L50 34 L90 60 Q120 50 150 60 L190 34 L186 80 Q206 120 196 164 Q182 214 120 214 Q58 214 44 164 Q34 120 54 80 Z"
    sil = [s_path(body)]
    pic = (f'    <path d="{body}" fill="url(#owl)" stroke="#6E3AA8" stroke-width="6"/>\n'
           f'    <ellipse cx="120" cy="164" rx="46" ry="42" fill="#EBD6FF"/>\n'
           + "".join(f'    <path d="M{x - 8} {y} Q{x} {y + 8} {x + 8} {y}" fill="none" stroke="#B48AE0" stroke-width="4"/>\n'
                     for x, y in ((104, 150), (136, 150), (120, 168), (104, 186), (136, 186))) +
           f'    <circle cx="88" cy="104" r="30" fill="#FFFFFF" stroke="#6E3AA8" stroke-width="5"/>\n'
           f'    <circle cx="152" cy="104" r="30" fill="#FFFFFF" stroke="#6E3AA8" stroke-width="5"/>\n'
           + eyes(90, 150, 106, 13) +
           f'    <path d="M110 124 L130 124 L120 142 Z" fill="{TANGERINE}" stroke="#B86A1E" stroke-width="4"/>\n'
           + blush(60, 180, 136, 9) + shine("M62 88 Q64 66 80 58", 6))
    sticker("Owl", sil, pic, grad("owl", "#DDB4FF", BERRY))


def fox():
    head = "M40 44 L92 78 Q120 70 148 78 L200 44 L194 110 Q210 140 186 166 Q160 198 120 206 Q80 198 54 166 Q30 140 46 110 Z"
    sil = [s_path(head)]
    pic = (f'    <path d="{head}" fill="url(#fox)" stroke="#B4541A" stroke-width="6"/>\n'
           f'    <path d="M52 62 L82 82 L62 98 Z" fill="#5A3E36" fill-opacity="0.75"/>\n'
           f'    <path d="M188 62 L158 82 L178 98 Z" fill="#5A3E36" fill-opacity="0.75"/>\n'
           f'    <path d="M50 140 Q86 130 120 160 Q154 130 190 140 Q170 190 120 204 Q70 190 50 140 Z" fill="#FFF6E5"/>\n'
           + eyes(92, 148, 126, 9) + blush(72, 168, 152, 9) +
           f'    <ellipse cx="120" cy="170" rx="12" ry="9" fill="{EYE}"/>\n'
           f'    <path d="M120 178 Q112 190 104 184 M120 178 Q128 190 136 184" fill="none" stroke="{BROWN}" stroke-width="4"/>\n'
           + shine("M60 104 Q70 86 92 84", 6))
    sticker("Fox", sil, pic, grad("fox", "#FFC08A", "#FF8A3D"))


def gold_star():
    d = star_points(120, 126, 100, 0.52)
    sil = [s_path(d, 7)]
    pic = (f'    <path d="{d}" fill="url(#gold)" stroke="#B8860B" stroke-width="7"/>\n'
           + eyes(102, 138, 122, 8) + blush(86, 154, 142, 9) + smile(120, 138, 24, "#8A5A0B", 5) +
           shine("M84 88 Q96 60 110 48", 7))
    sticker("GoldStar", sil, pic, grad("gold", "#FFF0A8", SUN))


def shooting_star():
    d = star_points(164, 82, 58, 0.52, rot=-80)
    trail = [("M28 212 Q70 150 126 110", CORAL), ("M42 222 Q86 164 134 124", SUN), ("M58 230 Q100 178 144 138", TEAL)]
    sil = [s_path(d, 6)] + [s_line(t, 16) for t, _ in trail]
    pic = ("".join(f'    <path d="{t}" fill="none" stroke="{c}" stroke-width="16"/>\n' for t, c in trail) +
           f'    <path d="{d}" fill="url(#gold)" stroke="#B8860B" stroke-width="6"/>\n'
           + eyes(152, 176, 80, 6) + smile(164, 92, 16, "#8A5A0B", 4) + blush(142, 186, 94, 6) +
           shine("M140 56 Q146 40 156 34", 5) +
           f'    <path d="{star_points(60, 70, 14)}" fill="#FFFFFF" stroke="{SUN}" stroke-width="3"/>\n'
           f'    <path d="{star_points(206, 176, 11)}" fill="#FFFFFF" stroke="{SUN}" stroke-width="3"/>\n')
    sil += [s_path(star_points(60, 70, 14), 3), s_path(star_points(206, 176, 11), 3)]
    sticker("ShootingStar", sil, pic, grad("gold", "#FFF0A8", SUN))


def star_medal():
    ribbons = ["M86 20 L120 96 L100 110 L60 30 Z", "M154 20 L120 96 L140 110 L180 30 Z"]
    sil = [s_path(ribbons[0]), s_path(ribbons[1]), s_circle(120, 148, 66)]
    pic = (f'    <path d="{ribbons[0]}" fill="{OCEAN}" stroke="{NAVY}" stroke-width="6"/>\n'
           f'    <path d="{ribbons[1]}" fill="{CORAL}" stroke="#B4483D" stroke-width="6"/>\n'
           f'    <circle cx="120" cy="148" r="66" fill="url(#gold)" stroke="#B8860B" stroke-width="6"/>\n'
           f'    <circle cx="120" cy="148" r="50" fill="none" stroke="#E8B33A" stroke-width="5"/>\n'
           f'    <path d="{star_points(120, 150, 36, 0.5)}" fill="#FFFFFF" stroke="#E8B33A" stroke-width="4"/>\n'
           + shine("M72 122 Q80 100 100 92", 7))
    sticker("StarMedal", sil, pic, grad("gold", "#FFF0A8", SUN))


def rainbow():
    arcs = [(96, CORAL), (80, TANGERINE), (64, SUN), (48, TEAL), (32, OCEAN)]
    clouds_l = [(46, 178, 26), (72, 186, 24), (30, 192, 18)]
    clouds_r = [(194, 178, 26), (168, 186, 24), (210, 192, 18)]
    sil = [s_line("M24 176 A96 96 0 0 1 216 176", 18)] + [s_circle(x, y, r, 5) for x, y, r in clouds_l + clouds_r]
    pic = ("".join(f'    <path d="M{120 - r} 176 A{r} {r} 0 0 1 {120 + r} 176" fill="none" stroke="{c}" stroke-width="17"/>\n'
                   for r, c in arcs) +
           "".join(f'    <circle cx="{x}" cy="{y}" r="{r}" fill="#FFFFFF" stroke="#8FB3D1" stroke-width="5"/>\n'
                   for x, y, r in clouds_l + clouds_r) +
           "".join(f'    <circle cx="{x}" cy="{y}" r="{r - 3}" fill="#FFFFFF"/>\n' for x, y, r in clouds_l + clouds_r) +
           eyes(60, 80, 184, 4.5) + smile(70, 194, 12, BROWN, 3) +
           eyes(160, 180, 184, 4.5) + smile(170, 194, 12, BROWN, 3))
    sticker("Rainbow", sil, pic)


# ----- the book and its buttons -----

def book():
    w, h = 1040, 780
    body = (f'    <rect x="14" y="30" width="1012" height="744" rx="40" fill="{BROWN}" fill-opacity="0.16"/>\n'
            f'    <rect x="8" y="14" width="1024" height="744" rx="40" fill="url(#cover)" stroke="#A8322B" stroke-width="8"/>\n'
            + "".join(f'    <circle cx="{x}" cy="{y}" r="7" fill="#FFFFFF" fill-opacity="0.35"/>\n'
                      for x, y in ((40, 50), (1000, 50), (40, 722), (1000, 722))) +
            f'    <path d="M520 40 Q380 22 250 30 Q120 38 40 56 L40 730 Q130 712 250 708 Q390 704 520 726 Z" fill="#E9D6B8"/>\n'
            f'    <path d="M520 40 Q660 22 790 30 Q920 38 1000 56 L1000 730 Q910 712 790 708 Q650 704 520 726 Z" fill="#E9D6B8"/>\n'
            f'    <path d="M520 34 Q380 16 250 24 Q124 32 48 48 L48 716 Q134 700 250 696 Q390 692 520 714 Z" fill="url(#page)" stroke="#D8C3A6" stroke-width="5"/>\n'
            f'    <path d="M520 34 Q660 16 790 24 Q916 32 992 48 L992 716 Q906 700 790 696 Q650 692 520 714 Z" fill="url(#page)" stroke="#D8C3A6" stroke-width="5"/>\n'
            f'    <path d="M520 36 L520 714" stroke="#D8C3A6" stroke-width="10"/>\n'
            f'    <path d="M508 40 Q500 380 508 712" fill="none" stroke="#5A3E36" stroke-width="6" stroke-opacity="0.08"/>\n'
            f'    <path d="M532 40 Q540 380 532 712" fill="none" stroke="#5A3E36" stroke-width="6" stroke-opacity="0.08"/>\n'
            f'    <path d="M880 20 L880 120 L900 104 L920 120 L920 20 Z" fill="{OCEAN}" stroke="{NAVY}" stroke-width="5"/>\n'
            + "".join(f'    <path d="{star_points(x, y, r)}" fill="{SUN}" fill-opacity="0.35"/>\n'
                      for x, y, r in ((90, 670, 16), (960, 670, 16), (470, 70, 12), (570, 70, 12))))
    write("Stickers/Book", w, h, body,
          grad("cover", "#FF9A8E", CORAL) + grad("page", "#FFFDF6", "#FFF6E5", 0, 1))
    turning = (f'    <path d="M0 6 Q130 -10 260 -2 Q386 6 462 22 L462 690 Q376 674 260 670 Q130 666 0 688 Z" '
               f'transform="translate(4 14)" fill="url(#page)" stroke="#D8C3A6" stroke-width="5"/>\n'
               f'    <path d="M8 20 L8 700" stroke="#5A3E36" stroke-width="10" stroke-opacity="0.1"/>\n')
    write("Stickers/TurningPage", 470, 720, turning, grad("page", "#FFFFFF", "#FFF2DC", 1, 0.2))


def tab(name, gown, gown_dark, skin, hair, extra_hair=""):
    body = (f'    <rect x="6" y="12" width="308" height="72" rx="36" fill="{BROWN}" fill-opacity="0.14"/>\n'
            f'    <rect x="4" y="4" width="308" height="72" rx="36" fill="{gown}" stroke="{gown_dark}" stroke-width="6"/>\n'
            + "".join(f'    <path d="{star_points(x, 40, 13)}" fill="#FFFFFF" fill-opacity="0.8"/>\n' for x in (120, 170, 220, 270)) +
            f'    <circle cx="48" cy="40" r="44" fill="#FFFFFF" stroke="{gown_dark}" stroke-width="6"/>\n'
            + extra_hair +
            f'    <circle cx="48" cy="44" r="28" fill="{skin}" stroke="#7A4E2E" stroke-width="4"/>\n'
            f'    <path d="M20 40 Q22 10 48 12 Q76 10 76 40 Q62 26 48 30 Q30 26 20 40 Z" fill="{hair}" stroke="#3B2A25" stroke-width="3"/>\n'
            + eyes(38, 58, 46, 4) + smile(48, 56, 14, BROWN, 3) + blush(30, 66, 56, 5))
    write("Stickers/" + name, 320, 90, body)


def book_icon():
    s = 170
    body = (f'    <rect x="22" y="30" width="134" height="130" rx="22" fill="{BROWN}" fill-opacity="0.18"/>\n'
            f'    <rect x="28" y="22" width="120" height="132" rx="18" fill="#FFF6E5" stroke="#D8C3A6" stroke-width="5"/>\n'
            f'    <rect x="16" y="14" width="124" height="134" rx="20" fill="url(#cover)" stroke="#A8322B" stroke-width="7"/>\n'
            f'    <rect x="16" y="14" width="26" height="134" rx="12" fill="#E8574A"/>\n'
            f'    <path d="{star_points(92, 80, 34)}" fill="{SUN}" stroke="#FFFFFF" stroke-width="8"/>\n'
            f'    <path d="{star_points(92, 80, 34)}" fill="{SUN}" stroke="#B8860B" stroke-width="3"/>\n'
            + shine("M54 30 Q80 24 110 26", 6))
    write("Stickers/BookIcon", s, s, body, grad("cover", "#FFA79C", CORAL))


def round_button(name, face_top, face, ring, ring_dark, icon):
    body = (f'    <ellipse cx="90" cy="160" rx="64" ry="13" fill="{BROWN}" fill-opacity="0.18"/>\n'
            f'    <circle cx="90" cy="94" r="74" fill="{ring}" stroke="{ring_dark}" stroke-width="7"/>\n'
            f'    <circle cx="90" cy="84" r="64" fill="url(#face)"/>\n'
            f'    <path d="M44 52 Q62 30 92 28" fill="none" stroke="#FFFFFF" stroke-width="9" stroke-opacity="0.7"/>\n'
            + icon)
    write("Buttons/" + name, 180, 180, body, grad("face", face_top, face, 0.7, 1))


def buttons():
    book_glyph = (f'    <path d="M90 60 Q70 48 44 52 L44 118 Q70 114 90 126 Q110 114 136 118 L136 52 Q110 48 90 60 Z" fill="#FFFFFF" stroke="#A8322B" stroke-width="6"/>\n'
                  f'    <path d="M90 60 L90 126" stroke="#A8322B" stroke-width="5"/>\n'
                  f'    <path d="{star_points(66, 84, 13)}" fill="{SUN}" stroke="#B8860B" stroke-width="3"/>\n'
                  f'    <path d="{star_points(114, 84, 13)}" fill="{TEAL}" stroke="{DEEPTEAL}" stroke-width="3"/>\n')
    round_button("StickerBook", "#FFA79C", CORAL, "#E8574A", "#A8322B", book_glyph)
    arrow_next = (f'    <path d="M66 56 L116 84 L66 112 Z" fill="#2A6E9E" stroke="#2A6E9E" stroke-width="22"/>\n'
                  f'    <path d="M66 56 L116 84 L66 112 Z" fill="#FFFFFF" stroke="#FFFFFF" stroke-width="10"/>\n')
    arrow_prev = (f'    <path d="M114 56 L64 84 L114 112 Z" fill="#2A6E9E" stroke="#2A6E9E" stroke-width="22"/>\n'
                  f'    <path d="M114 56 L64 84 L114 112 Z" fill="#FFFFFF" stroke="#FFFFFF" stroke-width="10"/>\n')
    round_button("PageNext", "#A8D0FF", OCEAN, "#3A74D6", "#234E9A", arrow_next)
    round_button("PagePrevious", "#A8D0FF", OCEAN, "#3A74D6", "#234E9A", arrow_prev)


def tick():
    body = (f'    <circle cx="64" cy="70" r="56" fill="#2E4B6B" fill-opacity="0.16"/>\n'
            f'    <circle cx="60" cy="60" r="56" fill="#FFFFFF"/>\n'
            f'    <circle cx="60" cy="60" r="44" fill="url(#tick)" stroke="#3E8A33" stroke-width="6"/>\n'
            f'    <path d="M38 62 L54 78 L82 44" fill="none" stroke="#FFFFFF" stroke-width="12"/>\n'
            + shine("M28 48 Q34 26 54 22", 6))
    write("LevelSelection/Tick", 124, 128, body, grad("tick", "#9FE08F", "#60BF51", 0.7, 1))


def germ_row():
    body = (f'    <rect x="6" y="14" width="928" height="92" rx="46" fill="{NAVY}" fill-opacity="0.16"/>\n'
            f'    <rect x="4" y="4" width="928" height="92" rx="46" fill="#FFFFFF" fill-opacity="0.85" stroke="{DEEPTEAL}" stroke-width="6"/>\n')
    write("VirusView/GermRowBar", 940, 110, body)
    place = (f'    <circle cx="39" cy="39" r="30" fill="{MINT}" fill-opacity="0.7" stroke="{TEAL}" stroke-width="5" stroke-dasharray="10 8"/>\n')
    write("VirusView/GermPlace", 78, 78, place)


def clear_icon():
    """The grown-ups' corner's tile for clearing the book: a star sticker half peeled, with a round arrow."""
    star = star_points(50, 58, 34, 0.52)
    body = (f'    <path d="{star}" fill="#FFFFFF" stroke="#FFFFFF" stroke-width="16" transform="translate(0 3)"/>\n'
            f'    <path d="{star}" fill="{EDGE}" stroke="{EDGE}" stroke-width="16" transform="translate(0 6)"/>\n'
            f'    <path d="{star}" fill="#FFFFFF" stroke="#FFFFFF" stroke-width="16"/>\n'
            f'    <path d="{star}" fill="url(#gold)" stroke="#B8860B" stroke-width="5"/>\n'
            f'    <path d="M62 70 Q76 62 80 78 Q70 84 62 70 Z" fill="#F2E2C8" stroke="#C7A883" stroke-width="3"/>\n'
            f'    <path d="M84 22 A26 26 0 1 1 60 12" fill="none" stroke="{NAVY}" stroke-width="11" transform="translate(6 40) scale(0.55)"/>\n'
            f'    <path d="M84 22 A26 26 0 1 1 60 12" fill="none" stroke="{TEAL}" stroke-width="6" transform="translate(6 40) scale(0.55)"/>\n'
            f'    <path d="M52 2 L66 12 L52 22 Z" fill="{TEAL}" stroke="{NAVY}" stroke-width="3" transform="translate(6 40) scale(0.55)"/>\n')
    write("GrownUps/ClearStickers", 110, 110, body, grad("gold", "#FFF0A8", SUN))


def background():
    w, h = 2520, 1080
    stripes = "".join(f'    <rect x="{x}" y="0" width="60" height="760" fill="#FDE7C7" fill-opacity="0.5"/>\n' for x in range(0, w, 140))
    stars = "".join(f'    <path d="{star_points(x, y, r)}" fill="{c}" fill-opacity="0.55"/>\n'
                    for x, y, r, c in ((300, 160, 20, SUN), (520, 300, 14, CORAL), (2000, 190, 22, SUN), (2220, 330, 14, TEAL),
                                       (380, 520, 12, TEAL), (2140, 560, 16, CORAL), (160, 380, 16, BERRY), (2380, 420, 18, OCEAN)))
    body = (f'    <rect x="0" y="0" width="{w}" height="{h}" fill="url(#wall)"/>\n' + stripes + stars +
            f'    <rect x="0" y="760" width="{w}" height="320" fill="url(#table)"/>\n'
            f'    <rect x="0" y="752" width="{w}" height="22" fill="#E0A872"/>\n'
            f'    <path d="M0 840 L{w} 840 M0 930 L{w} 930 M0 1020 L{w} 1020" stroke="#C98B5A" stroke-width="4" stroke-opacity="0.35"/>\n'
            + "".join(f'    <circle cx="{x}" cy="{y}" r="{r}" fill="#FFFFFF" fill-opacity="0.45"/>\n'
                      for x, y, r in ((260, 90, 40), (300, 80, 50), (350, 96, 36), (2150, 100, 42), (2200, 86, 54), (2254, 102, 36))))
    write("Backgrounds/StickerBook", w, h, body, grad("wall", "#FFF6E5", "#FFEFD6", 0, 1) + grad("table", "#F6C995", "#E8AE72", 0, 1))


if __name__ == "__main__":
    for draw in (stethoscope, plaster, thermometer, medicine_bottle, first_aid_kit, heart, tooth, capsule,
                 kitten, puppy, bunny, teddy_bear, duckling, frog, owl, fox,
                 gold_star, shooting_star, star_medal, rainbow):
        draw()
    book()
    tab("BoyTab", MINT, DEEPTEAL, "#C98B5A", "#5A3E36")
    tab("GirlTab", "#FFC1B8", "#C0564B", "#8A5A3A", "#2B1D18",
        '    <circle cx="20" cy="18" r="14" fill="#2B1D18"/>\n    <circle cx="76" cy="18" r="14" fill="#2B1D18"/>\n'
        f'    <circle cx="28" cy="26" r="5" fill="{SUN}"/>\n    <circle cx="68" cy="26" r="5" fill="{SUN}"/>\n')
    book_icon()
    buttons()
    tick()
    germ_row()
    clear_icon()
    background()
