#!/usr/bin/env bash
# How long the game takes from process start to the first drawn frame of the start-up screen (no
# options) and of the colouring scene (--character Lion). Goal: at most 1.0 s on this kind of machine.
# The game names the moment in its log (the start-up screen on the frame it first draws; the window's
# first frame for the colouring scene); the script polls the log every 2 ms, so each figure is at most
# a few milliseconds late. One cold run (first after the build) and RUNS warm runs, median reported.
# Without a display it runs itself under xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
runs=${RUNS:-5}
dotnet build src/Pastelo -c Release -nologo -v q >/dev/null
dll=src/Pastelo/bin/Release/net10.0/Pastelo.dll

# measure LABEL MARKER ARGS...: prints the cold time and the median of the warm ones, in seconds.
measure() {
  local label=$1 marker=$2
  shift 2
  local times=()
  for i in $(seq 0 "$runs"); do
    local work log start end pid
    work=$(mktemp -d)
    log=$work/game.log
    start=$(date +%s%N)
    dotnet "$dll" --data-dir "$work/data" --log "$log" --frames 30 "$@" >/dev/null 2>&1 &
    pid=$!
    until grep -q "$marker" "$log" 2>/dev/null; do
      kill -0 "$pid" 2>/dev/null || { echo "$label: the game ended before '$marker'" >&2; break; }
      sleep 0.002
    done
    end=$(date +%s%N)
    wait "$pid" || true
    rm -rf "$work"
    times+=("$(( (end - start) / 1000000 ))")
  done
  local cold=${times[0]}
  local median
  median=$(printf '%s\n' "${times[@]:1}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')
  printf '%-28s cold %5.3f s   warm median %5.3f s   (goal <= 1.000 s)\n' "$label" "$(echo "$cold / 1000" | bc -l)" "$(echo "$median / 1000" | bc -l)"
}

measure "start-up screen" "Start-up screen:"
measure "colouring scene (Lion)" "Window ready" --character Lion
