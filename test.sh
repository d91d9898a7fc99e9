#!/usr/bin/env bash
# Builds the game and runs every test project; window tests run under a virtual X server.
# Ends with one line "tests: N passed, M failed" summed over all projects.
set -u
cd "$(dirname "$0")"

say() { echo "test.sh: $*" >&2; }

missing_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || missing_pkgs+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || missing_pkgs+=(xdotool)   # real X key taps and clicks in the window tests
command -v rsvg-convert >/dev/null 2>&1 || true   # only the art script needs it
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || missing_pkgs+=(libgl1 libgl1-mesa-dri)
fc-match -f '%{file}' sans 2>/dev/null | grep -qi '\.ttf' || missing_pkgs+=(fonts-dejavu-core fontconfig)
# The board's web pages are tested in Debian's Chromium, driven by Playwright (no browser download).
[ -x /usr/bin/chromium ] || missing_pkgs+=(chromium)
if [ ${#missing_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    say "installing ${missing_pkgs[*]}"
    export DEBIAN_FRONTEND=noninteractive
    if [ -z "$(ls -A /var/lib/apt/lists 2>/dev/null | grep -v lock)" ]; then apt-get update -qq >/dev/null; fi
    apt-get install -y -qq --no-install-recommends "${missing_pkgs[@]}" >/dev/null 2>&1 \
      || { apt-get update -qq >/dev/null && apt-get install -y -qq --no-install-recommends "${missing_pkgs[@]}" >/dev/null; } \
      || say "could not install ${missing_pkgs[*]}; window tests will report no display"
  else
    say "missing ${missing_pkgs[*]} and cannot install them; window tests will report no display"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
if ! dotnet build Skitter.sln -c Release -nologo -v quiet >/tmp/skitter-build.log 2>&1; then
  cat /tmp/skitter-build.log | grep -E ' error ' | sort -u | head -n 40
  echo "tests: 0 passed, 1 failed"
  exit 1
fi

run() {
  if command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$@"; else "$@"; fi
}

# The leaderboard server's tests also run on PostgreSQL: a throw-away server on a loopback port.
if [ -z "${SKITTER_TEST_POSTGRES:-}" ]; then
  pg_dir=$(mktemp -d -u /tmp/skitter-pg.XXXXXX)
  SKITTER_TEST_POSTGRES=$(tests/Server.Tests/postgres.sh start "$pg_dir")
  export SKITTER_TEST_POSTGRES
  trap 'tests/Server.Tests/postgres.sh stop "$pg_dir"' EXIT
fi

# The engine's and the game's projects run side by side (and the game's child-process runs, in
# Game.RunTests, side by side within their project too); the server's, whose tests time connections,
# after them on a quiet machine. The engine's window tests get a virtual display of their own: some
# send real X key taps to the window under the pointer, where a game window of the others could open.
projects=(tests/Platform.Tests tests/Game.Tests tests/Game.RunTests tests/Server.Tests)
logs=$(mktemp -d)
test_one() { dotnet test "$1" -c Release --no-build -nologo >"$logs/$(basename "$1").log" 2>&1; }
run bash -c "$(declare -f test_one); logs='$logs'; test_one tests/Platform.Tests" &
engine=$!
sleep 2   # the first display is up (xvfb-run -a takes the next free number)
run bash -c "$(declare -f test_one); logs='$logs'; test_one tests/Game.Tests & test_one tests/Game.RunTests & wait"
wait "$engine"
run bash -c "$(declare -f test_one); logs='$logs'; test_one tests/Server.Tests"

passed=0; failed=0; skipped=0; status=0
for proj in "${projects[@]}"; do
  log="$logs/$(basename "$proj").log"
  grep -E '^\s*(Failed|Passed|Skipped)[ !]|error|\[FAIL\]' "$log" | grep -v '^\s*Passed ' || true
  line=$(grep -E '(Passed|Failed)!\s+-\s+Failed:' "$log" | tail -n 1)
  if [ -z "$line" ]; then
    say "$proj: no result line (the test run crashed?)"; tail -n 20 "$log"; failed=$((failed + 1)); status=1
  else
    f=$(echo "$line" | sed -E 's/.*Failed:\s*([0-9]+).*/\1/')
    p=$(echo "$line" | sed -E 's/.*Passed:\s*([0-9]+).*/\1/')
    k=$(echo "$line" | sed -nE 's/.*Skipped:\s*([0-9]+).*/\1/p')
    passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + ${k:-0}))
    [ "$f" -gt 0 ] && status=1
  fi
done
rm -rf "$logs"
# A file the build or the tests use that git does not track passes here and is missing from a clean
# clone, where CI runs: that counts as a failure until it is added (or removed).
if git rev-parse --is-inside-work-tree >/dev/null 2>&1; then
  untracked=$(git ls-files --others --exclude-standard -- src tests server bench tools \
    | grep -E '\.(cs|csproj|props|targets)$|^src/Game/resources/' | head -n 20)
  if [ -n "$untracked" ]; then
    say "not tracked by git, so a clean clone lacks them (git add or remove them):"; echo "$untracked" | sed 's/^/  /' >&2
    failed=$((failed + 1))
  fi
fi
[ "$failed" -gt 0 ] && status=1
# Skipped tests (window tests without a display) are counted apart: they never count as passed.
if [ "$skipped" -gt 0 ]; then echo "tests: $passed passed, $failed failed, $skipped skipped"
else echo "tests: $passed passed, $failed failed"; fi
exit $status
