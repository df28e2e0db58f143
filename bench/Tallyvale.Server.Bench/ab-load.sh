#!/usr/bin/env bash
# Before and after on one machine at one time: the server as of commit OLD and the working tree's, each on its own copy
# of one seeded database, started side by side; the endpoints and the two servers take turns at every concurrency,
# so other work on a shared machine falls on both alike. Prints the median of REPEATS runs per cell.
# Usage: ab-load.sh OLD [accounts=1000000] [seconds=6]
# Environment: CONNS="8 64", REPEATS=3, KEEP=dir (seeded database to copy, as in run-load.sh), NICE, SERVER_CPUS,
# WRK_CPUS (as in run-load.sh).
set -euo pipefail
cd "$(dirname "$0")/../.."
OLD=${1:?usage: ab-load.sh OLD-COMMIT [accounts] [seconds]}
ACCOUNTS=${2:-1000000}
SECS=${3:-6}
CONNS=${CONNS:-"8 64"}
REPEATS=${REPEATS:-3}
SEED=${KEEP:-$(mktemp -d)}
WORK=$(mktemp -d)
mkdir -p "$SEED" "$WORK/old/tree" "$WORK/new"
if [[ ! -s "$SEED/load.db" || ! -s "$SEED/tokens.txt" ]]; then
  dotnet run -c Release --project bench/Tallyvale.Server.Bench -- "$SEED/load.db" "$SEED/tokens.txt" "$ACCOUNTS" 1000
fi
git archive "$OLD" src/Tallyvale.Server Directory.Build.props | tar -x -C "$WORK/old/tree"
dotnet build -c Release "$WORK/old/tree/src/Tallyvale.Server" >/dev/null
dotnet build -c Release src/Tallyvale.Server >/dev/null
for v in old new; do cp "$SEED/load.db" "$WORK/$v/load.db"; done

pin() {
  local cpus=$1; shift
  if [[ -n "${NICE:-}" ]]; then set -- nice -n "$NICE" "$@"; fi
  if [[ -n "$cpus" ]]; then set -- taskset -c "$cpus" "$@"; fi
  # PIN_EXEC=1 in a background job: the job becomes the command, so $! is the server and kill reaches it.
  ${PIN_EXEC:+exec} "$@"
}
export ASPNETCORE_ENVIRONMENT=Production Logging__LogLevel__Default=Warning TOKENS="$SEED/tokens.txt"
for r in PerAddress ScoresPerAccount WalletPerOwner; do export "Tallyvale__RateLimits__${r}__Limit=0"; done
ASPNETCORE_URLS=http://127.0.0.1:5091 Tallyvale__Storage__SqlitePath="$WORK/old/load.db" \
  PIN_EXEC=1 pin "${SERVER_CPUS:-}" dotnet "$WORK/old/tree/src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll" >"$WORK/old/server.log" 2>&1 &
OLD_PID=$!
ASPNETCORE_URLS=http://127.0.0.1:5092 Tallyvale__Storage__SqlitePath="$WORK/new/load.db" \
  PIN_EXEC=1 pin "${SERVER_CPUS:-}" dotnet src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll >"$WORK/new/server.log" 2>&1 &
NEW_PID=$!
cleanup() { kill "$OLD_PID" "$NEW_PID" 2>/dev/null || true; wait 2>/dev/null || true; [[ -n "${KEEP:-}" ]] || rm -rf "$SEED"; }
trap cleanup EXIT
LUA=bench/Tallyvale.Server.Bench/scores.lua
for p in 5091 5092; do
  for _ in $(seq 100); do curl -fs "http://127.0.0.1:$p/health/live" >/dev/null && break; sleep 0.2; done
  for _ in 1 2; do
    wrk -t1 -c8 -d3s "http://127.0.0.1:$p/health/live" >/dev/null
    wrk -t1 -c8 -d3s "http://127.0.0.1:$p/api/leaderboard?limit=12" >/dev/null
    wrk -t1 -c8 -d3s -s "$LUA" "http://127.0.0.1:$p" >/dev/null
  done
done

# One wrk run; prints "rps p50 p99" (latencies in ms).
run() {
  pin "${WRK_CPUS:-}" wrk -t2 -c"$1" -d"${SECS}s" --latency "${@:2}" | tee -a "$WORK/wrk.log" | awk '
    function ms(v) { if (v ~ /us$/) return v / 1000; if (v ~ /ms$/) return v + 0; if (v ~ /s$/) return v * 1000; return v }
    /Requests\/sec/ { r = $2 } $1 == "50%" { a = ms($2) } $1 == "99%" { b = ms($2) } END { printf "%.0f %.3f %.3f\n", r, a, b }'
}
R="$WORK/results.txt"
for c in $CONNS; do
  for _ in $(seq "$REPEATS"); do
    for v in old new; do
      p=$([[ $v == old ]] && echo 5091 || echo 5092)
      echo "$v $c trivial $(run "$c" "http://127.0.0.1:$p/health/live")" >>"$R"
      echo "$v $c board $(run "$c" "http://127.0.0.1:$p/api/leaderboard?limit=12")" >>"$R"
      echo "$v $c scores $(run "$c" -s "$LUA" "http://127.0.0.1:$p")" >>"$R"
    done
  done
done

median() { sort -n | awk '{ v[NR] = $1 } END { print NR ? v[int((NR + 1) / 2)] : 0 }'; }
printf "%-6s %-8s %5s %10s %9s %9s %10s\n" server endpoint conns rps "p50 ms" "p99 ms" "vs trivial"
for c in $CONNS; do
  for e in trivial board scores; do
    for v in old new; do
      col() { awk -v v="$v" -v c="$c" -v e="$1" -v i="$2" '$1 == v && $2 == c && $3 == e { print $i }' "$R" | median; }
      printf "%-6s %-8s %5s %10.0f %9.2f %9.2f %8.0f %%\n" "$v" "$e" "$c" "$(col "$e" 4)" "$(col "$e" 5)" "$(col "$e" 6)" \
        "$(echo "$(col "$e" 4) $(col trivial 4)" | awk '{ print 100 * $1 / $2 }')"
    done
  done
done
echo "median of $REPEATS runs of ${SECS}s per cell; load average $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) CPUs; runs in $R"
