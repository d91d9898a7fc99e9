#!/usr/bin/env bash
# Starts a throw-away PostgreSQL server for the leaderboard server's tests, on a loopback port.
#   postgres.sh start DIR   installs PostgreSQL through apt when missing (as root), starts a cluster
#                           in DIR and prints its connection string; prints nothing when it cannot
#   postgres.sh stop DIR    stops that cluster and removes DIR
set -u
cmd=${1:-}; dir=${2:-}
[ -n "$dir" ] || { echo "usage: $0 start|stop DIR" >&2; exit 2; }
say() { echo "postgres.sh: $*" >&2; }

bin_dir() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

as_owner() {
  # The server refuses to run as root: the cluster belongs to the postgres user then.
  if [ "$(id -u)" = "0" ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "$cmd" in
  start)
    bin=$(bin_dir)
    if [ -z "$bin" ] && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
      say "installing postgresql"
      export DEBIAN_FRONTEND=noninteractive
      apt-get install -y -qq --no-install-recommends postgresql >/dev/null 2>&1 \
        || { apt-get update -qq >/dev/null && apt-get install -y -qq --no-install-recommends postgresql >/dev/null 2>&1; } \
        || say "could not install postgresql"
      bin=$(bin_dir)
    fi
    [ -n "$bin" ] || { say "no PostgreSQL here; its tests are skipped"; exit 0; }
    if [ "$(id -u)" = "0" ] && ! id postgres >/dev/null 2>&1; then say "no postgres user"; exit 0; fi
    mkdir -p "$dir"
    [ "$(id -u)" = "0" ] && chown postgres "$dir"
    port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])' 2>/dev/null || echo 54329)
    as_owner "$bin/initdb" -D "$dir/data" -U postgres -A trust --no-sync >"$dir/initdb.log" 2>&1 || { say "initdb failed: $(tail -n 3 "$dir/initdb.log")"; exit 0; }
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $dir -c fsync=off -c synchronous_commit=off -c max_connections=200" start >/dev/null 2>&1 \
      || { say "the server did not start: $(tail -n 3 "$dir/server.log" 2>/dev/null)"; exit 0; }
    echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
    ;;
  stop)
    bin=$(bin_dir)
    [ -n "$bin" ] && [ -d "$dir/data" ] && as_owner "$bin/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null 2>&1
    rm -rf "$dir"
    ;;
  *) echo "usage: $0 start|stop DIR" >&2; exit 2 ;;
esac
