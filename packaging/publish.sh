#!/usr/bin/env bash
# Makes the build a player installs: a self-contained linux-x64 folder (the .NET runtime, the native
# Raylib and SQLite libraries, the default settings, the icon, the launcher entry and AppStream
# metadata, install.sh and uninstall.sh) and a .tar.gz of it; packaging/deb.sh makes the Debian
# package from the same folder. The metadata's screenshot is taken of the game itself, playing, where
# xvfb-run is installed; QUILLFERN_SCREENSHOT_BASE names where it is published.
# Usage: packaging/publish.sh [OUTPUT_FOLDER]   (default artifacts/quillfern-linux-x64)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/artifacts/quillfern-linux-x64}
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# ReadyToRun compiles the game ahead of time, so a start does not wait for the JIT.
dotnet publish "$root/src/Quillfern/Quillfern.csproj" -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v q -nologo

for size in 256 128 64 48 32; do
  "$out/Quillfern" icon --size "$size" --out "$out/icons/${size}x${size}/quillfern.png" >/dev/null
done
cp "$out/icons/128x128/quillfern.png" "$out/quillfern.png"
install -m 0755 "$root/packaging/install.sh" "$root/packaging/uninstall.sh" "$out/"

version=$("$out/Quillfern" --version 2>/dev/null | head -n 1)
version=${version%%+*}

# The launcher entry's template (install.sh and deb.sh fill in the command) and the AppStream metadata.
mkdir -p "$out/packaging" "$out/screenshots"
install -m 0644 "$root/packaging/quillfern.desktop" "$out/packaging/quillfern.desktop"
shot="$out/screenshots/quillfern-1.png" width=540 height=960
if command -v xvfb-run >/dev/null; then
  scratch=$(mktemp -d)
  # The autopilot claims the day's gift and plays: the picture is of a level under way.
  if xvfb-run -a -s "-screen 0 1280x1024x24" "$out/Quillfern" --data-dir "$scratch/data" --autoplay --frames 600 \
       --screenshot "$scratch/shot.png" >/dev/null 2>&1 && [[ -s "$scratch/shot.png" ]]; then
    cp "$scratch/shot.png" "$shot"
    size=$(od -An -j16 -N8 -tx1 "$shot" | tr -d ' \n')
    width=$((16#${size:0:8})) height=$((16#${size:8:8}))
  else
    echo "publish.sh: the game could not take its screenshot; the metadata names it all the same." >&2
  fi
  rm -rf -- "$scratch"
else
  echo "publish.sh: no xvfb-run, so no screenshot (Debian package xvfb); the metadata names it all the same." >&2
fi
base=${QUILLFERN_SCREENSHOT_BASE:-https://quillfern.blogspot.com/screenshots}
released=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)
sed -e "s|@VERSION@|$version|g" -e "s|@DATE@|$released|g" -e "s|@SCREENSHOT@|${base%/}/quillfern-1.png|g" \
    -e "s|@WIDTH@|$width|g" -e "s|@HEIGHT@|$height|g" -e '/<!-- Filled in by/d' \
    "$root/packaging/com.quillfern.game.metainfo.xml" > "$out/packaging/com.quillfern.game.metainfo.xml"
tarball="$(dirname "$out")/quillfern-$version-linux-x64.tar.gz"
tar -czf "$tarball" -C "$(dirname "$out")" "$(basename "$out")"
echo "Built Quillfern $version: $out ($(du -sh "$out" | cut -f1)), $tarball ($(du -h "$tarball" | cut -f1))"
