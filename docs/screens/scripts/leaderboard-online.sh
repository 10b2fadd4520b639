#!/bin/sh
# Makes docs/screens/leaderboard-online.png: a Korvale leaderboard server on a loopback port,
# three players' timed runs on it (the beginner demo pilot, headless at the wall clock's pace, at the
# same time), then the board as a fourth player sees it, each ranked row with its Watch button.
# Usage, from the repository root with a display (see docs/screens/README.md):
#   sh docs/screens/scripts/leaderboard-online.sh OUT SERVER_OUT
# where OUT holds korvale.dll and SERVER_OUT Korvale.Server.dll.
set -eu
out=$1
server_out=$2
port=${KORVALE_SHOT_PORT:-5391}
url="http://127.0.0.1:$port/"
work=$(mktemp -d)
dotnet "$server_out/Korvale.Server.dll" --listen "http://127.0.0.1:$port" --data-dir "$work/server" >"$work/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true; rm -rf "$work"' EXIT
i=0
until grep -q "listening" "$work/server.log" 2>/dev/null; do
    i=$((i + 1))
    [ "$i" -lt 100 ] || { echo "the server did not start:"; cat "$work/server.log"; exit 1; }
    sleep 0.2
done
seed=1
players=""
for name in Ada Bo Cy; do
    dotnet "$out/korvale.dll" --headless --real-time --demo --novice-pilot --online --seed "$seed" --seconds 30 \
        --data-dir "$work/$name" --player "$name" --leaderboard "$url" >/dev/null 2>&1 &
    players="$players $!"
    seed=$((seed + 1))
done
for p in $players; do wait "$p" || true; done
# Let the last submissions be verified.
sleep 3
dotnet "$out/korvale.dll" --data-dir "$work/Kim" --online --seed 1 --player Kim --leaderboard "$url" --frames 420 \
    --input-script docs/screens/scripts/leaderboard-online.txt --screenshot docs/screens/leaderboard-online.png
