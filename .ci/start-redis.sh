#!/usr/bin/env bash
# Starts a throw-away Redis server (nothing saved to disk) on a local port, installing redis-server
# from Debian when it is missing. Prints its address (host:port) on stdout.
# Usage: .ci/start-redis.sh DIR PORT (0: a free one)    (stop it with: .ci/stop-redis.sh DIR)
set -euo pipefail
dir=$1
port=$2
if ! command -v redis-server >/dev/null 2>&1; then
    sudo_cmd=()
    if [[ $(id -u) -ne 0 ]]; then sudo_cmd=(sudo); fi
    "${sudo_cmd[@]}" apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends redis-server >&2
fi
if [[ $port == 0 ]]; then
    port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
fi
mkdir -p "$dir"
as_redis=()
if [[ $(id -u) -eq 0 ]] && id redis >/dev/null 2>&1; then
    chown redis:redis "$dir"
    as_redis=(runuser -u redis --)
fi
"${as_redis[@]}" redis-server --daemonize yes --bind 127.0.0.1 --port "$port" --save '' --appendonly no \
    --dir "$dir" --pidfile "$dir/redis.pid" --logfile "$dir/redis.log" --protected-mode yes
for _ in $(seq 1 100); do
    if redis-cli -h 127.0.0.1 -p "$port" ping 2>/dev/null | grep -q PONG; then
        echo "127.0.0.1:$port"
        exit 0
    fi
    sleep 0.1
done
echo "redis-server did not answer on port $port:" >&2
tail -n 20 "$dir/redis.log" >&2 || true
exit 1
