#!/usr/bin/env bash
# Takes the performance figures side by side with their floors, alternating an older build ("before") with this
# checkout ("after") so that both see the same load; prints one line per run with the load average beside it.
#   scripts/bench-floors.sh [BEFORE_REV] [ROUNDS]      default: main, 3 rounds
# Figures: the simulator (levels 1-20 x 30 games on 1 job and on every core; all levels x 100 on every core),
# the headless bench with the whole process on one core (taskset), the window bench (game against its bare loop,
# its peak against an empty window's), and the peak of level 15's demo opened from the command line against an
# empty window on the same screen. Needs xvfb-run (scripts/setup-debian.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
before_rev=${1:-main}
rounds=${2:-3}
cores=$(nproc)
work=$(mktemp -d /tmp/glint-floors-XXXXXX)
trap 'rm -rf "$work"' EXIT

build() { dotnet build "$1/src/Glint.Desktop" -c Release -nologo -v quiet >/dev/null; }
mkdir -p "$work/before"
git archive "$before_rev" | tar -x -C "$work/before"
build "$work/before"
build .
declare -A glint=([before]="$work/before/src/Glint.Desktop/bin/Release/net10.0/glint" [after]="$PWD/src/Glint.Desktop/bin/Release/net10.0/glint")
screen=(-a -s "-screen 0 1280x1400x24")
load() { cut -d' ' -f1-3 /proc/loadavg; }

# Wall seconds of one simulator run.
simulate() {
  local g=$1; shift
  local s e
  s=$(date +%s.%N)
  "$g" levels simulate "$@" >"$work/sim.out" 2>/dev/null
  e=$(date +%s.%N)
  echo "$e - $s" | bc
}

# Peak resident MiB of level 15's demo opened from the command line, 13 s.
level_peak() {
  local d
  d=$(mktemp -d "$work/level-XXXX")
  /usr/bin/time -f "%M" -o "$d/t" xvfb-run "${screen[@]}" "$1" --data "$d/data" --level 15 --demo --shot-after 13 --shot "$d/s.png" >/dev/null 2>&1 || true
  echo "$(( $(cat "$d/t") / 1024 ))"
}

for ((r = 1; r <= rounds; r++)); do
  for b in before after; do
    g=${glint[$b]}
    echo "round $r $b simulate 1-20x30 jobs=1: $(simulate "$g" 1-20 --games 30 --jobs 1) s (load $(load))"
    echo "round $r $b simulate 1-20x30 jobs=$cores: $(simulate "$g" 1-20 --games 30 --jobs "$cores") s (load $(load))"
    echo "round $r $b simulate all x100 jobs=$cores: $(simulate "$g" all --games 100 --jobs "$cores") s (load $(load))"
    sha=$(sha1sum <"$work/sim.out" | cut -c1-12)
    echo "round $r $b simulate all x100 output sha1 $sha"
  done
  for b in before after; do
    # Core 0 for both: an older bench moves its game thread to core 0 whatever taskset gave it.
    echo "round $r $b one core (taskset -c 0), load $(load):"
    taskset -c 0 "${glint[$b]}" bench --runs 3 | grep 'frames/s' | sed 's/^/    /'
  done
  for b in before after; do
    echo "round $r $b window, load $(load):"
    xvfb-run "${screen[@]}" "${glint[$b]}" bench --window --runs 3 --start-unpaced 2>/dev/null \
      | grep -E 'CPU|frames/s|peak' | sed 's/^/    /'
  done
  e1=$(xvfb-run "${screen[@]}" "${glint[after]}" bench --empty-window --seconds 5 | awk '{print $4}')
  p1=$(level_peak "${glint[before]}")
  e2=$(xvfb-run "${screen[@]}" "${glint[after]}" bench --empty-window --seconds 5 | awk '{print $4}')
  p2=$(level_peak "${glint[after]}")
  echo "round $r level 15 from the command line, peak MiB: before $p1 (empty window $e1), after $p2 (empty window $e2) (load $(load))"
done
