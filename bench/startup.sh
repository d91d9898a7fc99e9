#!/usr/bin/env bash
# Start-up benchmark: from process start to the first frame on screen, and to the process's end,
# for (a) the bare window library opening a window and presenting one frame (bench/MinimalWindow)
# and (b) the engine's window host doing the same with a small scene (bench/HostStartup).
# The two run in turn, a b a b ..., after one warm-up each, so a drift of the machine's speed
# touches both alike; the ratio b/a is taken pair by pair and its median printed.
#
#   bench/startup.sh [RUNS]          RUNS pairs (default 15)
#   HOST_ARGS="--no-audio" bench/startup.sh   extra arguments for the host program
#
# Without a display it re-runs itself under a virtual X server (xvfb-run). Software OpenGL speed
# follows the core count, so LP_NUM_THREADS is pinned (default 4).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-15}

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "startup.sh: no display and no xvfb-run" >&2; exit 2; }
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi
export LP_NUM_THREADS=${LP_NUM_THREADS:-4}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

for p in bench/MinimalWindow bench/HostStartup; do
  dotnet build "$p" -c Release -nologo -v quiet >/tmp/skitter-startup-build.log 2>&1 \
    || { grep -E ' error ' /tmp/skitter-startup-build.log | sort -u | head -n 20; exit 1; }
done
bare=bench/MinimalWindow/bin/Release/net10.0/Skitter.MinimalWindow
host=bench/HostStartup/bin/Release/net10.0/Skitter.HostStartup
read -r -a host_args <<<"${HOST_ARGS:-}"

# One run: prints "<ms to first frame> <ms to exit>"; the program prints the moment its frame was shown.
measure() {
  local start end out shown
  start=${EPOCHREALTIME/[.,]/}
  out=$("$@" 2>/dev/null) || { echo "startup.sh: '$*' failed" >&2; exit 1; }
  end=${EPOCHREALTIME/[.,]/}
  shown=$(sed -n 's/^first frame presented at \([0-9]*\)$/\1/p' <<<"$out")
  [ -n "$shown" ] || { echo "startup.sh: '$*' printed no frame stamp" >&2; exit 1; }
  awk -v s="$start" -v f="$shown" -v e="$end" 'BEGIN { printf "%.1f %.1f\n", (f - s) / 1000, (e - s) / 1000 }'
}

measure "$bare" >/dev/null
measure "$host" "${host_args[@]}" >/dev/null
rows=$(mktemp)
trap 'rm -f "$rows"' EXIT
for ((i = 0; i < runs; i++)); do
  read -r af ae < <(measure "$bare")
  read -r bf be < <(measure "$host" "${host_args[@]}")
  echo "$af $ae $bf $be" >>"$rows"
done

stats() { # a column of $rows, or the ratio of two columns pair by pair -> "min median max"
  awk -v c="$1" -v d="${2:-0}" '{ printf "%.6f\n", d ? $c / $d : $c }' "$rows" | sort -g |
    awk '{ v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
      printf "%8.2f %8.2f %8.2f", v[1], m, v[NR] }'
}
echo "start-up, $runs pairs, LP_NUM_THREADS=$LP_NUM_THREADS, $(nproc) cores; host args: ${HOST_ARGS:-none}"
printf "%-34s %8s %8s %8s\n" "" min median max
printf "%-34s %s\n" "bare library, to first frame (ms)" "$(stats 1)"
printf "%-34s %s\n" "window host, to first frame (ms)" "$(stats 3)"
printf "%-34s %s\n" "ratio host/bare, to first frame" "$(stats 3 1)"
printf "%-34s %s\n" "bare library, whole process (ms)" "$(stats 2)"
printf "%-34s %s\n" "window host, whole process (ms)" "$(stats 4)"
printf "%-34s %s\n" "ratio host/bare, whole process" "$(stats 4 2)"
