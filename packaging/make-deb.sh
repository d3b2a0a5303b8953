#!/usr/bin/env bash
# Makes the Debian package from a published linux-x64 folder: the game in /usr/lib/stillshot, a launcher in
# /usr/bin, the desktop entry and icons under /usr/share, the copyright file under /usr/share/doc/stillshot.
# Built with dpkg-deb alone (nothing is fetched). Called by packaging/build.sh.
# usage: packaging/make-deb.sh GAME-FOLDER ICON-FOLDER VERSION OUTPUT.deb
set -euo pipefail
[ $# -eq 4 ] || { echo "usage: $0 GAME-FOLDER ICON-FOLDER VERSION OUTPUT.deb" >&2; exit 2; }
game=$1 icons=$2 version=$3 out=$4
here=$(cd "$(dirname "$0")" && pwd)
command -v dpkg-deb >/dev/null || { echo "make-deb: 'dpkg-deb' is not on PATH" >&2; exit 1; }
[ -x "$game/stillshot" ] || { echo "make-deb: $game/stillshot is missing" >&2; exit 1; }
# Debian versions start with a digit and hold no hyphen here (the package is native).
[[ "$version" =~ ^[0-9][0-9A-Za-z.+~]*$ ]] || { echo "make-deb: '$version' is not usable as a Debian version" >&2; exit 1; }

root=$(mktemp -d)
chmod 755 "$root"
trap 'rm -rf "$root"' EXIT
install -d -m 755 "$root/DEBIAN" "$root/usr/bin" "$root/usr/lib/stillshot" "$root/usr/share/applications" \
  "$root/usr/share/doc/stillshot"
install -m 755 "$game/stillshot" "$root/usr/lib/stillshot/stillshot"
for lib in "$game"/*.so; do
  install -m 644 "$lib" "$root/usr/lib/stillshot/"
  # raylib comes with its symbols; the executable must not be stripped (its assemblies ride at its end).
  if command -v strip >/dev/null; then strip --strip-unneeded "$root/usr/lib/stillshot/$(basename "$lib")"; fi
done

# A script, not a link: the game finds raylib beside the real executable whatever the link resolution does.
cat >"$root/usr/bin/stillshot" <<'LAUNCHER'
#!/bin/sh
exec /usr/lib/stillshot/stillshot "$@"
LAUNCHER
chmod 755 "$root/usr/bin/stillshot"

cat >"$root/usr/share/applications/stillshot.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Version=1.4
Name=Stillshot
GenericName=Shooter
Comment=Time moves when you move
Exec=stillshot
TryExec=stillshot
Icon=stillshot
Terminal=false
Categories=Game;ActionGame;
Keywords=shooter;third-person;
StartupWMClass=Stillshot
ENTRY
chmod 644 "$root/usr/share/applications/stillshot.desktop"

for s in 16 32 48 64 128 256; do
  [ -f "$icons/stillshot-$s.png" ] || { echo "make-deb: icon $icons/stillshot-$s.png is missing" >&2; exit 1; }
  install -D -m 644 "$icons/stillshot-$s.png" "$root/usr/share/icons/hicolor/${s}x${s}/apps/stillshot.png"
done

# The manual page is the game's own --help, so the two never disagree.
help=$("$game/stillshot" --help) || { echo "make-deb: $game/stillshot --help failed" >&2; exit 1; }
install -d -m 755 "$root/usr/share/man/man6"
{
  echo ".TH STILLSHOT 6 \"$(date -u -d "@${SOURCE_DATE_EPOCH:-$(date +%s)}" +%Y-%m-%d)\" \"stillshot $version\" \"Games\""
  echo ".SH NAME"
  echo "stillshot \\- third-person shooter where time moves only when you move"
  echo ".SH OPTIONS"
  echo ".nf"
  # Backslashes written as \e, and a line starting with a dot or a quote kept from being read as a request.
  printf '%s\n' "$help" | sed -e 's/\\/\\e/g' -e "s/^\([.']\)/\\\\\&\1/"
  echo ".fi"
  echo ".SH FILES"
  echo "Settings, log, replays and photos: \\fI\$XDG_DATA_HOME/stillshot\\fR, else \\fI~/.local/share/stillshot\\fR."
} | gzip -9n >"$root/usr/share/man/man6/stillshot.6.gz"
chmod 644 "$root/usr/share/man/man6/stillshot.6.gz"

install -m 644 "$here/deb/copyright" "$root/usr/share/doc/stillshot/copyright"
install -D -m 644 "$here/deb/lintian-overrides" "$root/usr/share/lintian/overrides/stillshot"
# Debian wants a changelog in every package; one entry for the release, dated by the build.
{
  echo "stillshot ($version) unstable; urgency=medium"
  echo
  echo "  * Release $version."
  echo
  echo " -- Stillshot developers <packages@stillshot.invalid>  $(date -R -u -d "@${SOURCE_DATE_EPOCH:-$(date +%s)}")"
} | gzip -9n >"$root/usr/share/doc/stillshot/changelog.gz"
chmod 644 "$root/usr/share/doc/stillshot/changelog.gz"

# What the self-contained runtime and raylib open: the C and C++ runtimes, X11 and its extensions that GLFW
# loads, OpenGL through the system's driver, ALSA for sound. Bookworm's names; later releases provide them.
size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<CONTROL
Package: stillshot
Version: $version
Architecture: amd64
Maintainer: Stillshot developers <packages@stillshot.invalid>
Installed-Size: $size
Depends: libc6 (>= 2.35), libgcc-s1, libstdc++6 (>= 6), libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libxext6, libasound2
Recommends: fonts-dejavu-core, libgl1-mesa-dri
Section: games
Priority: optional
Description: third-person shooter where time moves only when you move
 Stillshot is a single-player third-person shooter: while the hero stands
 still, time nearly stops; it runs while the hero moves or just after a shot.
 Settings, log, replays and photos are kept in ~/.local/share/stillshot.
CONTROL
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

dpkg-deb --root-owner-group -Zxz --build "$root" "$out" >/dev/null
echo "build: dist/$(basename "$out") ($(du -k "$out" | cut -f1) KiB)"
