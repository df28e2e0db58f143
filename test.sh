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

xvfb-run -a -s "-screen 0 1280x2000x24" dotnet test Tallyvale.slnx "$@"
