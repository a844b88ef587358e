#!/usr/bin/env bash
# Time from process start to the end of the first drawn frame of the colouring scene, for the
# published (ReadyToRun, self-contained) build and, beside it, the plain build of the source tree.
# Each run is `Pastelo --frames 1` (it quits right after drawing its first frame), so the time is an
# upper bound of the time to the first frame. Prints each run and the medians.
# Usage: packaging/startup-time.sh [--runs N] [--from PUBLISHED_DIR]   (needs Xvfb, or a DISPLAY)
set -euo pipefail
# Without a screen, run again on a virtual one (its start is not timed).
if [[ -z "${DISPLAY:-}" ]]; then exec xvfb-run -a -s "-screen 0 1280x720x24" "${BASH_SOURCE[0]}" "$@"; fi
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(dirname "$here")"
runs=9
from=""
while [[ $# -gt 0 ]]; do
  case "$1" in
    --runs) runs="${2:?}"; shift 2 ;;
    --from) from="${2:?}"; shift 2 ;;
    *) echo "startup-time.sh: unknown option '$1'" >&2; exit 64 ;;
  esac
done
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
if [[ -z "$from" ]]; then
  from="$work/published"
  dotnet publish "$repo/src/Pastelo" -c Release -r linux-x64 -o "$from" --artifacts-path "$work/build" -nologo -v quiet
fi
dotnet build "$repo/src/Pastelo" -c Release -nologo -v quiet >/dev/null
plain="$repo/src/Pastelo/bin/Release/net10.0/Pastelo.dll"

measure() { # label, command...
  local label="$1"; shift
  local times=()
  "$@" --frames 1 --data-dir "$work/data" >/dev/null 2>&1 # warm the file cache
  for ((i = 0; i < runs; i++)); do
    local t0 t1
    t0=$(date +%s%N)
    "$@" --frames 1 --data-dir "$work/data" >/dev/null 2>&1
    t1=$(date +%s%N)
    times+=("$(( (t1 - t0) / 1000000 ))")
  done
  local median
  median=$(printf '%s\n' "${times[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p")
  printf '%-34s median %4d ms   runs: %s\n' "$label" "$median" "${times[*]}"
}

measure "published (ReadyToRun, goal 700)" "$from/Pastelo"
measure "source build (dotnet Pastelo.dll)" dotnet "$plain"
