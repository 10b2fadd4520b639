# Throwaway PostgreSQL and Redis servers for the server tests, sourced by .ci/run (or by hand:
# `source .ci/services.sh && services_start`). Each listens on a free loopback port with its data
# in a temporary folder; services_start exports KORVALE_TEST_POSTGRES (an Npgsql connection
# string) and KORVALE_TEST_REDIS (host:port), and services_stop stops both and removes the
# folders. PostgreSQL refuses to run as root, so as root it runs as the postgres system user
# (made when missing).

services_packages() {
    local missing=()
    command -v redis-server >/dev/null 2>&1 || missing+=(redis-server)
    services_pg_bin >/dev/null 2>&1 || missing+=(postgresql)
    if [ "${#missing[@]}" -gt 0 ]; then
        echo "ci: installing ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -q
        apt-get install -y --no-install-recommends "${missing[@]}"
    fi
}

# The folder of initdb, pg_ctl and postgres (Debian keeps them out of PATH).
services_pg_bin() {
    local d
    for d in /usr/lib/postgresql/*/bin; do
        [ -x "$d/initdb" ] && { echo "$d"; return 0; }
    done
    command -v initdb >/dev/null 2>&1 && { dirname "$(readlink -f "$(command -v initdb)")"; return 0; }
    return 1
}

# A loopback port nothing listens on (a race with another program is caught by the start).
services_free_port() {
    local p
    while true; do
        p=$((20000 + RANDOM % 40000))
        if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then
            echo "$p"; return 0
        fi
    done
}

services_start() {
    services_packages
    local bin pg_user="" try
    bin=$(services_pg_bin) || { echo "ci: no PostgreSQL server found"; return 1; }
    services_dir=$(mktemp -d /tmp/korvale-services.XXXXXX)
    chmod 755 "$services_dir"
    if [ "$(id -u)" = 0 ]; then
        pg_user=postgres
        id "$pg_user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$pg_user"
    fi
    local pg_pass
    pg_pass=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
    mkdir -p "$services_dir/pg"
    echo "$pg_pass" >"$services_dir/pg/pwfile"
    [ -n "$pg_user" ] && chown -R "$pg_user" "$services_dir/pg"
    as_pg() { if [ -n "$pg_user" ]; then runuser -u "$pg_user" -- "$@"; else "$@"; fi; }
    as_pg "$bin/initdb" -D "$services_dir/pg/data" -U korvale --pwfile="$services_dir/pg/pwfile" \
        --auth=scram-sha-256 -E UTF8 --no-sync >"$services_dir/pg/initdb.log" 2>&1 \
        || { echo "ci: initdb failed:"; tail -n 20 "$services_dir/pg/initdb.log"; return 1; }
    rm -f "$services_dir/pg/pwfile"
    for try in 1 2 3 4 5; do
        services_pg_port=$(services_free_port)
        if as_pg "$bin/pg_ctl" -D "$services_dir/pg/data" -l "$services_dir/pg/server.log" -w -t 60 \
            -o "-p $services_pg_port -c listen_addresses=127.0.0.1 -k $services_dir/pg -c max_connections=400 -c fsync=off -c synchronous_commit=off -c full_page_writes=off" \
            start >/dev/null 2>&1; then
            break
        fi
        services_pg_port=""
    done
    [ -n "$services_pg_port" ] || { echo "ci: PostgreSQL did not start:"; tail -n 20 "$services_dir/pg/server.log"; return 1; }
    services_pg_ctl=("$bin/pg_ctl" -D "$services_dir/pg/data")
    services_pg_user=$pg_user
    mkdir -p "$services_dir/redis"
    for try in 1 2 3 4 5; do
        services_redis_port=$(services_free_port)
        redis-server --port "$services_redis_port" --bind 127.0.0.1 --dir "$services_dir/redis" --save "" --appendonly no \
            --daemonize yes --pidfile "$services_dir/redis/redis.pid" --logfile "$services_dir/redis/redis.log" || true
        for _ in $(seq 1 50); do
            (exec 3<>"/dev/tcp/127.0.0.1/$services_redis_port") 2>/dev/null && break 2
            sleep 0.1
        done
        services_redis_port=""
    done
    [ -n "$services_redis_port" ] || { echo "ci: Redis did not start:"; tail -n 20 "$services_dir/redis/redis.log"; return 1; }
    export KORVALE_TEST_POSTGRES="Host=127.0.0.1;Port=$services_pg_port;Username=korvale;Password=$pg_pass;Database=postgres"
    export KORVALE_TEST_REDIS="127.0.0.1:$services_redis_port"
    echo "ci: PostgreSQL on 127.0.0.1:$services_pg_port and Redis on 127.0.0.1:$services_redis_port (data in $services_dir)"
}

services_stop() {
    [ -n "${services_dir:-}" ] || return 0
    if [ -n "${services_pg_port:-}" ]; then
        if [ -n "${services_pg_user:-}" ]; then
            runuser -u "$services_pg_user" -- "${services_pg_ctl[@]}" -m immediate stop >/dev/null 2>&1 || true
        else
            "${services_pg_ctl[@]}" -m immediate stop >/dev/null 2>&1 || true
        fi
    fi
    # Redis opens its log file for every line it writes, the last ones while it shuts down: its
    # folder is removed once it has exited, or a line written meanwhile leaves the folder behind.
    if [ -f "$services_dir/redis/redis.pid" ]; then
        local pid
        pid=$(cat "$services_dir/redis/redis.pid")
        kill "$pid" 2>/dev/null || true
        for _ in $(seq 1 100); do
            kill -0 "$pid" 2>/dev/null || break
            sleep 0.1
        done
    fi
    rm -rf "$services_dir" || echo "ci: could not remove $services_dir"
    services_dir=""
}
