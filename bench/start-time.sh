#!/usr/bin/env bash
# Start to first windowed frame: wall time of `<program> --frames 1`, fresh processes, the variants taking turns.
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/start-time.sh 15 new=src/App/bin/r2r/Flock "jit=src/App/bin/Release/net10.0/Flock"
# Each variant keeps its own data folder (made by one unmeasured run first); prints the load average before and
# after, then the median, fastest and slowest run of each variant in milliseconds.
set -uo pipefail
n=$1; shift
work=$(mktemp -d); trap 'rm -rf "$work"' EXIT
labels=(); cmds=()
for a in "$@"; do labels+=("${a%%=*}"); cmds+=("${a#*=}"); done
for i in "${!labels[@]}"; do
  mkdir -p "$work/data-$i"
  FLOCK_DATA_DIR="$work/data-$i" ${cmds[$i]} --frames 1 >/dev/null 2>&1
  : > "$work/t-$i"
done
uptime
for ((r = 0; r < n; r++)); do
  for i in "${!labels[@]}"; do
    s=$(date +%s%N)
    FLOCK_DATA_DIR="$work/data-$i" ${cmds[$i]} --frames 1 >/dev/null 2>&1 || echo "${labels[$i]}: exit code $?" >&2
    e=$(date +%s%N)
    echo $(((e - s) / 1000000)) >> "$work/t-$i"
  done
done
uptime
for i in "${!labels[@]}"; do
  sort -n "$work/t-$i" | awk -v l="${labels[$i]}" '{a[NR] = $1} END {printf "%s: median %d ms  min %d  max %d  (n=%d)\n", l, a[int((NR + 1) / 2)], a[1], a[NR], NR}'
done
