#!/usr/bin/env bash
# Load through nginx on a throw-away cluster (tools/cluster) with 1 and then 3 server instances on one PostgreSQL
# seeded with [accounts] accounts: wrk against the leaderboard and score submission, and one table with the ratio.
# Needs wrk (apt-get install wrk).
# Usage: cluster-load.sh [accounts=1000000] [seconds=10]
# Environment: CONNS="64" (connections per run), THREADS=2 (wrk threads), REPEATS=3 (runs per cell; the table shows
# medians), COUNTS="1 3" (instances per round), CLUSTER_PORT=15600, POOL_SIZE=20, and the CPU layout (taskset lists):
# PG_CPUS=0-1, NGINX_CPUS=2-3, WRK_CPUS=4, SERVER_CPUS="5-6 7-8 9" (one list per instance; instance 1 always has the
# first, so the 1-instance round runs on it alone).
set -euo pipefail
cd "$(dirname "$0")/../.."
ACCOUNTS=${1:-1000000}
SECS=${2:-10}
CONNS=${CONNS:-64}
THREADS=${THREADS:-2}
REPEATS=${REPEATS:-3}
COUNTS=${COUNTS:-"1 3"}
export CLUSTER_PORT=${CLUSTER_PORT:-15600} PG_CPUS=${PG_CPUS:-0-1} NGINX_CPUS=${NGINX_CPUS:-2-3} SERVER_CPUS=${SERVER_CPUS:-"5-6 7-8 9"}
export CLUSTER_DIR=${CLUSTER_DIR:-$(mktemp -d)/cluster} CLUSTER_ENV=Production
WRK_CPUS=${WRK_CPUS:-4}
WORK=$(dirname "$CLUSTER_DIR")
mkdir -p "$WORK"
# PostgreSQL runs as its own user when this runs as root: it must be able to enter the folder.
chmod 755 "$WORK"
# The same budgets as run-load.sh: off, so that wrk's few tokens measure the server and not its limits.
for r in PerAddress ScoresPerAccount WalletPerOwner; do export "Tallyvale__RateLimits__${r}__Limit=0"; done
export Logging__LogLevel__Default=Warning
dotnet build -c Release src/Tallyvale.Server >/dev/null
export SERVER_DLL=$PWD/src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll
trap 'tools/cluster stop >/dev/null 2>&1 || true' EXIT

run() {
  local out
  out=$(taskset -c "$WRK_CPUS" wrk -t"$THREADS" -c"$1" -d"${SECS}s" --latency "${@:2}")
  echo "$out" >>"$WORK/wrk.log"
  echo "$out" | awk '
    function ms(v) { if (v ~ /us$/) return v / 1000; if (v ~ /ms$/) return v + 0; if (v ~ /s$/) return v * 1000; return v }
    /Requests\/sec/ { rps = $2 }
    $1 == "50.000%" { p50 = ms($2) }
    $1 == "99.000%" { p99 = ms($2) }
    $1 == "50%" { p50 = ms($2) }
    $1 == "99%" { p99 = ms($2) }
    /Non-2xx/ { bad = $NF }
    /Socket errors/ { bad = bad "+" $0 }
    END { printf "%.0f %.3f %.3f%s\n", rps, p50, p99, bad ? " bad=" bad : "" }'
}
median() { sort -n | awk '{ v[NR] = $1 } END { print NR ? v[int((NR + 1) / 2)] : 0 }'; }
RESULTS="$WORK/results.txt"
: >"$RESULTS"
for n in $COUNTS; do
  B=$(INSTANCES=$n tools/cluster start | tail -1)
  PGPASSWORD=$(cat "$CLUSTER_DIR/app.secret") psql -qX -h 127.0.0.1 -p "$(sed -n 's/^PG_PORT=//p' "$CLUSTER_DIR/cluster.env")" \
    -U tallyvale -d tallyvale -v accounts="$ACCOUNTS" -v tokens=1000 -v tokens_file="$WORK/tokens.txt" \
    -f bench/Tallyvale.Server.Bench/seed-postgres.sql >/dev/null
  for _ in 1 2; do
    taskset -c "$WRK_CPUS" wrk -t1 -c8 -d3s "$B/api/leaderboard?limit=12" >/dev/null
    TOKENS="$WORK/tokens.txt" taskset -c "$WRK_CPUS" wrk -t1 -c8 -d3s -s bench/Tallyvale.Server.Bench/scores.lua "$B" >/dev/null
  done
  for c in $CONNS; do
    for _ in $(seq "$REPEATS"); do
      echo "$n $c 0 $(run "$c" "$B/api/leaderboard?limit=12")" >>"$RESULTS"
      echo "$n $c 1 $(TOKENS="$WORK/tokens.txt" run "$c" -s bench/Tallyvale.Server.Bench/scores.lua "$B")" >>"$RESULTS"
    done
  done
  tools/cluster stop >/dev/null 2>&1
done

NAMES=("GET /api/leaderboard?limit=12" "POST /api/scores")
cell() { awk -v n="$1" -v c="$2" -v i="$3" -v f="$4" '$1 == n && $2 == c && $3 == i { print $f }' "$RESULTS" | median; }
printf "%-32s %9s %5s %10s %9s %9s %12s\n" endpoint instances conns rps "p50 ms" "p99 ms" "rps vs 1"
for c in $CONNS; do
  for i in 0 1; do
    one=$(cell "${COUNTS%% *}" "$c" "$i" 4)
    for n in $COUNTS; do
      rps=$(cell "$n" "$c" "$i" 4)
      bad=$(awk -v n="$n" -v c="$c" -v i="$i" '$1 == n && $2 == c && $3 == i && NF > 6' "$RESULTS" | wc -l)
      printf "%-32s %9s %5s %10.0f %9.2f %9.2f %11.2fx%s\n" "${NAMES[$i]}" "$n" "$c" "$rps" "$(cell "$n" "$c" "$i" 5)" "$(cell "$n" "$c" "$i" 6)" \
        "$(echo "$rps $one" | awk '{ print ($2 > 0 ? $1 / $2 : 0) }')" "$([[ $bad -gt 0 ]] && echo "  ($bad runs with errors)")"
    done
  done
done
echo "median of $REPEATS runs of ${SECS}s per cell through nginx; every run in $RESULTS (instances, conns, row, rps, p50, p99)"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) CPUs; wrk output in $WORK/wrk.log"
