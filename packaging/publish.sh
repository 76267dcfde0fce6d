#!/usr/bin/env bash
# Makes the build a player installs: a self-contained linux-x64 folder (the .NET runtime, the native
# Raylib and SQLite libraries, the default settings, the icon, install.sh and uninstall.sh) and a
# .tar.gz of it. Usage: packaging/publish.sh [OUTPUT_FOLDER]   (default artifacts/quillfern-linux-x64)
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
tarball="$(dirname "$out")/quillfern-$version-linux-x64.tar.gz"
tar -czf "$tarball" -C "$(dirname "$out")" "$(basename "$out")"
echo "Built Quillfern $version: $out ($(du -sh "$out" | cut -f1)), $tarball ($(du -h "$tarball" | cut -f1))"
