#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster as the postgres user in a fresh folder on a local port and
# creates an empty database in it. Prints the postgres:// address of that database on stdout.
# Usage: .ci/start-postgres.sh DIR PORT (0: a free one)    (stop it with: .ci/stop-postgres.sh DIR)
set -euo pipefail
dir=$1
port=$2
if [[ $port == 0 ]]; then
    port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
fi
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[[ -x "$bin/initdb" ]] || { echo "PostgreSQL is not installed (apt-get install postgresql)" >&2; exit 1; }
as_postgres=()
if [[ $(id -u) -eq 0 ]]; then as_postgres=(runuser -u postgres --); fi
mkdir -p "$dir"
if [[ $(id -u) -eq 0 ]]; then chown postgres:postgres "$dir"; fi
password=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
printf '%s\n' "$password" >"$dir.pw"
if [[ $(id -u) -eq 0 ]]; then chown postgres:postgres "$dir.pw"; fi
chmod 600 "$dir.pw"
"${as_postgres[@]}" "$bin/initdb" -D "$dir/data" -U postgres --auth=scram-sha-256 --pwfile="$dir.pw" -E UTF8 >"$dir.initdb.log" 2>&1
rm -f "$dir.pw"
"${as_postgres[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
    -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=off" start >/dev/null
PGPASSWORD=$password "$bin/psql" -h 127.0.0.1 -p "$port" -U postgres -d postgres -qAt -c "CREATE DATABASE velmora_test" >/dev/null
echo "postgres://postgres:$password@127.0.0.1:$port/velmora_test"
