#!/usr/bin/env bash
# CI: builds the Linux release archives and runs them as a player would, with no SDK or .NET on PATH
# (env -i, only DISPLAY and HOME) under Xvfb: --version, a non-blank screenshot after 120 frames, and the
# trimmed single-file build playing a level against a local leaderboard server (it fetches the list and posts).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

[ -n "${RELEASE_CHECK_REUSE:-}" ] || ./release.sh linux-x64 linux-x64-single
version=$(ls dist/flipbeat-*-linux-x64.tar.gz | sed -E 's/.*flipbeat-(.*)-linux-x64\.tar\.gz/\1/')
scratch=$(mktemp -d)
server_pid=""
display_pid=""
cleanup() {
  [ -z "$server_pid" ] || { kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; }
  [ -z "$display_pid" ] || { kill "$display_pid" 2>/dev/null || true; wait "$display_pid" 2>/dev/null || true; }
  rm -rf "$scratch"
}
trap cleanup EXIT
fail() { echo "release-check: $*" >&2; exit 1; }

tar -C "$scratch" -xzf "dist/flipbeat-$version-linux-x64.tar.gz"
tar -C "$scratch" -xzf "dist/flipbeat-$version-linux-x64-single.tar.gz"
folder=$scratch/flipbeat-$version-linux-x64
single=$scratch/flipbeat-$version-linux-x64-single
[ "$(ls "$single")" != "" ] && [ ! -e "$single/Fonts" ] || fail "the single-file build should carry its fonts inside"
for f in flipbeat.desktop io.flipbeat.FlipBeat.metainfo.xml icons/hicolor/256x256/apps/flipbeat.png; do
  [ -f "$folder/$f" ] || fail "the archive lacks $f"
done

# One display for every run.
for n in $(seq 90 120); do [ -e "/tmp/.X11-unix/X$n" ] || { display=":$n"; break; }; done
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
display_pid=$!
sleep 2
home=$scratch/home
mkdir -p "$home"
play() { env -i DISPLAY="$display" HOME="$home" LP_NUM_THREADS=2 "$@"; }

for game in "$folder/FlipBeat" "$single/FlipBeat"; do
  line=$(play "$game" --version)
  echo "release-check: $line"
  [[ $line =~ ^FlipBeat\ $version\ \(commit\ [0-9a-f]{7,40}\)$ ]] || fail "--version printed '$line'"
  shot=$scratch/shot-$(basename "$(dirname "$game")").png
  play "$game" --frames 120 --screenshot "$shot" --data-dir "$scratch/data-$(basename "$(dirname "$game")")" >/dev/null
  python3 - "$shot" <<'PY' || fail "the screenshot $shot is blank or unreadable"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n"
pos, idat, w, h = 8, b"", 0, 0
while pos < len(data):
    n, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b"IHDR":
        w, h = struct.unpack(">II", body[:8])
    if kind == b"IDAT":
        idat += body
    pos += 12 + n
raw = zlib.decompress(idat)
distinct = len(set(raw[i:i + 3] for i in range(1, len(raw), 97)))
print(f"release-check: screenshot {w}x{h}, {distinct} sampled colours")
assert w > 0 and h > 0 and distinct > 8
PY
done

# The trimmed build against a local leaderboard server: the list it fetches and the score it posts.
port=$(( RANDOM % 20000 + 30000 ))
env 'Logging__LogLevel__Microsoft.AspNetCore.Hosting.Diagnostics=Information' \
  dotnet run -c Release --project src/FlipBeat.Leaderboard -- --urls "http://127.0.0.1:$port" --data-dir "$scratch/server" >"$scratch/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 240); do curl -fs "http://127.0.0.1:$port/health/live" >/dev/null 2>&1 && break; sleep 0.5; done
curl -fs "http://127.0.0.1:$port/health/live" >/dev/null || { cat "$scratch/server.log" >&2; fail "the leaderboard server did not start"; }
data=$scratch/data-online
mkdir -p "$data"
sqlite3 "$data/save.db" "PRAGMA journal_mode=WAL; CREATE TABLE strings(key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL); INSERT INTO strings VALUES ('SavedName', 'Release Check');" >/dev/null
play "$single/FlipBeat" --headless --autoplay --scene 1 --seed 3 --data-dir "$data" --leaderboard "http://127.0.0.1:$port" >"$scratch/run.json" 2>"$scratch/run.err" \
  || { cat "$scratch/run.err" >&2; fail "the trimmed build did not finish its run"; }
grep -q '"outcome":"victory"' "$scratch/run.json" || fail "the trimmed build did not win: $(cat "$scratch/run.json")"
# A headless run is over before its score is sent; it waits in the save file for the next run, five seconds in the window.
play "$single/FlipBeat" --frames 300 --data-dir "$data" --leaderboard "http://127.0.0.1:$port" >/dev/null 2>>"$scratch/run.err"
board=$(curl -fs "http://127.0.0.1:$port/scores")
echo "release-check: board $board"
echo "$board" | grep -q '"Release Check"' || { cat "$scratch/run.err" >&2; fail "the trimmed build's score did not reach the server"; }
grep -q "GET http://127.0.0.1:$port/scores?limit=100" "$scratch/server.log" || fail "the trimmed build never fetched the list"
grep -qi "not reachable" "$scratch/run.err" && fail "the trimmed build found the server unreachable: $(cat "$scratch/run.err")"

echo "release-check: archive sizes"
for a in dist/*.tar.gz; do printf '  %-52s %6.1f MB\n' "$a" "$(($(stat -c %s "$a") * 10 / 1048576))e-1"; done
single_size=$(stat -c %s "dist/flipbeat-$version-linux-x64-single.tar.gz")
[ "$single_size" -le $((25 * 1024 * 1024)) ] || echo "release-check: the trimmed archive is over 25 MB" >&2
echo "release-check: ok"
