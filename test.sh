#!/usr/bin/env bash
# Runs every test: installs what the tests need when it is missing (Debian packages through apt-get),
# starts the services they use, runs `dotnet test`, and stops what it started.
# Extra arguments go to dotnet test, e.g. ./test.sh --filter "FullyQualifiedName~Leaderboard".
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
# Servers such as redis-server and nginx live in sbin, which a user's PATH may leave out.
export PATH="$PATH:/usr/local/sbin:/usr/sbin:/sbin"

# --- What the tests need: one line per need. Later needs (a proxy, another server) go here too. ---
need=()
needs_command() { type -P "$1" >/dev/null || need+=("${@:2}"); }
# Libraries are checked as Debian packages; elsewhere only the programs can be checked.
installed() { ! type -P dpkg-query >/dev/null || dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "ok installed"; }
needs_package() { for p in "$@"; do installed "$p" || need+=("$p"); done; }
needs_library() { /sbin/ldconfig -p 2>/dev/null | awk -v lib="$1" '$1 == lib { found = 1 } END { exit !found }' || need+=("${@:2}"); }

# The desktop tests: a window under Xvfb, drawn by Mesa's software GL through the X libraries Raylib loads,
needs_command xvfb-run xvfb xauth
needs_package libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2 libxrender1
# and sound through ALSA into a FIFO that pv drains at the real-time rate.
needs_library libasound.so.2 libasound2
needs_command pv pv
# Quick taps sent to the window.
needs_command xdotool xdotool
# The quit-order tests signal the game with kill(1).
needs_command kill procps
# Song files made by the encoders of their formats for the import tests.
needs_command oggenc vorbis-tools
needs_command flac flac
# The leaderboard's Redis store tests.
needs_command redis-server redis-server
needs_command redis-cli redis-tools
# The leaderboard's scale-out test: two servers behind nginx with the configuration in deploy/nginx.
needs_command nginx nginx
# The release check (.ci/release-check.sh): a save file made by hand, the server asked with curl.
needs_command sqlite3 sqlite3
needs_command curl curl

if [ ${#need[@]} -gt 0 ]; then
  echo "test.sh: installing ${need[*]}" >&2
  as_root=()
  if [ "$(id -u)" -ne 0 ]; then
    command -v sudo >/dev/null 2>&1 || { echo "test.sh: these Debian packages are missing, install them as root: ${need[*]}" >&2; exit 1; }
    as_root=(sudo)
  fi
  command -v apt-get >/dev/null 2>&1 || { echo "test.sh: no apt-get here; install the equivalents of: ${need[*]}" >&2; exit 1; }
  "${as_root[@]}" apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

# --- Services the tests use: each starts on a free loopback port, exports where it listens for the tests, and
# adds its pid to `started` so it is stopped at exit. A new service gets a start_ function below Redis's. ---
started=()
stop_started() {
  for pid in "${started[@]}"; do
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  done
}
trap stop_started EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

# A throwaway Redis: loopback only, nothing written to disk, on a random port (checked to answer as our own
# process) so runs side by side never share one. A Redis named in FLIPBEAT_TEST_REDIS is used instead.
start_redis() {
  local port pid
  for _ in $(seq 10); do
    port=$(( RANDOM % 20000 + 30000 ))
    redis-server --port "$port" --bind 127.0.0.1 --save '' --appendonly no --dir /tmp >/dev/null &
    pid=$!
    for _ in $(seq 50); do
      kill -0 "$pid" 2>/dev/null || break
      if redis-cli -p "$port" info server 2>/dev/null | tr -d '\r' | grep -qx "process_id:$pid"; then
        started+=("$pid")
        export FLIPBEAT_TEST_REDIS="127.0.0.1:$port"
        return 0
      fi
      sleep 0.1
    done
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  done
  echo "test.sh: could not start redis-server for the tests" >&2
  return 1
}
[ -n "${FLIPBEAT_TEST_REDIS:-}" ] || start_redis

dotnet test FlipBeat.slnx -c Release "$@"
