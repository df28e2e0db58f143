#!/usr/bin/env bash
# Load run on loopback: seed, start the Release server alone on SQLite without rate limits, then wrk a trivial
# endpoint, the leaderboard, score submission and the leaderboard under score traffic at each concurrency, and print
# one table.
# Needs wrk (apt-get install wrk).
# Usage: run-load.sh [accounts=1000000] [seconds=10]
# Environment: CONNS="8 32 64" (connections per run), THREADS=2 (wrk threads), KEEP=dir (reuse or keep the seeded
# database there instead of a temporary one), CACHE_MS=1000, SERVER_CPUS / WRK_CPUS (taskset CPU lists, optional),
# NICE=-10 (scheduling priority of server and wrk, to keep other work on a shared machine from the figures),
# REPEATS=3 (runs per cell; the table shows medians).
set -euo pipefail
cd "$(dirname "$0")/../.."
ACCOUNTS=${1:-1000000}
SECS=${2:-10}
CONNS=${CONNS:-"8 32 64"}
THREADS=${THREADS:-2}
WORK=${KEEP:-$(mktemp -d)}
mkdir -p "$WORK"
if [[ ! -s "$WORK/load.db" || ! -s "$WORK/tokens.txt" ]]; then
  dotnet run -c Release --project bench/Tallyvale.Server.Bench -- "$WORK/load.db" "$WORK/tokens.txt" "$ACCOUNTS" 1000
fi
dotnet build -c Release src/Tallyvale.Server >/dev/null
export ASPNETCORE_ENVIRONMENT=Production ASPNETCORE_URLS=http://127.0.0.1:5081
export Tallyvale__Storage__SqlitePath="$WORK/load.db" Tallyvale__Leaderboard__CacheMs=${CACHE_MS:-1000}
export Logging__LogLevel__Default=Warning
for r in PerAddress ScoresPerAccount WalletPerOwner; do export "Tallyvale__RateLimits__${r}__Limit=0"; done
pin() {
  local cpus=$1; shift
  if [[ -n "${NICE:-}" ]]; then set -- nice -n "$NICE" "$@"; fi
  if [[ -n "$cpus" ]]; then set -- taskset -c "$cpus" "$@"; fi
  # PIN_EXEC=1 in a background job: the job becomes the command, so $! is the server and kill reaches it.
  ${PIN_EXEC:+exec} "$@"
}
B=http://127.0.0.1:5081
if curl -fs "$B/health/live" >/dev/null; then echo "something already answers on $B; stop it first" >&2; exit 1; fi
PIN_EXEC=1 pin "${SERVER_CPUS:-}" dotnet src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll >"$WORK/server.log" 2>&1 &
SERVER=$!
cleanup() { kill "$SERVER" 2>/dev/null || true; wait "$SERVER" 2>/dev/null || true; [[ -n "${KEEP:-}" ]] || rm -rf "$WORK"; }
trap cleanup EXIT
for _ in $(seq 100); do curl -fs "$B/health/live" >/dev/null && break; sleep 0.2; done

# One wrk run; prints "rps p50 p99" (latencies in ms).
run() {
  local out
  out=$(pin "${WRK_CPUS:-}" wrk -t"$THREADS" -c"$1" -d"${SECS}s" --latency "${@:2}")
  echo "$out" >>"$WORK/wrk.log"
  echo "$out" | awk '
    function ms(v) { if (v ~ /us$/) return v / 1000; if (v ~ /ms$/) return v + 0; if (v ~ /s$/) return v * 1000; return v }
    /Requests\/sec/ { rps = $2 }
    $1 == "50.000%" { p50 = ms($2) }
    $1 == "99.000%" { p99 = ms($2) }
    $1 == "50%" { p50 = ms($2) }
    $1 == "99%" { p99 = ms($2) }
    /Non-2xx/ { bad = $NF }
    END { printf "%.0f %.3f %.3f%s\n", rps, p50, p99, bad ? " non2xx=" bad : "" }'
}

# Warm the JIT (all tiers), the page cache and the board before measuring.
for _ in 1 2; do
  pin "${WRK_CPUS:-}" wrk -t1 -c8 -d3s "$B/health/live" >/dev/null
  pin "${WRK_CPUS:-}" wrk -t1 -c8 -d3s "$B/api/leaderboard?limit=12" >/dev/null
  TOKENS="$WORK/tokens.txt" pin "${WRK_CPUS:-}" wrk -t1 -c8 -d3s -s bench/Tallyvale.Server.Bench/scores.lua "$B" >/dev/null
done

# Each cell is measured REPEATS times, the endpoints taking turns so that a burst of other work on the machine
# touches all of them alike; the table shows the median run of each cell (rps and latencies each the median).
REPEATS=${REPEATS:-3}
NAMES=("GET /health/live (trivial)" "GET /api/leaderboard?limit=12" "POST /api/scores" "GET /api/leaderboard?limit=12 +8 posting")
measure() {
  local i=$1 c=$2
  case $i in
    0) run "$c" "$B/health/live" ;;
    1) run "$c" "$B/api/leaderboard?limit=12" ;;
    2) TOKENS="$WORK/tokens.txt" run "$c" -s bench/Tallyvale.Server.Bench/scores.lua "$B" ;;
    3) # The board read while 8 other connections post scores, so new bests keep merging into it.
       TOKENS="$WORK/tokens.txt" pin "${WRK_CPUS:-}" wrk -t1 -c8 -d"$((SECS + 2))s" -s bench/Tallyvale.Server.Bench/scores.lua "$B" >>"$WORK/wrk.log" &
       local posting=$!
       sleep 1
       run "$c" "$B/api/leaderboard?limit=12"
       wait "$posting" ;;
  esac
}
median() { sort -n | awk '{ v[NR] = $1 } END { print NR ? v[int((NR + 1) / 2)] : 0 }'; }
RESULTS="$WORK/results.txt"
: >"$RESULTS"
for c in $CONNS; do
  for rep in $(seq "$REPEATS"); do
    for i in 0 1 2 3; do echo "$c $i $(measure "$i" "$c")" >>"$RESULTS"; done
  done
done

printf "%-40s %5s %10s %9s %9s %10s\n" endpoint conns rps "p50 ms" "p99 ms" "vs trivial"
for c in $CONNS; do
  trivial=$(awk -v c="$c" '$1 == c && $2 == 0 { print $3 }' "$RESULTS" | median)
  for i in 0 1 2 3; do
    rps=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i { print $3 }' "$RESULTS" | median)
    p50=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i { print $4 }' "$RESULTS" | median)
    p99=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i { print $5 }' "$RESULTS" | median)
    bad=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i && NF > 5' "$RESULTS" | wc -l)
    printf "%-40s %5s %10.0f %9.2f %9.2f %8.0f %%%s\n" "${NAMES[$i]}" "$c" "$rps" "$p50" "$p99" "$(echo "$rps $trivial" | awk '{ print 100 * $1 / $2 }')" \
      "$([[ $bad -gt 0 ]] && echo "  ($bad runs with non-2xx answers)")"
  done
done
echo "median of $REPEATS runs of ${SECS}s per cell; every run in $RESULTS (conns, row, rps, p50, p99)"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) CPUs; wrk output in $WORK/wrk.log"
