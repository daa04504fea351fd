#!/usr/bin/env bash
# The service under many players: CLIENTS (200) for DURATION seconds (60) over two instances on PostgreSQL, then over
# one instance on SQLite; every acknowledged write is read back. Exits 1 when anything was lost or answered 5xx.
#   CLIENTS=200 DURATION=60 SIGNUPS_PER_SECOND=20 OUT=DIR BACKEND_ARGS="..." scripts/load-test.sh
# SIGNUPS_PER_SECOND paces the players' sign-ups (a refusal with 429, from the service's limit of sign-ups
# per address, is waited out and counted). BACKEND_ARGS go to every instance (default
# "--sign-ups-per-address 100000", since every player comes from this machine's address). GLINT_BENCH_PG names a
# PostgreSQL server to use instead of a throw-away one; PG_OPTIONS are added to the instances' connection
# string (e.g. "Maximum Pool Size=40").
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/service-common.sh

clients="${CLIENTS:-200}"; seconds="${DURATION:-60}"
rate="${SIGNUPS_PER_SECOND:-20}"
out="${OUT:-$(mktemp -d)}"; mkdir -p "$out"
# Every player signs up from this one address: the per-address sign-up limit is raised to let them.
read -r -a backend_args <<<"${BACKEND_ARGS---sign-ups-per-address 100000}"

dotnet build -c Release src/Glint.Backend >/dev/null
dotnet build -c Release bench/Glint.ServiceBench >/dev/null
# BACKEND_DLL: another build of the service to put under the same load (an older commit's, for a before row).
backend="${BACKEND_DLL:-src/Glint.Backend/bin/Release/net10.0/glint-backend.dll}"
bench=(dotnet bench/Glint.ServiceBench/bin/Release/net10.0/glint-service-bench.dll)

status=0
pg_start
db="$(pg_database glint_load)${PG_OPTIONS:+;$PG_OPTIONS}"
# One after the other: the second finds the schema made.
start_service a "$out/pg-a.log" env GLINT_BACKEND_DB="$db" dotnet "$backend" "${backend_args[@]}"
start_service b "$out/pg-b.log" env GLINT_BACKEND_DB="$db" dotnet "$backend" "${backend_args[@]}"
echo "== PostgreSQL, two instances ($a, $b): $clients players, $seconds s"
"${bench[@]}" load --server "$a" --server "$b" --clients "$clients" --seconds "$seconds" --signups-per-second "$rate" \
  --json "$out/postgres.json" | tee "$out/postgres.md" || status=1
stop_services

sqlite_dir="$(mktemp -d)"
start_service s "$out/sqlite.log" dotnet "$backend" --sqlite "$sqlite_dir/server.db" "${backend_args[@]}"
echo "== SQLite, one instance ($s): $clients players, $seconds s"
"${bench[@]}" load --server "$s" --clients "$clients" --seconds "$seconds" --signups-per-second "$rate" \
  --json "$out/sqlite.json" | tee "$out/sqlite.md" || status=1
stop_services
rm -rf "$sqlite_dir"
echo "results and instance logs in $out"
exit "$status"
