#!/usr/bin/env bash
# Start of the released game to its first drawn frame: bench/published-start.sh [ARCHIVE] [RUNS]
#
# Unpacks the Linux archive (default: the newest in dist/) and starts it RUNS times (9) with
# --frames 1 and a fresh data folder (stored height 9, the first start of a new player), timing
# each process from exec to exit: the first frame, then closing the window. Prints the median and
# the spread, and the same for the build output (dotnet RooftopDrop.dll) when it exists. Needs a
# display: on a machine without one, run it under xvfb-run -a.
set -euo pipefail
cd "$(dirname "$0")/.."
archive=${1:-$(ls -t dist/RooftopDrop-*-linux-x64.tar.gz 2>/dev/null | grep -v -- -symbols | head -n1 || true)}
[ -n "$archive" ] && [ -f "$archive" ] || { echo "published-start: no Linux archive (make one with scripts/release.sh)" >&2; exit 2; }
runs=${2:-9}

tmp=$(mktemp -d "${TMPDIR:-/tmp}/rooftop-start.XXXXXX")
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "$archive"
game=$(find "$tmp" -maxdepth 2 -type f -name RooftopDrop | head -n1)

measure() { # label command...
  local label=$1; shift
  local times=() i start end
  "$@" --frames 1 --data-dir "$tmp/warm" >/dev/null 2>&1 # the files into the page cache, as a second start would find them
  for ((i = 0; i < runs; i++)); do
    rm -rf "$tmp/data"
    start=$(date +%s%N)
    "$@" --frames 1 --data-dir "$tmp/data" >/dev/null 2>&1 || { echo "published-start: $label exited $?" >&2; exit 1; }
    end=$(date +%s%N)
    times+=($(((end - start) / 1000000)))
  done
  printf '%s\n' "${times[@]}" | sort -n | awk -v label="$label" '
    { t[NR] = $1 } END { printf "%s: start to first frame (and exit), %d runs: median %d ms, min %d ms, max %d ms\n", label, NR, t[int((NR + 1) / 2)], t[1], t[NR] }'
}

measure "published $(basename "$archive" .tar.gz)" "$game"
dll=src/RooftopDrop/bin/Release/net10.0/RooftopDrop.dll
[ -f "$dll" ] && measure "build output (dotnet RooftopDrop.dll)" dotnet "$dll"
printf 'archive %s: %d MB packed, %d MB unpacked\n' "$(basename "$archive")" \
  "$(($(stat -c %s "$archive") / 1000000))" "$(($(du -sb "$(dirname "$game")" | cut -f1) / 1000000))"
