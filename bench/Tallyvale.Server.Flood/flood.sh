#!/usr/bin/env bash
# Idle-connection flood against one Release server on loopback (SQLite, its own folder), in two shapes: every
# connection from one address, then spread over SOURCES addresses (under the per-address cap), so the instance's own
# ceiling is what holds. Prints the flood tool's figures and whether the server is still alive.
# Usage: bench/Tallyvale.Server.Flood/flood.sh [connections=20000] [sources=100] [hold seconds=20]
# The flood tool holds every connection itself: N must stay below its own open-file limit.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
N=${1:-20000} SOURCES=${2:-100} HOLD=${3:-20} PORT=${PORT:-5095}
WORK=$(mktemp -d "${TMPDIR:-/tmp}/tallyvale-flood.XXXXXX")
dotnet build -c Release "$ROOT/src/Tallyvale.Server" >/dev/null
dotnet build -c Release "$ROOT/bench/Tallyvale.Server.Flood" >/dev/null
SERVER=$ROOT/src/Tallyvale.Server/bin/Release/net10.0/Tallyvale.Server.dll
FLOOD=$ROOT/bench/Tallyvale.Server.Flood/bin/Release/net10.0/Tallyvale.Server.Flood.dll
(cd "$(dirname "$SERVER")" && ASPNETCORE_URLS="http://127.0.0.1:$PORT" Urls="http://127.0.0.1:$PORT" \
  Tallyvale__Storage__SqlitePath="$WORK/flood.db" Tallyvale__RateLimits__PerAddress__Limit=0 Logging__LogLevel__Default=Warning \
  exec env "Logging__LogLevel__Tallyvale.Server=Information" dotnet "$SERVER") >"$WORK/server.log" 2>&1 &
PID=$!
trap 'kill $PID 2>/dev/null || true; wait $PID 2>/dev/null || true; rm -rf "$WORK"' EXIT
for _ in $(seq 100); do curl -fs -o /dev/null "http://127.0.0.1:$PORT/health/ready" && break; sleep 0.2; done
echo "server: open files $(awk '/Max open files/ {print $4 "/" $5}' /proc/$PID/limits); $(grep -o 'Connections: .*' "$WORK/server.log" | head -1)"
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
for spread in ${SPREADS:-1 $SOURCES}; do
  echo "--- $N connections from $spread address(es), held $HOLD s"
  dotnet "$FLOOD" "$PORT" "$N" "$spread" "$HOLD" || true
  if kill -0 $PID 2>/dev/null; then echo "server alive, $(ls /proc/$PID/fd | wc -l) open files, RSS $(awk '/VmRSS/ {print $2 " " $3}' /proc/$PID/status)"
  else echo "server died"; tail -5 "$WORK/server.log"; exit 1; fi
  sleep 2
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
