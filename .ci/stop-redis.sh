#!/usr/bin/env bash
# Stops the Redis server .ci/start-redis.sh started in DIR and removes DIR.
set -uo pipefail
dir=$1
if [[ -s "$dir/redis.pid" ]]; then
    pid=$(cat "$dir/redis.pid")
    kill "$pid" 2>/dev/null
    for _ in $(seq 1 50); do
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
    done
    kill -9 "$pid" 2>/dev/null
fi
rm -rf "$dir"
