#!/usr/bin/env bash
# Measures the game side by side with a desktop peer (GNOME's Aisleriot, Klondike), each under its own Xvfb at
# 1280 x 720 with Mesa's software renderer, in interleaved rounds, and prints the medians and their ratios:
#   first content after launch (also at a second launch with the same home, where caches are warm), resident memory
#   on the first screen, CPU on a resting dealt table (the program and the display server), CPU while dragging a
#   card, and pictures drawn per second at rest and during the drag, counted from the display server's damage
#   events (the window's own pictures, not the game's log). For the game alone, another launch restores a match one
#   move from the win, accepts the auto-finish and measures CPU and pictures per second during the win cascade and
#   celebration (the peer has no such animation).
#
#   benchmarks/side-by-side.sh [rounds]        (at least 5; the default)
#
# GAME_CMD  starts the game; default: the native executable in a publish folder if one was built, else the
#           Release build (built here when missing)
# PEER_CMD  starts the peer; default: /usr/games/sol -v klondike when installed (apt-get install aisleriot)
# DISPLAYS  two free display numbers for the two Xvfb servers (default: "61 62")
# Needs Xvfb, xdotool and python3 (benchmarks/xwatch.py talks to the X server through libX11 and libXdamage).
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/.." && pwd)
WATCH="python3 $ROOT/benchmarks/xwatch.py"
ROUNDS=${1:-5}
read -r -a DISPLAY_PAIR <<< "${DISPLAYS:-61 62}"
IDLE_SECONDS=5
DRAG_SECONDS=3
WIN_SECONDS=2
TICK=$(getconf CLK_TCK)

if (( ROUNDS < 5 )); then echo "at least 5 rounds" >&2; exit 2; fi
for tool in Xvfb xdpyinfo xdotool python3; do
    command -v "$tool" > /dev/null || { echo "$tool is needed" >&2; exit 2; }
done

default_game() {
    local native
    native=$(ls "$ROOT"/src/Klondike.Desktop/bin/Release/net*/*/publish/Klondike.Desktop 2> /dev/null | head -n 1 || true)
    if [[ -n $native ]]; then echo "$native"; return; fi
    local build="$ROOT/src/Klondike.Desktop/bin/Release/net10.0/Klondike.Desktop"
    if [[ ! -x $build ]]; then dotnet build -c Release "$ROOT/src/Klondike.Desktop" > /dev/null; fi
    echo "$build"
}

GAME_CMD=${GAME_CMD:-$(default_game)}
if [[ -z ${PEER_CMD:-} && -x /usr/games/sol ]]; then PEER_CMD="/usr/games/sol -v klondike"; fi
PEER_CMD=${PEER_CMD:-}

WORK=$(mktemp -d)
RESULTS="$WORK/results"
: > "$RESULTS"
XVFB_PID=""
APP_PID=""
FIRST=nan

cleanup() {
    [[ -n $APP_PID ]] && kill "$APP_PID" 2> /dev/null || true
    [[ -n $XVFB_PID ]] && kill "$XVFB_PID" 2> /dev/null || true
    wait 2> /dev/null || true
}
trap cleanup EXIT

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat" 2> /dev/null || echo 0; }
now() { date +%s.%N; }
percent() { awk -v a="$1" -v b="$2" -v t0="$3" -v t1="$4" -v hz="$TICK" 'BEGIN { printf "%.1f", (b - a) / hz / (t1 - t0) * 100 }'; }

start_display() {
    local number=$1
    Xvfb ":$number" -screen 0 1280x720x24 -br -nolisten tcp > "$WORK/xvfb-$number.log" 2>&1 &
    XVFB_PID=$!
    for _ in $(seq 100); do
        DISPLAY=":$number" xdpyinfo > /dev/null 2>&1 && return
        sleep 0.05
    done
    echo "Xvfb :$number did not start" >&2
    exit 1
}

stop() {
    local pid=$1
    kill "$pid" 2> /dev/null || return 0
    for _ in $(seq 50); do
        kill -0 "$pid" 2> /dev/null || { wait "$pid" 2> /dev/null || true; return 0; }
        sleep 0.1
    done
    kill -9 "$pid" 2> /dev/null || true
    wait "$pid" 2> /dev/null || true
}

# The program's largest window, made 1280 x 720 (the peer opens smaller).
fit_window() {
    local window
    window=$(xdotool search --onlyvisible --pid "$1" 2> /dev/null | while read -r w; do
        eval "$(xdotool getwindowgeometry --shell "$w")"
        echo "$((WIDTH * HEIGHT)) $w"
    done | sort -n | tail -n 1 | cut -d' ' -f2)
    [[ -n $window ]] && xdotool windowmove "$window" 0 0 windowsize "$window" 1280 720 2> /dev/null || true
}

click() {
    xdotool mousemove "$1" "$2" mousedown 1 sleep 0.05 mouseup 1
}

# Press on a face-up card, then move with the button held, relatively (absolute moves with the button held are
# not seen by every program under Xvfb), back and forth in small steps about sixty times a second.
drag_moves() {
    local steps=$(( (DRAG_SECONDS * 1000 + 500) / 16 )) moves=() i
    for (( i = 0; i < steps; i++ )); do
        if (( i / 30 % 2 == 0 )); then moves+=(mousemove_relative -- -4 -2 sleep 0.016)
        else moves+=(mousemove_relative -- 4 2 sleep 0.016); fi
    done
    xdotool "${moves[@]}"
}

# Starts the program with its home in the given folder; leaves its pid in APP_PID and the seconds until the screen
# first showed content in FIRST.
launch() {
    local home=$1 command=$2 log=$3 started
    started=$(now)
    env HOME="$home" XDG_DATA_HOME="$home" XDG_CONFIG_HOME="$home" XDG_CACHE_HOME="$home" \
        GSETTINGS_BACKEND=memory NO_AT_BRIDGE=1 ALSOFT_DRIVERS=null LIBGL_ALWAYS_SOFTWARE=1 \
        $command > "$log" 2>&1 &
    APP_PID=$!
    FIRST=$($WATCH content "$started" 30)
}

measure() {
    local name=$1 number=$2 command=$3 round=$4
    export DISPLAY=":$number"
    start_display "$number"
    local home="$WORK/home-$name-$round"
    mkdir -p "$home"
    launch "$home" "$command" "$WORK/$name-$round.log"
    local first=$FIRST
    sleep 2
    local rss
    rss=$(awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$APP_PID/status")

    fit_window "$APP_PID"
    sleep 1
    if [[ $name == game ]]; then
        # The game opens on its home screen; its gold button deals a new match.
        local button
        button=$($WATCH find gold || true)
        [[ -n $button ]] && click $button
        sleep 5
    else
        sleep 1
    fi

    local a x t0 t1 idle idle_x rest_pictures
    $WATCH pictures "$IDLE_SECONDS" > "$WORK/pictures" &
    local watcher=$!
    a=$(ticks "$APP_PID"); x=$(ticks "$XVFB_PID"); t0=$(now)
    sleep "$IDLE_SECONDS"
    idle=$(percent "$a" "$(ticks "$APP_PID")" "$t0" "$(now)")
    idle_x=$(percent "$x" "$(ticks "$XVFB_PID")" "$t0" "$(now)")
    wait "$watcher"
    rest_pictures=$(cat "$WORK/pictures")

    local card drag drag_x drag_pictures
    card=$($WATCH find white || true)
    if [[ -n $card ]]; then
        xdotool mousemove $card mousedown 1
        sleep 0.2
        $WATCH pictures "$DRAG_SECONDS" > "$WORK/pictures" &
        watcher=$!
        a=$(ticks "$APP_PID"); x=$(ticks "$XVFB_PID"); t0=$(now)
        drag_moves
        t1=$(now)
        drag=$(percent "$a" "$(ticks "$APP_PID")" "$t0" "$t1")
        drag_x=$(percent "$x" "$(ticks "$XVFB_PID")" "$t0" "$t1")
        wait "$watcher"
        drag_pictures=$(cat "$WORK/pictures")
        xdotool mouseup 1
    else
        drag=nan; drag_x=nan; drag_pictures=nan
    fi

    stop "$APP_PID"; APP_PID=""
    # Launched again with the same home, as every launch but a player's first is: caches that the first launch
    # filled (Mesa's shader cache for the game) are warm.
    launch "$home" "$command" "$WORK/$name-$round-again.log"
    local again=$FIRST
    stop "$APP_PID"; APP_PID=""
    stop "$XVFB_PID"; XVFB_PID=""
    local win=nan win_x=nan win_pictures=nan
    if [[ $name == game ]]; then read -r win win_x win_pictures < <(measure_win "$number" "$command" "$round"); fi
    printf '%s %s %s %s %s %s %s %s %s %s %s %s %s\n' "$name" "$first" "$rss" "$idle" "$idle_x" "$rest_pictures" "$drag" "$drag_x" "$drag_pictures" "$win" "$win_x" "$win_pictures" "$again" >> "$RESULTS"
    printf '  round %d %-4s first %ss (again %ss)  rss %s MB  rest %s%% + %s%% X, %s pictures/s  drag %s%% + %s%% X, %s pictures/s  win %s%% + %s%% X, %s pictures/s\n' \
        "$round" "$name" "$first" "$again" "$rss" "$idle" "$idle_x" "$rest_pictures" "$drag" "$drag_x" "$drag_pictures" "$win" "$win_x" "$win_pictures"
}

# A stored match one move from the win: every foundation full but the diamonds, whose king lies on the first column.
near_won_match() {
    python3 - "$1" << 'EOF'
import json
import sys


def pile(kind, index, cards):
    return {"Type": kind, "Index": index, "Cards": [{"Suit": s, "Type": r, "IsFaceUp": True} for s, r in cards]}


piles = [pile(0, 0, []), pile(1, 0, [])]
piles += [pile(2, f, [(f, r) for r in range(12 if f == 3 else 13)]) for f in range(4)]
piles += [pile(3, t, [(3, 12)] if t == 0 else []) for t in range(7)]
match = {"Points": 500, "Moves": 120, "Time": 300, "Piles": piles}
json.dump({"GameSession": json.dumps(match)}, open(sys.argv[1], "w"))
EOF
}

# Prints CPU, display server CPU and pictures per second during the win: Continue, then yes to the auto-finish.
measure_win() {
    local number=$1 command=$2 round=$3
    export DISPLAY=":$number"
    start_display "$number"
    local home="$WORK/home-win-$round"
    mkdir -p "$home/klondike"
    near_won_match "$home/klondike/prefs.json"
    env HOME="$home" XDG_DATA_HOME="$home" XDG_CONFIG_HOME="$home" XDG_CACHE_HOME="$home" \
        ALSOFT_DRIVERS=null LIBGL_ALWAYS_SOFTWARE=1 $command > "$WORK/win-$round.log" 2>&1 &
    APP_PID=$!
    $WATCH content "$(now)" 30 > /dev/null
    sleep 2
    local button a x t0 t1 result="nan nan nan"
    # The home screen's green button continues the match; the auto-finish offer's green button says yes.
    if button=$($WATCH find green 2> /dev/null); then
        click $button
        sleep 1.5
        if button=$($WATCH find green 2> /dev/null); then
            click $button
            sleep 0.4
            $WATCH pictures "$WIN_SECONDS" > "$WORK/pictures" &
            local watcher=$!
            a=$(ticks "$APP_PID"); x=$(ticks "$XVFB_PID"); t0=$(now)
            sleep "$WIN_SECONDS"
            t1=$(now)
            result="$(percent "$a" "$(ticks "$APP_PID")" "$t0" "$t1") $(percent "$x" "$(ticks "$XVFB_PID")" "$t0" "$t1")"
            wait "$watcher"
            result="$result $(cat "$WORK/pictures")"
        fi
    fi
    stop "$APP_PID"; APP_PID=""
    stop "$XVFB_PID"; XVFB_PID=""
    echo "$result"
}

echo "game: $GAME_CMD"
echo "peer: ${PEER_CMD:-not installed (apt-get install aisleriot)}"
for (( round = 1; round <= ROUNDS; round++ )); do
    if [[ -z $PEER_CMD ]]; then
        measure game "${DISPLAY_PAIR[0]}" "$GAME_CMD" "$round"
    elif (( round % 2 == 1 )); then
        measure game "${DISPLAY_PAIR[0]}" "$GAME_CMD" "$round"
        measure peer "${DISPLAY_PAIR[1]}" "$PEER_CMD" "$round"
    else
        measure peer "${DISPLAY_PAIR[1]}" "$PEER_CMD" "$round"
        measure game "${DISPLAY_PAIR[0]}" "$GAME_CMD" "$round"
    fi
done

python3 - "$RESULTS" << 'EOF'
import math
import statistics
import sys

columns = [("first content after launch (s)", 1), ("  launched again with the same home (s)", 12),
           ("resident memory, first screen (MB)", 2),
           ("CPU on a resting table (% of a core)", 3), ("  display server at rest (%)", 4),
           ("pictures per second at rest", 5), ("CPU while dragging (% of a core)", 6),
           ("  display server while dragging (%)", 7), ("pictures per second while dragging", 8),
           ("CPU during the win celebration (%)", 9), ("  display server during the win (%)", 10),
           ("pictures per second during the win", 11)]
rows = {}
for line in open(sys.argv[1]):
    fields = line.split()
    rows.setdefault(fields[0], []).append([float(v) for v in fields[1:]])


def median(name, index):
    values = [r[index - 1] for r in rows.get(name, []) if not math.isnan(r[index - 1])]
    return statistics.median(values) if values else math.nan


print()
print(f"{'median of ' + str(len(rows.get('game', []))) + ' rounds':40} {'game':>10} {'peer':>10} {'game/peer':>10}")
for title, index in columns:
    game, peer = median("game", index), median("peer", index)
    ratio = f"{game / peer:.2f}" if peer and not math.isnan(peer) and not math.isnan(game) else "-"
    print(f"{title:40} {game:10.2f} {peer:10.2f} {ratio:>10}")
EOF
