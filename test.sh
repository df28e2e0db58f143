#!/usr/bin/env bash
# Runs every test. Installs what a fresh machine lacks (a virtual display, PostgreSQL for the server suite).
set -euo pipefail
cd "$(dirname "$0")"

have() { command -v "$1" >/dev/null 2>&1; }
apt_install() {
  if [ "$(id -u)" = 0 ]; then apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null
  elif have sudo; then sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null
  else echo "missing packages ($*) and no way to install them" >&2; return 1; fi
}

have xvfb-run || apt_install xvfb xauth
# The web page tests drive the system's Chromium; they are skipped, saying why, when it cannot be had.
have chromium || have chromium-browser || [ -n "${TALLYVALE_CHROMIUM:-}" ] || apt_install chromium ||
  echo "chromium not available: the browser tests will be skipped" >&2

# The server suite also runs on PostgreSQL when a local cluster can be started; it is skipped otherwise.
start_postgres() {
  [ "$(id -u)" = 0 ] || return 1
  have pg_lsclusters || apt_install postgresql || return 1
  local cluster
  cluster=$(pg_lsclusters -h | awk 'NR==1{print $1}')
  [ -n "$cluster" ] || return 1
  pg_ctlcluster "$cluster" main start 2>/dev/null || true
  local pass
  pass=$(head -c 16 /dev/urandom | od -An -tx1 | tr -d ' \n')
  su postgres -c "psql -qtAc \"SELECT 1 FROM pg_roles WHERE rolname='tallyvale'\"" | grep -q 1 ||
    su postgres -c "psql -qc 'CREATE ROLE tallyvale LOGIN'" >/dev/null
  su postgres -c "psql -qc \"ALTER ROLE tallyvale PASSWORD '$pass'\"" >/dev/null
  su postgres -c "psql -qtAc \"SELECT 1 FROM pg_database WHERE datname='tallyvale_test'\"" | grep -q 1 ||
    su postgres -c "createdb -O tallyvale tallyvale_test"
  export TALLYVALE_TEST_PG="Host=127.0.0.1;Port=5432;Username=tallyvale;Password=$pass;Database=tallyvale_test"
}
[ -n "${TALLYVALE_TEST_PG:-}" ] || start_postgres || echo "PostgreSQL not available: its server tests will be skipped" >&2

xvfb-run -a -s "-screen 0 1280x2000x24" dotnet test Tallyvale.slnx "$@"
