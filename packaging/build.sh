#!/usr/bin/env bash
# Builds the release packages into dist/:
#   dist/stillshot-VERSION-linux-x64.tar.gz, dist/stillshot_VERSION_amd64.deb (where dpkg-deb is found) and
#   dist/stillshot-VERSION-win-x64.zip (and, when asked, osx-arm64).
# usage: packaging/build.sh [linux-x64] [win-x64] [osx-arm64]    (default: linux-x64 win-x64)
# Needs the .NET SDK, tar and zip. The store pages come from StillshotStorePage and StillshotDeveloperPage
# (environment or -p: properties, see Directory.Build.props); unset, the package opens no store page.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
project=src/Stillshot.Desktop/Stillshot.Desktop.csproj

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64)
for t in "${targets[@]}"; do
  case "$t" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "build: unknown target '$t' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
  esac
done
for tool in dotnet tar; do
  command -v "$tool" >/dev/null || { echo "build: '$tool' is not on PATH" >&2; exit 1; }
done
if [[ " ${targets[*]} " == *" win-x64 "* ]] && ! command -v zip >/dev/null; then
  echo "build: 'zip' is not on PATH (needed for the win-x64 package)" >&2; exit 1
fi

version=$(dotnet msbuild "$project" -getProperty:Version)
[ -n "$version" ] || { echo "build: no Version in Directory.Build.props" >&2; exit 1; }
echo "build: stillshot $version, store page '${StillshotStorePage:-}', developer page '${StillshotDeveloperPage:-}' (https only; empty opens nothing)"
stage="$root/dist/stage"
rm -rf "$stage"
mkdir -p "$stage"

publish() { # rid output-folder [extra msbuild arguments]
  local rid=$1 out=$2; shift 2
  echo "build: publishing $rid"
  dotnet publish "$project" -p:PublishProfile="$rid" -p:PublishDir="$out/" "$@" >"$stage/publish-$rid.log" 2>&1 \
    || { cat "$stage/publish-$rid.log" >&2; echo "build: publishing $rid failed" >&2; exit 1; }
}

# The Linux build comes first whatever is asked: it runs here, and draws the icon the other packages carry.
name="stillshot-$version-linux-x64"
publish linux-x64 "$stage/$name"
"$stage/$name/stillshot" --write-icon "$stage/icon" >/dev/null
got=$("$stage/$name/stillshot" --version)
[ "$got" = "stillshot $version" ] || { echo "build: the executable says '$got', expected 'stillshot $version'" >&2; exit 1; }

pack_tar() { # folder-name
  chmod -R u+rwX,go+rX,go-w "$stage/$1"
  tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$root/dist/$1.tar.gz" "$1"
  echo "build: dist/$1.tar.gz"
}

for t in "${targets[@]}"; do
  case "$t" in
    linux-x64)
      mkdir -p "$stage/$name/icons"
      cp "$stage"/icon/stillshot-*.png "$stage/$name/icons/"
      cp packaging/install-linux.sh "$stage/$name/"
      chmod 755 "$stage/$name/install-linux.sh" "$stage/$name/stillshot"
      pack_tar "$name"
      if command -v dpkg-deb >/dev/null; then
        packaging/make-deb.sh "$stage/$name" "$stage/icon" "$version" "$root/dist/stillshot_${version}_amd64.deb"
      else
        echo "build: no dpkg-deb here, so no .deb"
      fi
      ;;
    win-x64)
      wname="stillshot-$version-win-x64"
      publish win-x64 "$stage/$wname" -p:StillshotIcon="$stage/icon/stillshot.ico"
      rm -f "$root/dist/$wname.zip"
      (cd "$stage" && zip -qr -X "$root/dist/$wname.zip" "$wname")
      echo "build: dist/$wname.zip"
      ;;
    osx-arm64)
      # Not signed: the player signs it once on the Mac (codesign -s -) and allows it in the security settings.
      oname="stillshot-$version-osx-arm64"
      publish osx-arm64 "$stage/$oname"
      cp "$stage/icon/stillshot.png" "$stage/$oname/"
      pack_tar "$oname"
      ;;
  esac
done
rm -rf "$stage"
