#!/usr/bin/env bash
# Starts the Linux package as a person would: unpacked into a new folder (with an awkward name), added to a
# throw-away application menu by its install.sh, and run by the menu entry's command. Every screen opens once by
# --template, and the whole game is played through one round by --autoplay. A run fails on a non-zero exit, an error
# in its log, a picture with nothing drawn, or a round that does not finish.
# Usage: tools/smoke-package.sh artifacts/packages/WardPals-VERSION-linux-x64.tar.gz
set -euo pipefail
package=$(realpath "${1:?usage: tools/smoke-package.sh WardPals-VERSION-linux-x64.tar.gz}")
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" "$0" "$@"; fi

work=$(mktemp -d "${TMPDIR:-/tmp}/wardpals smoke.XXXXXX")
trap 'rm -rf "$work"' EXIT
trap 'echo "smoke: stopped by a failing command at line $LINENO" >&2' ERR
fail() { echo "smoke: $*" >&2; exit 1; }

# Quotes, a dollar and a percent sign: each needs its own escape in a desktop entry's command.
folder="$work/"'new "folder" $x 100%'
mkdir "$folder"
tar xzf "$package" -C "$folder"
top="$folder/WardPals"
XDG_DATA_HOME="$work/share" "$top/install.sh"
entry="$work/share/applications/com.tidemarkworks.wardpals.desktop"
[ -f "$entry" ] || fail "install.sh made no desktop entry"
if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$entry" || fail "the desktop entry is not valid"
else echo "smoke: desktop-file-validate is missing; the entry is not validated"; fi
for size in 16 24 32 48 64 128 256 512; do
  [ -f "$work/share/icons/hicolor/${size}x${size}/apps/com.tidemarkworks.wardpals.png" ] || fail "no ${size}x${size} icon installed"
done
# The entry's command, unquoted as a desktop would: the outer quotes, then the escapes.
exec_value=$(sed -n 's/^Exec=//p' "$entry")
program=$(printf '%s' "$exec_value" | sed -e 's/^"//' -e 's/"$//' -e 's/\\\\/\\/g' -e 's/\\\(.\)/\1/g' -e 's/%%/%/g')
[ "$program" = "$top/WardPals.Desktop" ] || fail "the desktop entry runs '$program', not the unpacked program"

# Every screen and treatment room: the templates under Screens/ and Minigames/.
screens=$(cd "$top/content/templates" && ls Screens/*.json Minigames/*.json 2>/dev/null | sed 's/\.json$//' || true)
[ -n "$screens" ] || fail "no screen templates in the package's content"

# name, seconds of game time, options... One window at a time: without a window manager only one has the focus,
# and a game without it waits, as it does in the background. A run that hangs is stopped two minutes late.
run() {
  local name=$1 seconds=$2; shift 2
  set +e
  timeout $((seconds + 120)) "$program" --size 1280x720 --mute --data-dir "$work/data-$name" --cache-dir "$work/cache" \
    --screenshot "$work/$name.png" --screenshot-after $((seconds - 1)) --exit-after "$seconds" "$@" > "$work/$name.log" 2>&1
  echo $? > "$work/$name.rc"
  set -e
}

judge() {
  local name=$1
  local rc; rc=$(cat "$work/$name.rc")
  [ "$rc" = 0 ] || { tail -20 "$work/$name.log" >&2; fail "$name: exit code $rc"; }
  if grep -E '^\[Error\]|Unhandled exception' "$work/$name.log" >&2; then fail "$name: errors in the log"; fi
  # A drawn screen is hundreds of KiB of PNG; an empty or failed frame compresses to a few.
  local bytes; bytes=$(stat -c %s "$work/$name.png" 2>/dev/null || echo 0)
  [ "$bytes" -gt 100000 ] || fail "$name: the picture holds nothing drawn ($bytes bytes)"
  echo "smoke: $name ok"
}

for screen in $screens; do
  name=${screen//\//-}
  run "$name" 4 --template "$screen"
  judge "$name"
done
# A round (both patients through the four treatments) takes about three minutes of game time; four leave room.
run autoplay 240 --autoplay --seed 0
judge autoplay
grep -q "autoplay: round 1 played" "$work/autoplay.log" || { grep autoplay "$work/autoplay.log" | tail -5 >&2; fail "autoplay: the round did not finish"; }
if grep "nothing has moved on" "$work/autoplay.log" >&2; then fail "autoplay: the player got stuck"; fi
grep -q '"GDPR": 1' "$work/data-autoplay/preferences.json" || fail "autoplay: the consent was not stored"
finished=$(grep -c '"minigame_finished"' "$work/data-autoplay/analytics.jsonl" || true)
[ "$finished" -ge 8 ] || fail "autoplay: $finished treatments finished, not 8"
ls "$work/data-autoplay/logs/"WardPals-*.log >/dev/null || fail "autoplay: no log file"
echo "smoke: the packaged game opened every screen and played a round ($finished treatments finished)"
