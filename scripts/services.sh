#!/usr/bin/env bash
# Starts (or stops) a PostgreSQL cluster and a Redis server of our own on loopback for the server's tests and
# benchmark, installing Debian's packages when they are missing. `start` prints the connection strings as
# KWIXBIRD_POSTGRES=... and KWIXBIRD_REDIS=... lines, shell-quoted for eval:
#   set -a; eval "$(bash scripts/services.sh start)"; set +a
# As root, the cluster runs as the postgres user.
set -euo pipefail

state=${KWIXBIRD_SERVICES_DIR:-/tmp/kwixbird-services-$(id -u)}
pg_port=${KWIXBIRD_PG_PORT:-55432}
redis_port=${KWIXBIRD_REDIS_PORT:-56379}

as_owner=()
if [ "$(id -u)" -eq 0 ]; then
  as_owner=(runuser -u postgres --)
fi

install_missing() {
  local missing=()
  compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null || missing+=(postgresql)
  command -v redis-server >/dev/null || missing+=(redis-server)
  [ ${#missing[@]} -eq 0 ] && return
  local sudo=()
  [ "$(id -u)" -eq 0 ] || sudo=(sudo)
  export DEBIAN_FRONTEND=noninteractive
  "${sudo[@]}" apt-get update -q >&2
  "${sudo[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}" >&2
}

pg_bin() { ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1; }

secret() { head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n'; }

start() {
  install_missing
  mkdir -p "$state"
  chmod 700 "$state"
  [ -f "$state/pg.password" ] || (umask 077; secret >"$state/pg.password")
  [ -f "$state/redis.password" ] || (umask 077; secret >"$state/redis.password")
  if [ ${#as_owner[@]} -gt 0 ]; then chown -R postgres "$state"; fi
  local bin; bin=$(pg_bin)
  cd /tmp
  if [ ! -f "$state/pg/PG_VERSION" ]; then
    "${as_owner[@]}" "$bin/initdb" -D "$state/pg" -U kwixbird --pwfile="$state/pg.password" \
      --auth=scram-sha-256 -E UTF8 --no-locale >"$state/initdb.log"
  fi
  if ! "${as_owner[@]}" "$bin/pg_ctl" -D "$state/pg" status >/dev/null 2>&1; then
    "${as_owner[@]}" "$bin/pg_ctl" -D "$state/pg" -l "$state/pg.log" -w -t 60 \
      -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $state -c max_connections=300 -c shared_buffers=256MB" start >&2
  fi
  if [ ! -f "$state/redis.pid" ] || ! kill -0 "$(cat "$state/redis.pid")" 2>/dev/null; then
    printf 'port %s\nbind 127.0.0.1\ndaemonize yes\npidfile %s/redis.pid\ndir %s\nsave ""\nappendonly no\nrequirepass %s\n' \
      "$redis_port" "$state" "$state" "$(cat "$state/redis.password")" >"$state/redis.conf"
    chmod 600 "$state/redis.conf"
    if [ ${#as_owner[@]} -gt 0 ]; then chown postgres "$state/redis.conf"; fi
    "${as_owner[@]}" redis-server "$state/redis.conf" >&2
    for _ in $(seq 50); do
      REDISCLI_AUTH=$(cat "$state/redis.password") redis-cli -p "$redis_port" ping >/dev/null 2>&1 && break
      sleep 0.1
    done
  fi
  printf 'KWIXBIRD_POSTGRES=%q\n' "Host=127.0.0.1;Port=$pg_port;Username=kwixbird;Password=$(cat "$state/pg.password");Database=postgres"
  printf 'KWIXBIRD_REDIS=%q\n' "127.0.0.1:$redis_port,password=$(cat "$state/redis.password")"
}

stop() {
  [ -d "$state" ] || return 0
  cd /tmp
  if [ -f "$state/pg/PG_VERSION" ]; then
    "${as_owner[@]}" "$(pg_bin)/pg_ctl" -D "$state/pg" -m fast -w stop >&2 2>/dev/null || true
  fi
  if [ -f "$state/redis.pid" ]; then
    kill "$(cat "$state/redis.pid")" 2>/dev/null || true
  fi
  rm -rf "$state"
}

case "${1:-}" in
  start) start ;;
  stop) stop ;;
  *) echo "usage: $0 start|stop" >&2; exit 2 ;;
esac
