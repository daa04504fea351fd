# Sourced by load-test.sh and service-bench.sh: a throw-away PostgreSQL, service instances on free
# loopback ports, and stopping all of it at exit. Only what these scripts started is stopped.

svc_pids=()
pg_dir=""
pg_as=()

svc_cleanup() {
  for p in "${svc_pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${svc_pids[@]}"; do wait "$p" 2>/dev/null || true; done
  if [ -n "$pg_dir" ]; then
    "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast stop >/dev/null 2>&1 || true
    rm -rf "$pg_dir"
  fi
}
trap svc_cleanup EXIT

free_port() {
  local p
  for _ in $(seq 1 100); do
    p=$(( 20000 + RANDOM % 40000 ))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then echo "$p"; return 0; fi
  done
  echo "no free port" >&2; return 1
}

# Sets PG_CONN to a throw-away cluster (default settings, so max_connections is 100 as on a fresh server),
# or to GLINT_BENCH_PG when that names one.
pg_start() {
  if [ -n "${GLINT_BENCH_PG:-}" ]; then PG_CONN="$GLINT_BENCH_PG"; return 0; fi
  pg_bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
  if [ -z "$pg_bin" ]; then echo "PostgreSQL is not installed (scripts/setup-debian.sh installs it)" >&2; return 1; fi
  pg_dir="$(mktemp -d)"
  if [ "$(id -u)" = 0 ]; then
    id postgres >/dev/null 2>&1 || useradd --system --no-create-home postgres
    chown postgres "$pg_dir"
    pg_as=(runuser -u postgres --)
  fi
  local port; port="$(free_port)"
  "${pg_as[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -A trust -U glint >/dev/null
  "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/log" -w -o "-p $port -k $pg_dir -c listen_addresses=127.0.0.1" start >/dev/null || { cat "$pg_dir/log" >&2; return 1; }
  PG_CONN="Host=127.0.0.1;Port=$port;Username=glint;Database=postgres"
  echo "throw-away PostgreSQL on 127.0.0.1:$port" >&2
}

# A fresh database on the server of PG_CONN; prints its connection string.
pg_database() {
  local name="$1" host port user
  host="$(echo "$PG_CONN" | tr ';' '\n' | sed -n 's/^Host=//p')"
  port="$(echo "$PG_CONN" | tr ';' '\n' | sed -n 's/^Port=//p')"
  user="$(echo "$PG_CONN" | tr ';' '\n' | sed -n 's/^Username=//p')"
  local psql; psql="$(ls /usr/lib/postgresql/*/bin/psql 2>/dev/null | sort -V | tail -n 1)"
  "${psql:-psql}" -q -h "$host" -p "${port:-5432}" -U "$user" -d postgres -c "DROP DATABASE IF EXISTS $name" -c "CREATE DATABASE $name" >/dev/null
  echo "$PG_CONN" | sed "s/Database=[^;]*/Database=$name/"
}

# start_service VAR LOGFILE COMMAND...: starts COMMAND --urls URL on a free port, waits for /health and sets
# VAR to the URL. Not in a subshell, so the instance's pid is remembered and it is stopped at exit. A port
# taken between the look and the bind (an outgoing connection's, say) is given up for another.
start_service() {
  local var="$1" log="$2"; shift 2
  local port pid
  for _ in 1 2 3 4 5; do
    port="$(free_port)"
    "$@" --urls "http://127.0.0.1:$port" >"$log" 2>&1 &
    pid=$!
    svc_pids+=("$pid")
    for _ in $(seq 1 300); do
      if curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1; then printf -v "$var" '%s' "http://127.0.0.1:$port"; return 0; fi
      kill -0 "$pid" 2>/dev/null || break
      sleep 0.2
    done
    kill -0 "$pid" 2>/dev/null && break
    grep -q "address already in use" "$log" || break
  done
  echo "the instance logged to $log did not start:" >&2; cat "$log" >&2; return 1
}

stop_services() {
  for p in "${svc_pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${svc_pids[@]}"; do wait "$p" 2>/dev/null || true; done
  svc_pids=()
}
