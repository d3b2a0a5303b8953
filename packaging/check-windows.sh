#!/usr/bin/env bash
# Unpacks the win-x64 zip and starts the game under Wine the way a Windows player's copy would run: a private
# Wine prefix made for this run (and removed after), the data folder left at its default, %APPDATA%\Stillshot.
# Checks --version, a headless bot match (--stats, no exceptions), the settings file it saved read back by the
# next start, and a windowed screenshot under Xvfb.
# usage: packaging/check-windows.sh [dist/stillshot-VERSION-win-x64.zip]   (default: this version's)
# Needs unzip and Wine (Debian's wine64); xvfb-run for the windowed part. STILLSHOT_KEEP_SHOT=FILE keeps a copy
# of the windowed screenshot.
set -euo pipefail
archive=${1:-}
[ -z "$archive" ] || archive=$(realpath -m -- "$archive")
cd "$(dirname "$0")/.."

if [ -z "$archive" ] && command -v dotnet >/dev/null 2>&1; then
  archive=dist/stillshot-$(dotnet msbuild src/Stillshot.Desktop/Stillshot.Desktop.csproj -getProperty:Version)-win-x64.zip
fi
[ -n "$archive" ] || { echo "usage: $0 dist/stillshot-VERSION-win-x64.zip" >&2; exit 2; }
[ -f "$archive" ] || { echo "check-windows: $archive does not exist; run packaging/build.sh first" >&2; exit 1; }
name=$(basename "$archive" .zip)
version=${name#stillshot-}
version=${version%-win-x64}

fail() { echo "check-windows: $*" >&2; exit 1; }
ms() { echo $(( ($(date +%s%N) - $1) / 1000000 )); }

# Debian puts the 64-bit loader outside PATH; other systems name it wine64 or just wine.
wine=""
for w in /usr/lib/wine/wine64 "$(command -v wine64 || true)" "$(command -v wine || true)"; do
  if [ -n "$w" ] && [ -x "$w" ]; then wine=$w; break; fi
done
[ -n "$wine" ] || fail "Wine is not installed (Debian: apt-get install wine64)"
server=$(dirname "$wine")/wineserver
[ -x "$server" ] || server=$(command -v wineserver || true)
[ -n "$server" ] || fail "Wine's wineserver is not installed"
command -v unzip >/dev/null || fail "'unzip' is not on PATH"

work=$(mktemp -d)
export WINEPREFIX=$work/prefix WINEDEBUG=${WINEDEBUG:--all}
cleanup() {
  # Only this prefix's server: other Wine users on the machine keep theirs.
  "$server" -k 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
unzip -q "$archive" -d "$work"
game=$work/$name
[ -f "$game/stillshot.exe" ] || fail "the zip has no $name/stillshot.exe"
if command -v wrestool >/dev/null 2>&1; then
  wrestool -l "$game/stillshot.exe" | grep -q "type=group_icon" || fail "stillshot.exe carries no icon"
fi
winpath() { printf 'Z:%s' "${1//\//\\}"; }
# Console output comes through Wine with CR LF line ends.
run() { (cd "$game" && "$wine" ./stillshot.exe "$@") | tr -d '\r'; return "${PIPESTATUS[0]}"; }

echo "check-windows: $archive ($(du -k "$archive" | cut -f1) KiB zipped, $(du -sk "$game" | cut -f1) KiB unpacked: $(cd "$game" && ls | tr '\n' ' '))"
t=$(date +%s%N)
# No display and no Mono or Gecko: a new prefix would otherwise offer to download them, in a dialog that waits.
env -u DISPLAY -u WAYLAND_DISPLAY WINEDLLOVERRIDES="mscoree,mshtml=" "$wine" wineboot -i >/dev/null 2>&1 \
  || fail "wineboot could not make the prefix"
"$server" -w 2>/dev/null || true
echo "check-windows: $("$wine" --version 2>/dev/null || echo Wine), prefix made in $(ms "$t") ms"
appdata=$(find "$WINEPREFIX/drive_c/users" -mindepth 3 -maxdepth 3 -path '*/AppData/Roaming' -not -path '*/Public/*' | head -n 1)
[ -n "$appdata" ] || fail "the prefix has no user's AppData\\Roaming"
data=$appdata/Stillshot

t=$(date +%s%N)
got=$(run --version) || fail "--version failed"
echo "check-windows: --version in $(ms "$t") ms"
[ "$got" = "stillshot $version" ] || fail "--version printed '$got', expected 'stillshot $version'"

t=$(date +%s%N)
stats=$(run --headless --bot --seconds 30 --seed 3 --stats) || fail "the bot run failed"
echo "check-windows: --headless --bot --seconds 30 --stats in $(ms "$t") ms"
case "$stats" in '{"frames":'*'"exceptions":0,'*) ;; *) fail "unexpected stats: $stats" ;; esac
[ -f "$data/gamesettings.json" ] || fail "no settings file in %APPDATA%\\Stillshot ($data)"
head -n 1 "$data/stillshot.log" | grep -q "stillshot $version start" || fail "the log's first line has no version"

# The file the game saved, with its points set to a number no start makes by itself, must be what the next
# start reads: that proves the path both ways, whatever a bot happens to earn.
planted=4321
sed -i -E "s/^( *\"Points\": *)[0-9]+/\1$planted/" "$data/gamesettings.json"
grep -q "\"Points\": $planted," "$data/gamesettings.json" || fail "the saved settings have no Points: $(tr -d '\n' <"$data/gamesettings.json")"
printf 'wait 0.5\ndump %s\nquit\n' "$(winpath "$work/dump.json")" >"$work/script.txt"
run --headless --script "$(winpath "$work/script.txt")" >/dev/null || fail "the script run failed"
grep -q "\"points\": $planted," "$work/dump.json" || fail "the next start did not read back the saved file: $(tr -d '\n' <"$work/dump.json" | head -c 200)"
printf 'check-windows: %%APPDATA%%\\Stillshot\\gamesettings.json written by the game, read back by the next start\n'
! grep -q " error: " "$data/stillshot.log" || { grep " error: " "$data/stillshot.log" >&2; fail "the log holds errors"; }

if command -v xvfb-run >/dev/null 2>&1; then
  # The prefix's server lingers a few seconds after the last program; one started by the runs above, with no
  # display, would leave the window no driver (Wine says so, then InitWindow crashes). Let it end first.
  "$server" -w 2>/dev/null || true
  # A screen larger than the window, as on a desktop: on one just the window's size Wine keeps the title bar on
  # the screen and pushes the window's top rows off it.
  t=$(date +%s%N)
  (cd "$game" && xvfb-run -a -s "-screen 0 1920x1080x24" "$wine" ./stillshot.exe \
      --screenshot "$(winpath "$work/menu.png")" --frames 60 >"$work/windowed.txt" 2>&1) || { tail -n 20 "$work/windowed.txt" >&2; fail "the windowed screenshot run failed"; }
  size=$(stat -c %s "$work/menu.png" 2>/dev/null || echo 0)
  echo "check-windows: --screenshot under Xvfb in $(ms "$t") ms ($size bytes)"
  [ "$size" -gt 10000 ] || fail "the screenshot is nearly empty"
  # A window Wine placed partly off the screen, or a drawable smaller than the window, leaves a black band.
  if command -v python3 >/dev/null 2>&1; then
    edges=$(python3 packaging/png-edges.py "$work/menu.png") || fail "the screenshot has $edges"
  fi
  grep -q "GL renderer ready" "$data/stillshot.log" || fail "the windowed run's log has no renderer line"
  if [ -n "${STILLSHOT_KEEP_SHOT:-}" ]; then cp "$work/menu.png" "$STILLSHOT_KEEP_SHOT"; fi
fi
echo "check-windows: the Windows package runs under Wine"
