#!/usr/bin/env bash
# Publishes the Linux build and checks that the single file starts and renders a frame on a machine
# without the SDK: an emptied environment, no dotnet on the PATH, a fresh home for its unpacking.
# Needs a display (run it under xvfb-run, as .ci/run does).
set -euo pipefail
cd "$(dirname "$0")/.."
packaging/publish.sh linux-x64 >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/home"
exe="$PWD/dist/linux-x64/shadowline"
run() { env -i DISPLAY="${DISPLAY:-}" XAUTHORITY="${XAUTHORITY:-}" HOME="$work/home" PATH=/nonexistent "$exe" "$@"; }
version=$(run --version)
case "$version" in "shadowline "[0-9]*) ;; *) echo "smoke: --version said '$version'" >&2; exit 1 ;; esac
first=$(run --data-dir "$work/data" --level 2 --screenshot "$work/frame.png" --frames 5 | grep -m1 "^First frame " || true)
[ -s "$work/frame.png" ] || { echo "smoke: no frame rendered" >&2; exit 1; }
[ -n "$first" ] || { echo "smoke: the run did not report its first frame" >&2; exit 1; }
echo "smoke: $first"
for s in 64 256; do [ -s dist/linux-x64/icons/shadowline-$s.png ] || { echo "smoke: icon $s missing" >&2; exit 1; }; done
echo "smoke: $version ($(du -m "$exe" | cut -f1) MB) started and rendered a frame without dotnet on the PATH"
