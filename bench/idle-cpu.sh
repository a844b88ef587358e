#!/usr/bin/env bash
# CPU of the whole game process on a virtual screen: 10 s idle, then 10 s while the mouse paints.
# Usage: bench/idle-cpu.sh [WIDTHxHEIGHT] [seconds] [game options...]   (default 1792x1008, 10 s, the
# colouring scene of the first character; needs Xvfb and xdotool)
# Prints the percentage of one core used (all threads: the game and the software renderer) and the
# frames the window drew in each phase, with the pixels they redrew (in whole windows).
set -euo pipefail

size=${1:-1792x1008}
seconds=${2:-10}
shift $(( $# > 2 ? 2 : $# ))
[ $# -gt 0 ] || set -- --scene GamePlay
root=$(cd "$(dirname "$0")/.." && pwd)
dll="$root/src/Pastelo/bin/Release/net10.0/Pastelo.dll"
[ -f "$dll" ] || dotnet build "$root/src/Pastelo" -c Release -nologo -v q >/dev/null
w=${size%x*}
h=${size#*x}

display=""
for n in $(seq 120 199); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    display=":$n"
    break
done
[ -n "$display" ] || { echo "no free display number" >&2; exit 1; }

work=$(mktemp -d)
Xvfb "$display" -screen 0 "${w}x${h}x24" -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
game=""
cleanup() {
    [ -n "$game" ] && kill "$game" 2>/dev/null && wait "$game" 2>/dev/null
    kill "$xvfb" 2>/dev/null
    wait "$xvfb" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

export DISPLAY=$display
dotnet "$dll" --size "$size" --data-dir "$work/data" --log "$work/game.log" "$@" >"$work/out.txt" 2>&1 &
game=$!
xdotool search --sync --name Pastelo >/dev/null
sleep 4 # start-up, first frames, the scene's opening motion

ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
drawn() { grep -o ', redrawn [0-9]*' "$work/game.log" | tail -1 | awk '{ print $3 }'; }
redrawn() { grep -o 'pixels redrawn [0-9]*' "$work/game.log" | tail -1 | awk '{ print $3 }'; }

measure() { # label, then the command that runs during the measurement
    local label=$1; shift
    local t0 x0 t1 x1 d0 d1 p0 p1
    kill -USR1 "$game"; sleep 0.2; d0=$(drawn); p0=$(redrawn)
    t0=$(cpu_ticks "$game"); x0=$(cpu_ticks "$xvfb")
    "$@"
    t1=$(cpu_ticks "$game"); x1=$(cpu_ticks "$xvfb")
    kill -USR1 "$game"; sleep 0.2; d1=$(drawn); p1=$(redrawn)
    awk -v l="$label" -v g=$((t1 - t0)) -v x=$((x1 - x0)) -v t="$ticks" -v s="$seconds" -v d=$((d1 - d0)) -v p=$((p1 - p0)) -v px=$((w * h)) \
        'BEGIN { printf "%-9s game %6.1f %% of one core   Xvfb %5.1f %%   frames drawn %4d (%.1f per s), %.1f windows of pixels redrawn\n", l, 100 * g / (t * s), 100 * x / (t * s), d, d / s, p / px }'
}

idle() { sleep "$seconds"; }

paint() {
    # Circles round the middle of the window, one move per 1/60 s, the button held all along.
    local cx=$((w / 2)) cy=$((h / 2)) r=$((h / 5)) end
    xdotool mousemove "$((cx + r))" "$cy" mousedown 1
    end=$(( $(date +%s%N) + seconds * 1000000000 ))
    local i=0
    while [ "$(date +%s%N)" -lt "$end" ]; do
        i=$((i + 1))
        read -r x y < <(awk -v i=$i -v cx=$cx -v cy=$cy -v r=$r 'BEGIN { a = i * 0.05; printf "%d %d\n", cx + r * cos(a), cy + r * sin(a) }')
        xdotool mousemove "$x" "$y"
        sleep 0.016
    done
    xdotool mouseup 1
}

echo "Pastelo at $size on Xvfb, $seconds s each"
measure idle idle
measure painting paint
sleep 1
measure idle idle
