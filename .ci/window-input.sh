#!/usr/bin/env bash
# Drives the game in a real window (run under an X server, e.g. xvfb-run) the way a person at
# the desktop would, with xdotool: a click whose press and release arrive together, a number,
# Tab and a password typed at full speed; a number replaced after Ctrl+A; then, in the lobby,
# Escape on the first-visit popup, a tap on the settings gear, and Escape again. The pictures the game saves show the outcome.
set -euo pipefail

work=$1
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
log() { printf '[ci] %s\n' "$*"; }
region() { python3 "$here/png_region.py" "$@"; }

# Starts the game in the background (in this shell, so it can be waited for) and sets $win to
# its window once it is shown.
pid=
start() {
    local name=$1; shift
    dotnet run --no-build --project src/Velmora.Desktop -- --data "$work/$name-data" "$@" >"$work/$name.log" 2>&1 &
    pid=$!
    win=$(timeout 90 xdotool search --sync --name '^Velmora' | head -n 1)
    [[ -n "$win" ]] || { log "no window appeared ($name)"; tail -n 30 "$work/$name.log"; exit 1; }
}

# Waits (at most 90 s) until the game's log has a line matching $2, so keys are sent to a scene that
# is built and answering rather than after a fixed pause that a slow machine can outlast.
ready() {
    local name=$1 pattern=$2
    for _ in $(seq 1 900); do
        grep -q -- "$pattern" "$work/$name.log" && { sleep 0.5; return 0; }
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
    done
    log "the game did not get ready ($name: no log line matching '$pattern')"; tail -n 30 "$work/$name.log"; exit 1
}

finish() {
    local name=$1
    wait "$pid" || { log "the game failed ($name):"; tail -n 30 "$work/$name.log"; exit 1; }
}

# ---- the login form: a one-frame click, typing at full speed, Tab ------------------------------
start login --screenshot "$work/login.png" --frames 600
ready login "Game Version:" # the start-up check talks to the backend first
xdotool mousemove --window "$win" 270 390 click 1
xdotool type --delay 0 9876543210123
xdotool key Tab
xdotool type --delay 0 hello123
finish login
read -r mobile _ < <(region "$work/login.png" 70 370 470 410)
read -r password _ < <(region "$work/login.png" 70 450 395 490)
log "typed text in the picture: mobile field $mobile white pixels, password field $password"
if ((mobile < 40 || password < 40)); then
    log "the number and the password did not both reach their fields"
    exit 1
fi

# ---- Ctrl+A: the typed number is selected and the next digit replaces it -------------------------
start select --screenshot "$work/select.png" --frames 600
ready select "Game Version:"
xdotool mousemove --window "$win" 270 390 click 1
xdotool type --delay 0 9876543210
xdotool key ctrl+a
xdotool type --delay 0 5
finish select
read -r replaced _ < <(region "$work/select.png" 70 370 470 410)
log "after Ctrl+A and one digit: mobile field $replaced white pixels (ten digits: $mobile)"
if ((replaced == 0 || replaced * 3 > mobile)); then
    log "Ctrl+A did not select the typed number for the next digit to replace"
    exit 1
fi

# ---- the lobby: Escape closes the topmost popup --------------------------------------------------
# Opened directly (no player): the first-visit "Refer & Earn" popup is up. Escape closes it, the
# gear opens the settings panel; in the second run a last Escape closes that too.
lobby() {
    local name=$1 last_escape=$2
    start "$name" --scene Lobby --screenshot "$work/$name.png" --frames 480
    ready "$name" "table data :"
    xdotool mousemove --window "$win" 270 900
    xdotool key Escape
    sleep 0.5
    xdotool mousemove --window "$win" 493 63 click 1
    sleep 0.5
    if ((last_escape)); then xdotool key Escape; fi
    finish "$name"
}
lobby settings-open 0
lobby settings-closed 1
# The settings card reaches further down than the popup's; below both the lobby is dimmed while
# either is open.
read -r _ card_open < <(region "$work/settings-open.png" 60 720 480 800)
read -r _ card_closed < <(region "$work/settings-closed.png" 60 720 480 800)
read -r _ below_open < <(region "$work/settings-open.png" 20 860 520 950)
read -r _ below_closed < <(region "$work/settings-closed.png" 20 860 520 950)
log "settings open: card area $card_open, below $below_open; after Escape: card area $card_closed, below $below_closed"
python3 - "$below_open" "$below_closed" <<'PY'
import sys
dimmed, clear = map(float, sys.argv[1:3])
if not dimmed < clear * 0.8:
    raise SystemExit("[ci] Escape did not close the settings panel (or the gear did not open it)")
PY
log "OK: a one-frame click, typing, Tab and Ctrl+A reached the login form; Escape closed the popup and the settings panel"

# ---- a stop signal: the window closes with the embedded backend ---------------------------------
# SIGTERM (a logout, a service manager) and Ctrl+C stop the embedded backend; the window must then
# close and the program end, not stay open without a backend.
start stop-signal
ready stop-signal "Game Version:"
game=$(pgrep -P "$pid" -x Velmora.Desktop || true)
[[ -n "$game" ]] || { log "the game process was not found under $pid"; exit 1; }
kill -TERM "$game"
for _ in $(seq 1 300); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$game" 2>/dev/null; then
    log "the game was still running 30 s after SIGTERM"
    kill -KILL "$game"
    wait "$pid" || true
    exit 1
fi
wait "$pid" || true
grep -q "closing the window" "$work/stop-signal.log" || { log "the game ended without closing its window:"; tail -n 20 "$work/stop-signal.log"; exit 1; }
log "OK: SIGTERM closed the window and ended the program"
