#!/usr/bin/env bash
# Pictures of the screens a player meets, under Xvfb at 1280x720 and at 1920x1080, in OUT (default screenshots/):
# the settings pages, the calibration, pause (and its settings), results, victory, a practice run, the shop, the name entry,
# the challenges, the leaderboard, and the results with their banner. Each save is made here, so a run touches nothing else.
#   ./screenshots.sh [OUT] [SIZE...]      e.g. ./screenshots.sh /tmp/shots 1280x720
set -euo pipefail
cd "$(dirname "$0")"
out=$(realpath -m "${1:-screenshots}")
shift $(( $# > 0 ? 1 : 0 ))
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(1280x720 1920x1080)

dotnet build src/FlipBeat.Desktop -c Release -v q -nologo >/dev/null
game=$(realpath src/FlipBeat.Desktop/bin/Release/net10.0/FlipBeat.dll)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export LP_NUM_THREADS=2

# A player with coins, attempts and a best run on the first levels, 13th on a leaderboard of fourteen.
seed() {
    local data=$1
    mkdir -p "$data"
    dotnet "$game" --headless --data-dir "$data" --frames 1 >/dev/null
    sqlite3 "$data/save.db" <<'SQL'
INSERT OR REPLACE INTO strings VALUES ('SavedName', 'Player One'), ('Music', 'On'), ('SFX', 'On');
INSERT OR REPLACE INTO ints VALUES ('Coins', 1450), ('Stars', 38), ('HighscoreFirstFlight', 115), ('HighscoreNeonDrive', 64),
    ('Attempts HighscoreFirstFlight', 3), ('Attempts HighscoreNeonDrive', 11);
INSERT OR REPLACE INTO local_leaderboard VALUES ('Αλέξανδρος', 9120, 1), ('Дмитрий', 8800, 2), ('neonfox', 8410, 3),
    ('Zoë', 7990, 4), ('beatrunner', 7300, 5), ('Ирина', 6900, 6), ('flip_king', 6480, 7), ('Mara', 6010, 8),
    ('Sōta', 5500, 9), ('quietstorm', 5120, 10), ('Lukas', 4800, 11), ('pixelpilot', 4400, 12), ('Player One', 179, 13),
    ('newcomer', 40, 14);
SQL
}

run() { # SIZE DATA ARGS...: one run of the game on its own virtual screen of that size
    local size=$1 data=$2
    shift 2
    xvfb-run -a -s "-screen 0 ${size}x24" dotnet "$game" --data-dir "$data" --window-size "$size" --seed 3 "$@" >/dev/null 2>>"$work/errors.log"
}

for size in "${sizes[@]}"; do
    dir="$out/$size"
    mkdir -p "$dir"
    data="$work/$size"
    seed "$data"
    for page in settings display shop challenges leaderboard levels; do
        run "$size" "$data" --menu-page "$page" --fixed-step --frames 90 --screenshot "$dir/$page.png"
    done
    run "$size" "$data" --scene Calibration --fixed-step --frames 30 --screenshot "$dir/calibration.png"
    fresh="$work/$size-fresh"
    mkdir -p "$fresh"
    ln -s "$data/cache" "$fresh/cache"
    run "$size" "$fresh" --menu-page name --fixed-step --frames 30 --screenshot "$dir/name-entry.png"
    level="Neon Drive"
    run "$size" "$data" --scene "$level" --autoplay --fixed-step --frames 2520 --pause-at 40 --screenshot "$dir/pause.png"
    run "$size" "$data" --scene "$level" --autoplay --fixed-step --frames 2400 --die-at 30 --screenshot "$dir/results.png"
    run "$size" "$data" --scene "$level" --autoplay --fixed-step --frames 10920 --screenshot "$dir/victory.png"
    run "$size" "$data" --scene "$level" --autoplay --fixed-step --frames 5400 --screenshot "$dir/drop.png"
    # Just after a death in practice: back at the checkpoint, its marker up.
    run "$size" "$data" --scene "$level" --practice --autoplay --fixed-step --die-at 20 --frames 1730 --screenshot "$dir/practice.png"
    # The settings opened from the pause screen: a real-time run, clicked where the pause card's button is.
    w=${size%x*}
    h=${size#*x}
    cat >"$work/pause-settings.sh" <<SH
dotnet "$game" --data-dir "$data" --window-size "$size" --scene "$level" --pause-at 2 --seconds 9 --screenshot "$dir/pause-settings.png" & pid=\$!
xdotool search --sync --name '^FlipBeat - $level\$' >/dev/null
sleep 5
xdotool mousemove $(( w / 2 )) $(( h * 878 / 1080 )) click 1
wait \$pid
SH
    xvfb-run -a -s "-screen 0 ${size}x24" bash "$work/pause-settings.sh" >/dev/null 2>>"$work/errors.log"
done
echo "pictures in $out"
