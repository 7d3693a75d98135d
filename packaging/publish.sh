#!/usr/bin/env bash
# Builds the installable game: one self-contained file per platform in dist/<rid>/, plus, for Linux,
# the icons (drawn by the game itself) and the .desktop entry. Usage: packaging/publish.sh [rid ...]
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@"); [ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  out="dist/$rid"
  rm -rf "$out"
  # Its own artifacts folder, so the developer build's obj/ keeps its runtime-free restore.
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" -o "$out" -p:DebugType=embedded --artifacts-path "dist/.artifacts-$rid" -v quiet -nologo
  if [ "$rid" = linux-x64 ]; then
    mv "$out/Shadowline.Desktop" "$out/shadowline"
    "$out/shadowline" --write-icons "$out/icons" >/dev/null
    cp packaging/linux/shadowline.desktop "$out/"
  else
    mv "$out/Shadowline.Desktop.exe" "$out/Shadowline.exe"
  fi
  ls -l "$out" | sed "s|^|$rid: |"
done
