# Sourced by the benchmark scripts that show windows: where there is no display, the script runs
# again under a virtual X server; and the projects a script runs are built in Release first, with
# only their errors shown when the build fails.

# on_display NAME ARGS...: re-runs the calling script with ARGS under xvfb-run when nothing is shown.
on_display() {
  local name=$1; shift
  if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    command -v xvfb-run >/dev/null || { echo "$name: no display and no xvfb-run" >&2; exit 2; }
    exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "$@"
  fi
}

# build_release NAME PROJECT...: builds each project, or prints the build's errors and exits 1.
build_release() {
  local name=$1 log=/tmp/skitter-$1-build.log p; shift
  for p in "$@"; do
    dotnet build "$p" -c Release -nologo -v quiet >"$log" 2>&1 \
      || { grep -E ' error ' "$log" | sort -u | head -n 20; exit 1; }
  done
}
