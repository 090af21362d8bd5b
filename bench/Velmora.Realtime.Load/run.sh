#!/usr/bin/env bash
# Realtime load command: builds Velmora's server and this load generator in Release, installs the reference
# server's npm packages, raises the open-file limit and runs the comparison. Pass --quick for a short run.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."

command -v taskset >/dev/null 2>&1 || { echo "taskset is missing (Debian package util-linux)"; exit 1; }
command -v node >/dev/null 2>&1 || { echo "node is missing (Debian packages nodejs npm)"; exit 1; }
# Each idle client holds a descriptor on both sides; the servers inherit this limit.
ulimit -n "$(ulimit -Hn)" 2>/dev/null || true
ulimit -n 65536 2>/dev/null || true

(cd bench/Velmora.Realtime.Load/js && [[ -d node_modules ]] || npm ci --no-audit --no-fund --loglevel=error)
dotnet build -c Release -v quiet -nologo src/Velmora.Server >/dev/null
dotnet build -c Release -v quiet -nologo bench/Velmora.Realtime.Load >/dev/null
exec dotnet bench/Velmora.Realtime.Load/bin/Release/net10.0/Velmora.Realtime.Load.dll "$@"
