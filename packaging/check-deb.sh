#!/usr/bin/env bash
# Installs the Debian package with apt, plays it from /usr/bin the way a player would (a fresh HOME, so the data
# folder is the default one), then purges it and checks that none of its files is left. Needs root; refuses to
# touch a stillshot that was installed before it ran.
# usage: packaging/check-deb.sh [dist/stillshot_VERSION_amd64.deb]   (default: this version's)
set -euo pipefail
deb=${1:-}
[ -z "$deb" ] || deb=$(realpath -m -- "$deb")
cd "$(dirname "$0")/.."

if [ -z "$deb" ] && command -v dotnet >/dev/null 2>&1; then
  deb=$PWD/dist/stillshot_$(dotnet msbuild src/Stillshot.Desktop/Stillshot.Desktop.csproj -getProperty:Version)_amd64.deb
fi
[ -n "$deb" ] || { echo "usage: $0 dist/stillshot_VERSION_amd64.deb" >&2; exit 2; }
[ -f "$deb" ] || { echo "check-deb: $deb does not exist; run packaging/build.sh first" >&2; exit 1; }
fail() { echo "check-deb: $*" >&2; exit 1; }
ms() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }
[ "$(id -u)" -eq 0 ] || fail "installing a package needs root"
if dpkg-query -W -f='${Status}' stillshot 2>/dev/null | grep -q "installed"; then
  fail "a stillshot package is already installed; remove it first (apt-get remove stillshot)"
fi
version=$(dpkg-deb -f "$deb" Version)

echo "check-deb: $deb ($(du -k "$deb" | cut -f1) KiB, $(dpkg-deb -f "$deb" Installed-Size) KiB installed)"
echo "check-deb: Depends: $(dpkg-deb -f "$deb" Depends)"
listing=$(dpkg-deb -c "$deb" | awk '{print $NF}' | sed 's|^\./|/|')
for f in /usr/bin/stillshot /usr/lib/stillshot/stillshot /usr/share/applications/stillshot.desktop \
         /usr/share/icons/hicolor/256x256/apps/stillshot.png /usr/share/doc/stillshot/copyright; do
  grep -qx -- "$f" <<<"$listing" || fail "the package has no $f"
done
! dpkg-deb -c "$deb" | awk '{print $2}' | grep -qv '^root/root$' || fail "files in the package not owned by root"
if command -v lintian >/dev/null 2>&1; then
  # Errors fail the check; warnings are printed for whoever reads the log.
  lintian --tag-display-limit 0 "$deb" || fail "lintian found errors"
fi

work=$(mktemp -d)
installed=""
cleanup() {
  [ -z "$installed" ] || DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=600 purge -y stillshot >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

# apt waits for another apt that holds the lock (an unattended upgrade, say) rather than failing at once.
t=$(date +%s%N)
DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=600 install -y --no-install-recommends "$deb" >"$work/apt-install.txt" 2>&1 \
  || { cat "$work/apt-install.txt" >&2; fail "apt-get install failed"; }
installed=1
echo "check-deb: apt-get install in $(ms "$t") ms"
dpkg -L stillshot >"$work/files"
[ "$(command -v stillshot)" = /usr/bin/stillshot ] || fail "stillshot on PATH is '$(command -v stillshot)', not /usr/bin/stillshot"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate /usr/share/applications/stillshot.desktop || fail "the desktop entry does not validate"
fi

home=$work/home
mkdir -p "$home"
player() { env -i PATH=/usr/bin:/bin HOME="$home" "$@"; }
t=$(date +%s%N)
got=$(player stillshot --version) || fail "stillshot --version failed"
echo "check-deb: /usr/bin/stillshot --version in $(ms "$t") ms"
[ "$got" = "stillshot $version" ] || fail "--version printed '$got', expected 'stillshot $version'"
t=$(date +%s%N)
stats=$(player stillshot --headless --bot --seconds 30 --seed 3 --stats) || fail "the bot run failed"
echo "check-deb: /usr/bin/stillshot --headless --bot --seconds 30 --stats in $(ms "$t") ms"
case "$stats" in '{"frames":'*'"exceptions":0,'*) ;; *) fail "unexpected stats: $stats" ;; esac
data=$home/.local/share/stillshot
[ -f "$data/gamesettings.json" ] || fail "no settings file in $data"
if command -v xvfb-run >/dev/null 2>&1; then
  t=$(date +%s%N)
  player xvfb-run -a -s "-screen 0 1280x720x24" stillshot --screenshot "$work/menu.png" --frames 30 >/dev/null 2>&1 \
    || fail "the windowed screenshot run failed"
  echo "check-deb: /usr/bin/stillshot --screenshot under Xvfb in $(ms "$t") ms ($(stat -c %s "$work/menu.png") bytes)"
  [ "$(stat -c %s "$work/menu.png")" -gt 10000 ] || fail "the screenshot is nearly empty"
  if command -v python3 >/dev/null 2>&1; then
    edges=$(python3 packaging/png-edges.py "$work/menu.png") || fail "the screenshot has $edges"
  fi
fi
! grep -q " error: " "$data/stillshot.log" || { grep " error: " "$data/stillshot.log" >&2; fail "the log holds errors"; }

t=$(date +%s%N)
DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=600 purge -y stillshot >"$work/apt-purge.txt" 2>&1 \
  || { cat "$work/apt-purge.txt" >&2; fail "apt-get purge failed"; }
installed=""
echo "check-deb: apt-get purge in $(ms "$t") ms"
! dpkg-query -W -f='${Status}' stillshot 2>/dev/null | grep -q "installed" || fail "dpkg still lists stillshot"
left=()
while IFS= read -r f; do
  # Folders shared with other packages (/usr/share/icons/...) stay; the package's own files and folders go.
  if [ -d "$f" ] && [ ! -L "$f" ]; then
    case "$f" in /usr/lib/stillshot|/usr/share/doc/stillshot) left+=("$f") ;; esac
  elif [ -e "$f" ] || [ -L "$f" ]; then
    left+=("$f")
  fi
done <"$work/files"
[ ${#left[@]} -eq 0 ] || fail "left behind after purge: ${left[*]}"
echo "check-deb: the package installs, runs from /usr/bin and purges without a trace"
