#!/usr/bin/env bash
# Load run on loopback: seed, start the server on SQLite without rate limits, wrk three endpoints.
# Needs wrk (apt-get install wrk). Usage: run-load.sh [accounts] [seconds]
set -euo pipefail
cd "$(dirname "$0")/../.."
ACCOUNTS=${1:-1000000}
SECS=${2:-15}
WORK=$(mktemp -d)
dotnet run -c Release --project bench/Tallyvale.Server.Bench -- "$WORK/load.db" "$WORK/tokens.txt" "$ACCOUNTS" 1000
dotnet build -c Release src/Tallyvale.Server >/dev/null
export ASPNETCORE_ENVIRONMENT=Production ASPNETCORE_URLS=http://127.0.0.1:5081
export Tallyvale__Storage__SqlitePath="$WORK/load.db" Tallyvale__Leaderboard__CacheMs=${CACHE_MS:-1000}
for r in PerAddress ScoresPerAccount WalletPerOwner; do export "Tallyvale__RateLimits__${r}__Limit=0"; done
dotnet src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll >"$WORK/server.log" 2>&1 &
SERVER=$!
trap 'kill $SERVER 2>/dev/null || true; rm -rf "$WORK"' EXIT
for _ in $(seq 50); do curl -fs http://127.0.0.1:5081/health/live >/dev/null && break; sleep 0.2; done
B=http://127.0.0.1:5081
echo "== trivial: GET /health/live";            wrk -t4 -c64 -d"${SECS}s" --latency "$B/health/live"
echo "== GET /api/leaderboard?limit=12";        wrk -t4 -c64 -d"${SECS}s" --latency "$B/api/leaderboard?limit=12"
echo "== POST /api/scores";                     TOKENS="$WORK/tokens.txt" wrk -t4 -c64 -d"${SECS}s" --latency -s bench/Tallyvale.Server.Bench/scores.lua "$B"
