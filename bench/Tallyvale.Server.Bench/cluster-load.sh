#!/usr/bin/env bash
# Load through nginx on a throw-away cluster (tools/cluster) of 3 server instances on one PostgreSQL seeded with
# [accounts] accounts, with a second proxy port that sends everything to instance 1 alone: 1 and 3 instances are
# measured turn by turn in one run, on one database, with every part pinned to CPUs of its own. wrk reads the world
# board through the edge cache ("board"), past it ("board, uncached": a query form the cache never keeps, so every read
# reaches an instance) and posts scores; the table shows reads and writes per second and the ratio 3 : 1.
# With BEFORE=<git revision>, a second cluster runs that revision's server beside this one, on the same CPUs, with
# nginx as it was (2 workers, no board cache, or BEFORE_NGINX_WORKERS/BEFORE_BOARD_CACHE), and every cell is measured
# on both in turn, so the two builds meet the same load on the machine.
# Needs wrk (apt-get install wrk).
# Usage: cluster-load.sh [accounts=1000000] [seconds=10]
# Environment: CONNS="64" (connections per run), THREADS=2 (wrk threads), REPEATS=3 (runs per cell; the table shows
# medians), CLUSTER_PORT=15600 (the before cluster takes the next block of 20), POOL_SIZE=20, and the CPU layout
# (taskset lists): PG_CPUS=0-2, NGINX_CPUS=3-5 (nginx runs a worker per CPU), WRK_CPUS=6-7,
# SERVER_CPUS="8-9 10-11 12-13" (one list per instance; instance 1 has the first, so "1 instance" runs on it alone).
set -euo pipefail
cd "$(dirname "$0")/../.."
ACCOUNTS=${1:-1000000}
SECS=${2:-10}
CONNS=${CONNS:-64}
THREADS=${THREADS:-2}
REPEATS=${REPEATS:-3}
PORT=${CLUSTER_PORT:-15600}
export PG_CPUS=${PG_CPUS:-0-2} NGINX_CPUS=${NGINX_CPUS:-3-5} SERVER_CPUS=${SERVER_CPUS:-"8-9 10-11 12-13"}
export CLUSTER_ENV=Production INSTANCES=3 CLUSTER_SOLO=1
WRK_CPUS=${WRK_CPUS:-6-7}
WORK=$(mktemp -d)
# PostgreSQL runs as its own user when this runs as root: it must be able to enter the folder.
chmod 755 "$WORK"
# The same budgets as run-load.sh: off, so that wrk's few tokens measure the server and not its limits.
for r in PerAddress ScoresPerAccount WalletPerOwner; do export "Tallyvale__RateLimits__${r}__Limit=0"; done
export Logging__LogLevel__Default=Warning

BUILDS="after"
dotnet build -c Release src/Tallyvale.Server >/dev/null
declare -A DLL=([after]="$PWD/src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll")
if [ -n "${BEFORE:-}" ]; then
  BUILDS="before after"
  mkdir -p "$WORK/before-src"
  git archive "$BEFORE" | tar -x -C "$WORK/before-src"
  dotnet build -c Release "$WORK/before-src/src/Tallyvale.Server" >"$WORK/before-build.log" 2>&1
  DLL[before]="$WORK/before-src/src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll"
fi
declare -A BASE DIRS
stop_all() { local b; for b in $BUILDS; do CLUSTER_DIR="${DIRS[$b]:-/nonexistent}" tools/cluster stop >/dev/null 2>&1 || true; done; }
trap stop_all EXIT

port=$PORT
for b in $BUILDS; do
  DIRS[$b]="$WORK/$b/cluster"
  mkdir -p "$WORK/$b"
  chmod 755 "$WORK/$b"
  if [ "$b" = before ]; then
    NGINX_WORKERS=${BEFORE_NGINX_WORKERS:-2} BOARD_CACHE=${BEFORE_BOARD_CACHE:-0} CLUSTER_DIR="${DIRS[$b]}" CLUSTER_PORT=$port \
      SERVER_DLL="${DLL[$b]}" tools/cluster start >"$WORK/$b/start.out"
  else
    CLUSTER_DIR="${DIRS[$b]}" CLUSTER_PORT=$port SERVER_DLL="${DLL[$b]}" tools/cluster start >"$WORK/$b/start.out"
  fi
  BASE[$b]=$(sed -n 's/^BASE=//p' "${DIRS[$b]}/cluster.env")
  PGPASSWORD=$(cat "${DIRS[$b]}/app.secret") psql -qX -h 127.0.0.1 -p "$(sed -n 's/^PG_PORT=//p' "${DIRS[$b]}/cluster.env")" \
    -U tallyvale -d tallyvale -v accounts="$ACCOUNTS" -v tokens=1000 -v tokens_file="$WORK/$b/tokens.txt" \
    -f bench/Tallyvale.Server.Bench/seed-postgres.sql >/dev/null
  port=$((port + 20))
done

# Proxy address for a build and an instance count: the solo port reaches instance 1 alone.
url() { if [ "$2" = 1 ]; then echo "http://127.0.0.1:$((BASE[$1] + 10))"; else echo "http://127.0.0.1:${BASE[$1]}"; fi; }

KINDS=("board" "board, uncached" "scores")
# wrk arguments for a kind of load against a proxy address.
load() {
  case $1 in
    0) echo "$2/api/leaderboard?limit=12" ;;
    1) echo "$2/api/leaderboard?limit=12&uncached=1" ;;
    2) echo "-s bench/Tallyvale.Server.Bench/scores.lua $2" ;;
  esac
}

# CPU clock ticks used so far by a process and its children (nginx's workers, PostgreSQL's backends).
tree_ticks() {
  local pid=$1 total=0 p
  for p in $pid $(ps -o pid= --ppid "$pid" 2>/dev/null); do
    [ -r "/proc/$p/stat" ] || continue
    total=$((total + $(awk '{ print $14 + $15 }' "/proc/$p/stat")))
  done
  echo "$total"
}
# Ticks of a build's nginx, its instances together and its PostgreSQL.
parts_ticks() {
  local d=${DIRS[$1]} i inst=0
  for i in 1 2 3; do inst=$((inst + $(tree_ticks "$(cat "$d/instance-$i.pid")"))); done
  echo "$(tree_ticks "$(cat "$d/nginx.pid")") $inst $(tree_ticks "$(head -1 "$d/pg/postmaster.pid")")"
}
HZ=$(getconf CLK_TCK)

run() {
  local out before after
  before=$(parts_ticks "$4")
  # shellcheck disable=SC2046
  out=$(TOKENS="$3" taskset -c "$WRK_CPUS" wrk -t"$THREADS" -c"$1" -d"${SECS}s" --latency $2)
  after=$(parts_ticks "$4")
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
    END { printf "%.0f %.3f %.3f%s\n", rps, p50, p99, bad ? " bad=" bad : "" }' | {
    # CPU microseconds per answered request of nginx, the instances and PostgreSQL.
    read -r rps p50 p99 bad
    echo "$rps $p50 $p99 $(echo "$before $after $rps $SECS $HZ" | awk '{ n = $7 * $8; for (i = 1; i <= 3; i++) printf "%.1f ", (n > 0 ? ($(i + 3) - $i) / $9 / n * 1e6 : 0) }')$bad"
  }
}

for b in $BUILDS; do
  for n in 1 3; do
    for k in 0 2; do taskset -c "$WRK_CPUS" env TOKENS="$WORK/$b/tokens.txt" wrk -t1 -c8 -d3s $(load $k "$(url "$b" "$n")") >/dev/null; done
  done
done
RESULTS="$WORK/results.txt"
: >"$RESULTS"
# Every repeat goes through every cell, so a busy spell on the machine falls on all of them alike.
for rep in $(seq "$REPEATS"); do
  for c in $CONNS; do
    for k in 0 1 2; do
      for n in 1 3; do
        for b in $BUILDS; do
          echo "$b $n $c $k $(run "$c" "$(load $k "$(url "$b" "$n")")" "$WORK/$b/tokens.txt" "$b") $(cut -d' ' -f1 /proc/loadavg)" >>"$RESULTS"
        done
      done
    done
  done
  echo "repeat $rep of $REPEATS done, load average $(cut -d' ' -f1-3 /proc/loadavg)" >&2
done

median() { sort -n | awk '{ v[NR] = $1 } END { print NR ? v[int((NR + 1) / 2)] : 0 }'; }
cell() { awk -v b="$1" -v n="$2" -v c="$3" -v k="$4" -v f="$5" '$1 == b && $2 == n && $3 == c && $4 == k { print $f }' "$RESULTS" | median; }
printf "%-16s %-7s %9s %5s %10s %9s %9s %9s %9s %9s %9s %8s\n" load build instances conns "per s" "p50 ms" "p99 ms" "3 vs 1" \
  "nginx us" "inst us" "pg us" "load1"
for c in $CONNS; do
  for k in 0 1 2; do
    for b in $BUILDS; do
      one=$(cell "$b" 1 "$c" "$k" 5)
      for n in 1 3; do
        rps=$(cell "$b" "$n" "$c" "$k" 5)
        bad=$(awk -v b="$b" -v n="$n" -v c="$c" -v k="$k" '$1 == b && $2 == n && $3 == c && $4 == k && $11 ~ /^bad=/' "$RESULTS" | wc -l)
        ratio=""
        [ "$n" = 3 ] && ratio=$(echo "$rps $one" | awk '{ printf "%.2fx", ($2 > 0 ? $1 / $2 : 0) }')
        printf "%-16s %-7s %9s %5s %10.0f %9.2f %9.2f %9s %9.1f %9.1f %9.1f %8s%s\n" "${KINDS[$k]}" "$b" "$n" "$c" "$rps" "$(cell "$b" "$n" "$c" "$k" 6)" \
          "$(cell "$b" "$n" "$c" "$k" 7)" "$ratio" "$(cell "$b" "$n" "$c" "$k" 8)" "$(cell "$b" "$n" "$c" "$k" 9)" "$(cell "$b" "$n" "$c" "$k" 10)" "$(awk -v b="$b" -v n="$n" -v c="$c" -v k="$k" '$1 == b && $2 == n && $3 == c && $4 == k { print $NF }' "$RESULTS" | median)" \
          "$([[ $bad -gt 0 ]] && echo "  ($bad runs with errors)")"
      done
    done
  done
done
echo "median of $REPEATS runs of ${SECS}s per cell, taken in turn; \"us\": CPU microseconds per answered request of nginx, the"
echo "instances together and PostgreSQL; every run in $RESULTS (build, instances, conns, load, rps, p50, p99, the three, load1)"
echo "CPUs: PostgreSQL $PG_CPUS, nginx $NGINX_CPUS, wrk $WRK_CPUS, instances $SERVER_CPUS; load average now $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) CPUs"
echo "wrk output in $WORK/wrk.log"
