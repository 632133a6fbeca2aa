#!/usr/bin/env bash
# `dotnet run` to the first windowed frame and out, for the game and for a bare one-project Raylib-cs program
# (bench/StartBare) measured beside it, the two taking turns: N runs with nothing changed, then N runs each after
# one edited source file (a comment line added, then taken away again on the next run). Run under a display:
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/run-time.sh 5
# Prints the processor, cores and load, the median, fastest and slowest run of each in milliseconds, and the ratios.
set -uo pipefail
cd "$(dirname "$0")/.."
n=${1:-5}
work=$(mktemp -d)
game_src=src/Game/Crowd/States/RunnerMovingState.cs
bare_src=bench/StartBare/Program.cs
cp "$game_src" "$work/game.orig"; cp "$bare_src" "$work/bare.orig"
restore() { cp "$work/game.orig" "$game_src"; cp "$work/bare.orig" "$bare_src"; rm -rf "$work"; }
trap restore EXIT
export FLOCK_DATA_DIR="$work/data"

game() { dotnet run --project src/App -- --frames 1; }
bare() { dotnet run --project bench/StartBare -- --frames 1; }
edit() { # $1: file, $2: original; toggles one trailing comment line
  if cmp -s "$1" "$2"; then echo "// edited" >> "$1"; else cp "$2" "$1"; fi
}
timed() { # $1: label file, rest: command
  local out=$1; shift
  local s e; s=$(date +%s%N)
  "$@" >/dev/null 2>"$work/err" || { echo "$* failed:" >&2; cat "$work/err" >&2; }
  e=$(date +%s%N)
  echo $(((e - s) / 1000000)) >> "$out"
}
summary() { sort -n "$1" | awk -v l="$2" '{a[NR] = $1} END {printf "%-28s median %6d ms  min %6d  max %6d  (n=%d)\n", l, a[int((NR + 1) / 2)], a[1], a[NR], NR}'; }
median() { sort -n "$1" | awk '{a[NR] = $1} END {print a[int((NR + 1) / 2)]}'; }

echo "CPU $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2- | sed 's/^ //'), $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
# One unmeasured run of each first: restore, build and the game's ready-to-run copy.
game >/dev/null 2>&1; bare >/dev/null 2>&1
for ((r = 0; r < n; r++)); do timed "$work/game-same" game; timed "$work/bare-same" bare; done
for ((r = 0; r < n; r++)); do
  edit "$game_src" "$work/game.orig"; timed "$work/game-edit" game
  edit "$bare_src" "$work/bare.orig"; timed "$work/bare-edit" bare
done
echo "load after $(cut -d' ' -f1-3 /proc/loadavg)"
summary "$work/game-same" "game, nothing changed"
summary "$work/bare-same" "bare, nothing changed"
summary "$work/game-edit" "game, one file edited"
summary "$work/bare-edit" "bare, one file edited"
awk -v a="$(median "$work/game-same")" -v b="$(median "$work/bare-same")" -v c="$(median "$work/game-edit")" -v d="$(median "$work/bare-edit")" \
  'BEGIN {printf "game/bare: nothing changed %.2fx, one file edited %.2fx\n", a / b, c / d}'
