#!/bin/sh
# Adds Ward Pals to this user's application menu, started from this folder (only the menu entry and its icons are
# copied). Run it again after moving the folder; "./install.sh --remove" takes the entry away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
id=com.tidemarkworks.wardpals
entry="$data/applications/$id.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for icon in "$data"/icons/hicolor/*/apps/$id.png; do [ -e "$icon" ] && rm -f "$icon"; done
  echo "Ward Pals is no longer in the application menu."
  exit 0
fi

case "$here" in *"
"*) echo "install.sh: the folder's name holds a line break; move it to a plainer name first" >&2; exit 1 ;; esac
# The command is quoted as desktop entries ask (\ " \` \$ escaped, then every \ doubled; % doubled), so any folder
# name works, spaces and all.
quote() { printf '%s' "$1" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g' -e 's/%/%%/g'; }
exec_line="Exec=\"$(quote "$here/WardPals.Desktop")\""

mkdir -p "$data/applications"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf '%s\n' "$exec_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/$id.desktop" > "$entry.part"
mv "$entry.part" "$entry"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/$id.png" "$data/icons/hicolor/$size/apps/$id.png"
done
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
echo "Ward Pals is in the application menu ($entry)."
