#!/usr/bin/env bash
# The world board page against the JSON board on loopback, under the same wrk load: seed (or reuse KEEP), start the
# Release server alone on SQLite without rate limits, then take turns between "/" and "/api/leaderboard?limit=100"
# (the same 100 rows) at each concurrency, and print one table with the page's p99 over the JSON board's.
# Needs wrk (apt-get install wrk).
# Usage: page-load.sh [accounts=1000000] [seconds=10]
# Environment: CONNS="8 32 64", THREADS=2, KEEP=dir (reuse or keep the seeded database), SERVER_CPUS / WRK_CPUS
# (taskset CPU lists, optional), REPEATS=3 (runs per cell; the table shows medians), PORT=5082.
set -euo pipefail
cd "$(dirname "$0")/../.."
ACCOUNTS=${1:-1000000}
SECS=${2:-10}
CONNS=${CONNS:-"8 32 64"}
THREADS=${THREADS:-2}
REPEATS=${REPEATS:-3}
PORT=${PORT:-5082}
WORK=${KEEP:-$(mktemp -d)}
mkdir -p "$WORK"
if [[ ! -s "$WORK/load.db" || ! -s "$WORK/tokens.txt" ]]; then
  dotnet run -c Release --project bench/Tallyvale.Server.Bench -- "$WORK/load.db" "$WORK/tokens.txt" "$ACCOUNTS" 1000
fi
dotnet build -c Release src/Tallyvale.Server >/dev/null
export ASPNETCORE_ENVIRONMENT=Production ASPNETCORE_URLS=http://127.0.0.1:$PORT
export Tallyvale__Storage__SqlitePath="$WORK/load.db" Logging__LogLevel__Default=Warning
for r in PerAddress ScoresPerAccount WalletPerOwner; do export "Tallyvale__RateLimits__${r}__Limit=0"; done
pin() {
  local cpus=$1; shift
  if [[ -n "$cpus" ]]; then set -- taskset -c "$cpus" "$@"; fi
  ${PIN_EXEC:+exec} "$@"
}
B=http://127.0.0.1:$PORT
if curl -fs "$B/health/live" >/dev/null; then echo "something already answers on $B; stop it first" >&2; exit 1; fi
PIN_EXEC=1 pin "${SERVER_CPUS:-}" dotnet src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll >"$WORK/page-server.log" 2>&1 &
SERVER=$!
cleanup() { kill "$SERVER" 2>/dev/null || true; wait "$SERVER" 2>/dev/null || true; [[ -n "${KEEP:-}" ]] || rm -rf "$WORK"; }
trap cleanup EXIT
for _ in $(seq 100); do curl -fs "$B/health/live" >/dev/null && break; sleep 0.2; done

PATHS=("/api/leaderboard?limit=100" "/")
NAMES=("GET /api/leaderboard?limit=100 (JSON)" "GET / (page)")
# A browser's language header on both, so the page's language choice is part of what is measured.
LANG_HEADER="Accept-Language: tr-TR,tr;q=0.9,en-US;q=0.8,en;q=0.7"

# One wrk run; prints "rps p50 p99" (latencies in ms).
run() {
  local out
  out=$(pin "${WRK_CPUS:-}" wrk -t"$THREADS" -c"$1" -d"${SECS}s" --latency -H "$LANG_HEADER" "$B$2")
  echo "$out" >>"$WORK/page-wrk.log"
  echo "$out" | awk '
    function ms(v) { if (v ~ /us$/) return v / 1000; if (v ~ /ms$/) return v + 0; if (v ~ /s$/) return v * 1000; return v }
    /Requests\/sec/ { rps = $2 }
    $1 == "50%" { p50 = ms($2) }
    $1 == "99%" { p99 = ms($2) }
    /Non-2xx/ { bad = $NF }
    END { printf "%.0f %.3f %.3f%s\n", rps, p50, p99, bad ? " non2xx=" bad : "" }'
}

curl -fs -H "$LANG_HEADER" "$B/" | grep -q '<table class="board">' || { echo "the board page shows no board" >&2; exit 1; }
echo "page $(curl -fs -H "$LANG_HEADER" "$B/" | wc -c) bytes, JSON $(curl -fs "$B${PATHS[0]}" | wc -c) bytes"
# Warm the JIT (all tiers) and both caches before measuring.
for _ in 1 2; do
  for p in "${PATHS[@]}"; do pin "${WRK_CPUS:-}" wrk -t1 -c8 -d3s -H "$LANG_HEADER" "$B$p" >/dev/null; done
done

median() { sort -n | awk '{ v[NR] = $1 } END { print NR ? v[int((NR + 1) / 2)] : 0 }'; }
RESULTS="$WORK/page-results.txt"
: >"$RESULTS"
for c in $CONNS; do
  for _ in $(seq "$REPEATS"); do
    for i in 0 1; do echo "$c $i $(run "$c" "${PATHS[$i]}")" >>"$RESULTS"; done
  done
done

printf "%-40s %5s %10s %9s %9s %14s\n" endpoint conns rps "p50 ms" "p99 ms" "p99 vs JSON"
for c in $CONNS; do
  json99=$(awk -v c="$c" '$1 == c && $2 == 0 { print $5 }' "$RESULTS" | median)
  for i in 0 1; do
    rps=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i { print $3 }' "$RESULTS" | median)
    p50=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i { print $4 }' "$RESULTS" | median)
    p99=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i { print $5 }' "$RESULTS" | median)
    bad=$(awk -v c="$c" -v i="$i" '$1 == c && $2 == i && NF > 5' "$RESULTS" | wc -l)
    printf "%-40s %5s %10.0f %9.2f %9.2f %13.2fx%s\n" "${NAMES[$i]}" "$c" "$rps" "$p50" "$p99" "$(echo "$p99 $json99" | awk '{ print $1 / $2 }')" \
      "$([[ $bad -gt 0 ]] && echo "  ($bad runs with non-2xx answers)")"
  done
done
echo "median of $REPEATS runs of ${SECS}s per cell; every run in $RESULTS (conns, row, rps, p50, p99)"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) CPUs; wrk output in $WORK/page-wrk.log"
