#!/usr/bin/env bash
# The game in a real window on a virtual X server with Mesa's software renderer: 300 frames through the
# normal quit path, then a screenshot that must show a picture, not one flat colour.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxext6 libxrandr2 libxi6 libxcursor1 libxinerama1 python3)
missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
    echo "window smoke: installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

out="$(mktemp -d)"
# A private temporary folder: xvfb-run fails (status 5) when something else tidies its folder away.
mkdir -p "$out/tmp"
dotnet build -c Release src/Reelkeep.Desktop > "$out/build.log" 2>&1 || { tail -n 40 "$out/build.log"; echo "window smoke: build failed"; exit 1; }

# run NAME BATCHING FRAMES [OPTION...]: the game in the window, then its screenshot checked.
run() {
    local name="$1" batching="$2" frames="$3"
    shift 3
    local shot="$out/$name.png"
    echo "window smoke: $frames frames under xvfb-run ($batching batches)"
    if ! REELKEEP_BATCHING="$batching" TMPDIR="$out/tmp" xvfb-run -a -s "-screen 0 1280x1024x24" \
        dotnet run -c Release --no-build --project src/Reelkeep.Desktop -- --frames "$frames" --screenshot "$shot" --data-dir "$out/data-$name" "$@" \
        > "$out/$name.log" 2>&1; then
        tail -n 60 "$out/$name.log"
        echo "window smoke: the game failed"
        exit 1
    fi
    if grep -q '^\[error\]' "$out/$name.log"; then
        grep '^\[error\]' "$out/$name.log" | head -n 20
        echo "window smoke: the game logged errors"
        exit 1
    fi
    # Without a sound device (as here) the game says so in one warning and plays on silent.
    local audio
    audio="$(grep -c '^\[warning\] No audio device could be opened' "$out/$name.log" || true)"
    if [ "$audio" -gt 1 ]; then
        echo "window smoke: the missing sound device was reported $audio times"
        exit 1
    fi
    [ "$audio" -eq 1 ] && echo "window smoke: no sound device here: one warning, played on silent"
    check "$shot"
}

check() {
    python3 .ci/check-screenshot.py "$1"
}

# The software renderer here bakes batches on the CPU; the instanced path that graphics cards get is
# checked too, so neither goes unseen.
run baked baked 300
run instanced instanced 120
# A level in play: the autoplay bot taps to start and picks skills in the open window.
run play baked 1500 --autoplay greedy --seed 1
if ! grep -q '"event":"levelStart"' "$out/play.log"; then
    echo "window smoke: no level was started in the window"
    exit 1
fi

# The back key on every screen a player meets, played with real key presses: Escape on the menu, during
# play (pause, then resume), and on the lose screen (back to the menu); then the menu's Quit button, which
# must end the game through its quit path. A save with one hit point left makes the level end quickly.
flow() {
    local data="$out/data-flow" log="$out/flow.log"
    mkdir -p "$data"
    python3 -c 'import base64, sys; open(sys.argv[1] + "/rkpp", "w").write(base64.b64encode(b"{\"CurrentCastleHP\":1}").decode())' "$data"
    cat > "$out/flow-driver.sh" <<'DRIVER'
#!/usr/bin/env bash
# Runs inside xvfb-run: $1 the log, $2 the data folder.
set -uo pipefail
log="$1"
dotnet run -c Release --no-build --project src/Reelkeep.Desktop -- --data-dir "$2" --frames 100000 > "$log" 2>&1 &
game=$!
fail() { echo "window smoke (keys): $*"; kill "$game" 2>/dev/null; wait "$game" 2>/dev/null; exit 1; }
# wait_for TEXT COUNT SECONDS: until the log holds COUNT lines with TEXT.
wait_for() {
    for _ in $(seq 1 $(( $3 * 10 ))); do
        [ "$(grep -c -- "$1" "$log")" -ge "$2" ] && return 0
        kill -0 "$game" 2>/dev/null || fail "the game ended while waiting for '$1'"
        sleep 0.1
    done
    fail "no '$1' (x$2) within $3 s"
}
alive() { kill -0 "$game" 2>/dev/null || fail "the game is not running after $1"; }
press() { xdotool mousemove --window "$win" $(( w / 2 )) $(( h / 2 )); xdotool key "$1"; }

wait_for "Open Menu" 1 60
win="$(xdotool search --name '^Reelkeep$' | head -n 1)"
[ -n "$win" ] || fail "no window"
eval "$(xdotool getwindowgeometry --shell "$win" | grep -E '^(WIDTH|HEIGHT)=')"
w=$WIDTH; h=$HEIGHT
sleep 2
press Escape; sleep 1; alive "Escape on the menu"
[ "$(grep -c -- "Open Menu" "$log")" -eq 1 ] || fail "Escape on the menu opened a screen"
press space; wait_for "StartLevel" 1 30; sleep 2
press Escape; wait_for "Open Pause" 1 10; sleep 2; alive "Escape during play"
press Escape; wait_for "Open Gameplay" 2 10
wait_for "Open GameoverLose" 1 120; sleep 2
press Escape; wait_for "Open Menu" 2 10; sleep 2; alive "Escape on the lose screen"
# Quit sits under the start button, its middle 170 canvas units over the bottom edge.
scale=$(python3 -c "print(min($w / 1080, $h / 1920))")
xdotool mousemove --window "$win" $(( w / 2 )) "$(python3 -c "print(round($h - 170 * $scale))")" click 1
for _ in $(seq 1 200); do kill -0 "$game" 2>/dev/null || break; sleep 0.1; done
kill -0 "$game" 2>/dev/null && fail "Quit did not end the game"
wait "$game"; rc=$?
[ "$rc" -eq 0 ] || fail "the game ended with status $rc"
grep -q "Quit requested" "$log" || fail "the game did not end through Quit"
grep -q "Reelkeep closed." "$log" || fail "the game did not close normally"
DRIVER
    echo "window smoke: Escape on the menu, in play and on the lose screen, then Quit"
    if ! TMPDIR="$out/tmp" xvfb-run -a -s "-screen 0 1280x1024x24" bash "$out/flow-driver.sh" "$log" "$data"; then
        tail -n 40 "$log"
        exit 1
    fi
    if grep -q '^\[error\]' "$log"; then
        grep '^\[error\]' "$log" | head -n 20
        echo "window smoke: the game logged errors"
        exit 1
    fi
}
flow
echo "window smoke: passed"
