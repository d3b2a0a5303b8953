#!/usr/bin/env bash
# Unpacks the linux-x64 package and runs it the way a player's machine would: a bare environment
# (env -i PATH=/usr/bin:/bin) and, where this user may make a private mount namespace, with the .NET
# installation hidden, so nothing but the package itself can be used.
# usage: packaging/check-package.sh [dist/stillshot-VERSION-linux-x64.tar.gz]   (default: this version's)
set -euo pipefail
archive=${1:-}
[ -z "$archive" ] || archive=$(realpath -m -- "$archive")
cd "$(dirname "$0")/.."

if [ -z "$archive" ] && command -v dotnet >/dev/null 2>&1; then
  archive=dist/stillshot-$(dotnet msbuild src/Stillshot.Desktop/Stillshot.Desktop.csproj -getProperty:Version)-linux-x64.tar.gz
fi
[ -n "$archive" ] || { echo "usage: $0 dist/stillshot-VERSION-linux-x64.tar.gz" >&2; exit 2; }
[ -f "$archive" ] || { echo "check: $archive does not exist; run packaging/build.sh first" >&2; exit 1; }
name=$(basename "$archive" .tar.gz)
version=${name#stillshot-}
version=${version%-linux-x64}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
game=$work/$name
data=$work/data
mkdir -p "$work/empty"

hide=""
if command -v dotnet >/dev/null 2>&1 && command -v unshare >/dev/null 2>&1 && unshare -m true 2>/dev/null; then
  hide=$(dirname "$(readlink -f "$(command -v dotnet)")")
fi
bare() { # command...: run with a bare environment, the .NET installation out of sight when possible
  if [ -n "$hide" ]; then
    unshare -m sh -c 'mount --bind "$1" "$2" && shift 2 && exec env -i PATH=/usr/bin:/bin "$@"' sh "$work/empty" "$hide" "$@"
  else
    env -i PATH=/usr/bin:/bin "$@"
  fi
}
fail() { echo "check: $*" >&2; exit 1; }
ms() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }

echo "check: $archive ($(du -k "$archive" | cut -f1) KiB)${hide:+, .NET hidden}"
[ -z "$hide" ] || ! bare sh -c 'command -v dotnet' >/dev/null || fail "dotnet is still reachable"

t=$(date +%s%N)
got=$(bare "$game/stillshot" --version) || fail "--version failed"
echo "check: --version in $(ms "$t") ms"
[ "$got" = "stillshot $version" ] || fail "--version printed '$got', expected 'stillshot $version'"

t=$(date +%s%N)
bare "$game/stillshot" --headless --seconds 2 --data-dir "$data" || fail "--headless --seconds 2 exited $?"
echo "check: --headless --seconds 2 in $(ms "$t") ms"
head -n 1 "$data/stillshot.log" | grep -q "stillshot $version start" || fail "the log's first line has no version"

# The bot plays a match and the next start reads the settings it saved: the JSON and reflection paths.
stats=$(bare "$game/stillshot" --headless --bot --seconds 30 --seed 3 --stats --data-dir "$data") || fail "the bot run failed"
case "$stats" in '{"frames":'*'"exceptions":0,'*) ;; *) fail "unexpected stats: $stats" ;; esac
bare "$game/stillshot" --headless --seconds 1 --data-dir "$data" || fail "the second start failed"
printf 'press HeroesButton\nwait 0.5\ndump %s\nquit\n' "$work/dump.json" >"$work/script.txt"
bare "$game/stillshot" --headless --script "$work/script.txt" --data-dir "$data" || fail "the script run failed"
grep -q '"selectedHeroId"' "$work/dump.json" || fail "the script's dump has no game values"
! grep -q " error: " "$data/stillshot.log" || { grep " error: " "$data/stillshot.log" >&2; fail "the log holds errors"; }

if command -v xvfb-run >/dev/null 2>&1; then
  t=$(date +%s%N)
  bare xvfb-run -a -s "-screen 0 1280x720x24" "$game/stillshot" --screenshot "$work/menu.png" --data-dir "$data" 2>/dev/null \
    || fail "the windowed screenshot run failed"
  echo "check: --screenshot under Xvfb in $(ms "$t") ms"
  [ "$(stat -c %s "$work/menu.png")" -gt 10000 ] || fail "the screenshot is nearly empty"
fi
echo "check: the package runs"
