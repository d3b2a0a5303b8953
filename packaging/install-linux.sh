#!/usr/bin/env bash
# Puts Stillshot into the desktop's menu for this user: a desktop entry and the icon under
# ${XDG_DATA_HOME:-~/.local/share}. The game itself stays in this folder; run the script again after moving it.
# usage: ./install-linux.sh [--uninstall]
# --uninstall removes the entry and the icons again. Settings, log, replays and photos are left in place.
set -euo pipefail

usage() { echo "usage: $0 [--uninstall]"; }
mode=install
case "${1:-}" in
  "") ;;
  --uninstall) mode=uninstall ;;
  -h|--help) usage; exit 0 ;;
  *) usage >&2; exit 2 ;;
esac

if [ -n "${XDG_DATA_HOME:-}" ] && [[ "$XDG_DATA_HOME" == /* ]]; then
  share=$XDG_DATA_HOME
elif [ -n "${HOME:-}" ]; then
  share=$HOME/.local/share
else
  echo "install: neither HOME nor XDG_DATA_HOME is set; cannot tell where your desktop entries live" >&2
  exit 1
fi
apps=$share/applications
icons=$share/icons/hicolor
entry=$apps/stillshot.desktop
sizes="16 32 48 64 128 256"

refresh() {
  # Menus notice the change by themselves; an existing icon cache would hide the new icon until rebuilt.
  if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
  fi
}

if [ "$mode" = uninstall ]; then
  rm -f "$entry"
  for s in $sizes; do rm -f "$icons/${s}x${s}/apps/stillshot.png"; done
  refresh
  echo "Stillshot removed from the desktop menu (its settings stay in ${share}/stillshot)."
  exit 0
fi

here=$(cd "$(dirname "$0")" && pwd)
exe=$here/stillshot
[ -x "$exe" ] || { echo "install: $exe is missing or not executable; run this script from the unpacked game folder" >&2; exit 1; }

# Exec takes a quoted path; inside the quotes ", `, $ and \ are escaped with a backslash, and the entry's
# own string escaping doubles that backslash. A % is written %%.
quoted=$(printf '%s' "$exe" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
# TryExec is a plain string: only the backslash needs escaping.
plain=$(printf '%s' "$exe" | sed -e 's/\\/\\\\/g')
case "$exe" in *$'\n'*) echo "install: the game's folder name holds a line break; move it to a plainer path" >&2; exit 1 ;; esac

mkdir -p "$apps"
for s in $sizes; do
  src=$here/icons/stillshot-$s.png
  [ -f "$src" ] || { echo "install: icon $src is missing" >&2; exit 1; }
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$src" "$icons/${s}x${s}/apps/stillshot.png"
done
tmp=$(mktemp "$apps/.stillshot.desktop.XXXXXX")
cat >"$tmp" <<ENTRY
[Desktop Entry]
Type=Application
Version=1.5
Name=Stillshot
GenericName=Shooter
Comment=Time moves when you move
Exec="$quoted"
TryExec=$plain
Icon=stillshot
Terminal=false
Categories=Game;ActionGame;
StartupWMClass=Stillshot
ENTRY
chmod 644 "$tmp"
mv -f "$tmp" "$entry"
refresh
echo "Stillshot added to the desktop menu: $entry"
