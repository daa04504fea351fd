#!/usr/bin/env bash
# The service's figures against their floors, in one run:
#  - the friends' leaderboard (one client, the median of REQUESTS) for the same player and 41 friends while the
#    class grows to each of SIZES scores, on SQLite and on PostgreSQL, beside the bare JSON endpoint;
#  - requests per second of saves and of leaderboards from CLIENTS (64) clients on PostgreSQL, ROUNDS rounds of
#    DURATION seconds alternated between the service, the bare endpoint and, with BEFORE=DIR, the service
#    built from DIR (an export of an older commit), measured side by side.
#   BEFORE=/tmp/old-glint SIZES=2000,20000,100000 CLIENTS=64 DURATION=10 ROUNDS=3 OUT=DIR scripts/service-bench.sh
# PARTS picks what runs ("sqlite postgres throughput", all by default). Each instance keeps a pool of POOL
# (45) connections, so that two fit in a default PostgreSQL's 100: given as --pool-size and, for a build
# from before that option, in the connection string. PG_OPTIONS are added to the connection string.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/service-common.sh

sizes="${SIZES:-2000,20000,100000}"; requests="${REQUESTS:-300}"
clients="${CLIENTS:-64}"; seconds="${DURATION:-10}"; rounds="${ROUNDS:-3}"
out="${OUT:-$(mktemp -d)}"; mkdir -p "$out"
parts="${PARTS:-sqlite postgres throughput}"
pool="${POOL:-45}"
pg_options="Maximum Pool Size=$pool${PG_OPTIONS:+;$PG_OPTIONS}"

dotnet build -c Release src/Glint.Backend >/dev/null
dotnet build -c Release bench/Glint.ServiceBench >/dev/null
after=src/Glint.Backend/bin/Release/net10.0/glint-backend.dll
bench=(dotnet bench/Glint.ServiceBench/bin/Release/net10.0/glint-service-bench.dll)
before=""
if [ -n "${BEFORE:-}" ]; then
  dotnet build -c Release "$BEFORE/src/Glint.Backend" >/dev/null
  before="$BEFORE/src/Glint.Backend/bin/Release/net10.0/glint-backend.dll"
fi

# Both builds over one database, so they answer over the same rows. $1: the prefix of the log files;
# store=(...) the options that name the database.
targets() {
  start_service now_url "$out/$1-after.log" env "${pg_env[@]}" dotnet "$after" --pool-size "$pool" --sign-ups-per-address 100000 "${store[@]}"
  t=(--target "after=$now_url")
  if [ -n "$before" ]; then
    start_service old_url "$out/$1-before.log" env "${pg_env[@]}" dotnet "$before" "${store[@]}"
    t=(--target "before=$old_url" "${t[@]}")
  fi
}

pg_env=()
pg_start
db="$(pg_database glint_bench)${pg_options:+;$pg_options}"

if [[ " $parts " == *" sqlite "* ]]; then
echo "== the friends' leaderboard as the class grows, SQLite"
sqlite_dir="$(mktemp -d)"
start_service floor "$out/floor-sqlite.log" "${bench[@]}" floor
store=(--sqlite "$sqlite_dir/server.db")
targets sqlite
"${bench[@]}" leaderboard "${t[@]}" --floor "$floor" --sqlite "$sqlite_dir/server.db" --sizes "$sizes" --requests "$requests" \
  --json "$out/leaderboard-sqlite.json" | tee "$out/leaderboard-sqlite.md"
stop_services
rm -rf "$sqlite_dir"
fi

start_service floor "$out/floor.log" "${bench[@]}" floor
store=()
pg_env=("GLINT_BACKEND_DB=$db")
targets pg
if [[ " $parts " == *" postgres "* ]]; then
echo "== the friends' leaderboard as the class grows, PostgreSQL"
"${bench[@]}" leaderboard "${t[@]}" --floor "$floor" --pg "$db" --sizes "$sizes" --requests "$requests" \
  --json "$out/leaderboard-postgres.json" | tee "$out/leaderboard-postgres.md"
fi

if [[ " $parts " == *" throughput "* ]]; then
echo "== $clients clients: saves and leaderboards per second, PostgreSQL"
"${bench[@]}" throughput "${t[@]}" --floor "$floor" --clients "$clients" --seconds "$seconds" --rounds "$rounds" \
  --json "$out/throughput-postgres.json" | tee "$out/throughput-postgres.md"
fi
stop_services
echo "results and instance logs in $out"
