#!/usr/bin/env bash
# Checks every SVG under content/art against the rules the desktop rasteriser relies on:
# self-contained files, no text/images/scripts/CSS/filters, and a native size that matches the viewBox.
# Usage: tools/art-check.sh [art-folder]   (exit 1 and one line per problem when anything fails)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
art="${1:-$here/../content/art}"

if [[ ! -d "$art" ]]; then
    echo "art-check: no art folder at $art" >&2
    exit 1
fi

python3 - "$art" <<'PY'
import os, re, sys
import xml.etree.ElementTree as ET

root = sys.argv[1]
problems = []
count = 0

# (pattern, message) pairs checked on the raw text, so comments and odd spacing cannot hide them
BANNED = [
    (re.compile(r"<\s*(?:\w+:)?text\b", re.I), "has <text> (words belong to the game's labels)"),
    (re.compile(r"<\s*(?:\w+:)?image\b", re.I), "has <image> (no embedded or linked bitmaps)"),
    (re.compile(r"<\s*(?:\w+:)?script\b", re.I), "has <script>"),
    (re.compile(r"<\s*(?:\w+:)?style\b", re.I), "has a <style> block (use presentation attributes)"),
    (re.compile(r"\bfilter\s*=", re.I), "uses filter= (draw soft shadows as shapes)"),
    (re.compile(r"\bfilter\s*:", re.I), "uses a filter in a style attribute"),
]
HREF = re.compile(r"""\b(?:xlink:)?href\s*=\s*(["'])(.*?)\1""", re.I | re.S)
URL = re.compile(r"""url\(\s*['"]?([^)'"]*)""", re.I)
NUM = r"[+-]?(?:\d+\.?\d*|\.\d+)"

def number(value):
    if value is None or not re.fullmatch(NUM, value.strip()):
        return None
    return float(value)

for folder, _, files in os.walk(root):
    for name in sorted(files):
        if not name.lower().endswith(".svg"):
            continue
        count += 1
        path = os.path.join(folder, name)
        rel = os.path.relpath(path, root)
        try:
            with open(path, encoding="utf-8") as f:
                text = f.read()
        except (OSError, UnicodeDecodeError) as e:
            problems.append(f"{rel}: cannot be read as UTF-8 ({e})")
            continue

        for pattern, message in BANNED:
            if pattern.search(text):
                problems.append(f"{rel}: {message}")
        for _, target in HREF.findall(text):
            if not target.strip().startswith("#"):
                problems.append(f"{rel}: href to '{target.strip()}' (only '#id' inside the file is allowed)")
        for target in URL.findall(text):
            if not target.strip().startswith("#"):
                problems.append(f"{rel}: url({target.strip()}) points outside the file")

        try:
            svg = ET.fromstring(text)
        except ET.ParseError as e:
            problems.append(f"{rel}: not well-formed XML ({e})")
            continue
        if not svg.tag.endswith("svg"):
            problems.append(f"{rel}: root element is <{svg.tag}>, not <svg>")
            continue

        w, h = number(svg.get("width")), number(svg.get("height"))
        vb = svg.get("viewBox")
        if w is None or h is None:
            problems.append(f"{rel}: width/height must be plain numbers in design units "
                            f"(got width={svg.get('width')!r} height={svg.get('height')!r})")
            continue
        if vb is None:
            problems.append(f"{rel}: no viewBox")
            continue
        parts = re.split(r"[\s,]+", vb.strip())
        nums = [number(p) for p in parts]
        if len(nums) != 4 or any(n is None for n in nums):
            problems.append(f"{rel}: viewBox '{vb}' is not four numbers")
            continue
        if nums[0] != 0 or nums[1] != 0 or nums[2] != w or nums[3] != h:
            problems.append(f"{rel}: viewBox '{vb}' does not match width={svg.get('width')} height={svg.get('height')} "
                            f"(expected '0 0 {svg.get('width')} {svg.get('height')}')")

for p in problems:
    print(p)
if problems:
    print(f"art-check: {len(problems)} problem(s) in {count} SVG file(s)", file=sys.stderr)
    sys.exit(1)
print(f"art-check: {count} SVG file(s) OK")
PY
