#!/usr/bin/env bash
# The simulator's figures side by side with their 1-job floor, alternating an older build ("before") with this
# checkout ("after") so that both see the same load; one line per run with the load average beside it.
#   scripts/bench-simulator.sh [BEFORE_REV] [ROUNDS]            default: main, 5 rounds
#   scripts/bench-simulator.sh --settings [ROUNDS]               this checkout under each runtime setting below
# Figures: levels 1-20 x 30 games on 1 job and on every core, all levels x 100 games on every core (with the sha1
# of its table, which must not depend on the jobs). With --settings, each line names the runtime settings it ran
# under: the tool keeps a DOTNET_ setting given to it and picks the others itself (see levels simulate in README).
set -euo pipefail
cd "$(dirname "$0")/.."
cores=$(nproc)
work=$(mktemp -d /tmp/glint-simbench-XXXXXX)
trap 'rm -rf "$work"' EXIT
build() { dotnet build "$1/src/Glint.Desktop" -c Release -nologo -v quiet >/dev/null; }
load() { cut -d' ' -f1-3 /proc/loadavg; }
levels=$PWD/content/levels

# Waits (two minutes at most) until the machine has been at least 90% idle for a second, so that a run does not start
# in the middle of someone else's; a run that had to start anyway says so in its line.
quiet=""
idle() {
  local a b i
  quiet=""
  for ((i = 0; i < 120; i++)); do
    read -r -a a </proc/stat
    sleep 1
    read -r -a b </proc/stat
    local total=0 k
    for k in 1 2 3 4 5 6 7 8; do total=$((total + b[k] - a[k])); done
    if ((total > 0 && 100 * (b[4] - a[4] + b[5] - a[5]) >= 90 * total)); then return; fi
  done
  quiet=" (started busy)"
}

# Wall seconds of one command, started on a quiet machine; its output goes to $work/sim.out.
timed() {
  local s e
  idle
  s=$(date +%s.%N)
  "$@" >"$work/sim.out" 2>/dev/null
  e=$(date +%s.%N)
  echo "$(echo "$e - $s" | bc)$quiet"
}
simulate() { local g=$1; shift; timed "$g" levels simulate "$@" --dir "$levels"; }

after="$PWD/src/Glint.Desktop/bin/Release/net10.0/glint"

if [[ "${1:-}" == "--settings" ]]; then
  rounds=${2:-3}
  build .
  # An empty value takes the runtime's own default in place of the tool's.
  settings=(
    ""
    "DOTNET_GCHeapCount=4 DOTNET_GCNoAffinitize=1 DOTNET_GCgen0size=4000000"
    "DOTNET_GCgen0size=800000"
    "DOTNET_GCgen0size="
    "DOTNET_gcServer=0"
    "DOTNET_gcServer=0 DOTNET_GCgen0size="
    "DOTNET_TieredCompilation=1"
    "DOTNET_TieredCompilation=1 DOTNET_TieredPGO=0 DOTNET_TC_CallCountingDelayMs=0"
  )
  for ((r = 1; r <= rounds; r++)); do
    for s in "${settings[@]}"; do
      # shellcheck disable=SC2086
      t15=$(timed env $s "$after" levels simulate 1-20 --games 30 --jobs "$cores" --dir "$levels")
      # shellcheck disable=SC2086
      t1=$(timed env $s "$after" levels simulate 1-20 --games 30 --jobs 1 --dir "$levels")
      echo "round $r [${s:-as the tool sets it}] 1-20x30 jobs=$cores: $t15 s, jobs=1: $t1 s, $(echo "scale=2; ${t1%% *} / ${t15%% *}" | bc)x (load $(load))"
    done
  done
  exit 0
fi

before_rev=${1:-main}
rounds=${2:-5}
mkdir -p "$work/before"
git archive "$before_rev" | tar -x -C "$work/before"
build "$work/before"
build .
declare -A glint=([before]="$work/before/src/Glint.Desktop/bin/Release/net10.0/glint" [after]="$after")

for ((r = 1; r <= rounds; r++)); do
  for b in before after; do
    g=${glint[$b]}
    echo "round $r $b simulate 1-20x30 jobs=1: $(simulate "$g" 1-20 --games 30 --jobs 1) s (load $(load))"
    echo "round $r $b simulate 1-20x30 jobs=$cores: $(simulate "$g" 1-20 --games 30 --jobs "$cores") s (load $(load))"
    echo "round $r $b simulate all x100 jobs=$cores: $(simulate "$g" all --games 100 --seed 1 --jobs "$cores") s (load $(load))"
    echo "round $r $b simulate all x100 output sha1 $(sha1sum <"$work/sim.out" | cut -c1-12)"
  done
done
