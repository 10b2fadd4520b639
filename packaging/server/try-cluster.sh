#!/usr/bin/env bash
# Korvale's leaderboard server as a small cluster on one machine, to try what docs/deploy.md
# lays out: a throwaway PostgreSQL and Redis (in a temporary folder, on free loopback ports),
# three server instances without workers of their own and two verification workers, all on
# that one database and Redis. Ctrl-C (or the end of --seconds) stops everything and removes
# the folder. Needs the .NET SDK; installs postgresql and redis-server from Debian when missing
# (as root). No reverse proxy: the instances' addresses are printed, and docs/deploy.md shows
# the proxy in front of them.
#
#   bash packaging/server/try-cluster.sh [--instances N] [--workers N] [--seconds S]
set -euo pipefail
cd "$(dirname "$0")/../.."

instances=3
workers=2
seconds=0
while [ $# -gt 0 ]; do
    case "$1" in
        --instances) instances=$2; shift 2 ;;
        --workers) workers=$2; shift 2 ;;
        --seconds) seconds=$2; shift 2 ;;
        *) echo "try-cluster: unknown option $1"; exit 2 ;;
    esac
done

source .ci/services.sh
services_start
pids=()
stop_all() {
    for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
    wait 2>/dev/null || true
    services_stop
}
trap stop_all EXIT INT TERM

out="$services_dir/server"
dotnet build src/Korvale.Server -c Release -o "$out" --nologo -v quiet
# The connection string (with its password) goes in the environment, not on a command line.
export KORVALE_SERVER_POSTGRES="$KORVALE_TEST_POSTGRES"
export KORVALE_SERVER_REDIS="$KORVALE_TEST_REDIS"

for i in $(seq 1 "$instances"); do
    port=$(services_free_port)
    dotnet "$out/Korvale.Server.dll" --listen "http://127.0.0.1:$port" --data-dir "$services_dir/instance-$i" --workers 0 \
        >"$services_dir/instance-$i.log" 2>&1 &
    pids+=($!)
    echo "try-cluster: instance $i on http://127.0.0.1:$port (log $services_dir/instance-$i.log)"
done
for i in $(seq 1 "$workers"); do
    port=$(services_free_port)
    dotnet "$out/Korvale.Server.dll" --role worker --listen "http://127.0.0.1:$port" --data-dir "$services_dir/worker-$i" --workers 2 \
        >"$services_dir/worker-$i.log" 2>&1 &
    pids+=($!)
    echo "try-cluster: verification worker $i, health on http://127.0.0.1:$port/health (log $services_dir/worker-$i.log)"
done
echo "try-cluster: running; Ctrl-C stops it all"
if [ "$seconds" -gt 0 ]; then
    sleep "$seconds"
else
    wait
fi
