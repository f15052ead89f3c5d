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
python3 - "$1" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    sys.exit(f"window smoke: no screenshot: {e}")
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit("window smoke: the screenshot is not a PNG")
pos, idat, width, height, channels = 8, b"", 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        channels = {0: 1, 2: 3, 4: 2, 6: 4}[colour]
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
raw = zlib.decompress(idat)
stride = width * channels
# Undo the PNG row filters, then count the colours of a sample of pixels.
rows, prev = [], bytearray(stride)
for y in range(height):
    f = raw[y * (stride + 1)]
    line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - channels] if i >= channels else 0
        b = prev[i]
        c = prev[i - channels] if i >= channels else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line))
    prev = line
colours = set()
for y in range(0, height, 7):
    for x in range(0, width, 7):
        colours.add(rows[y][x * channels:x * channels + 3])
print(f"window smoke: {width}x{height} screenshot, {len(colours)} colours in a sample")
if len(colours) < 16:
    sys.exit("window smoke: the screenshot is blank")
PY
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
# Quit sits under the start button: 850 of the portrait canvas's 1920 units below the middle.
scale=$(python3 -c "print(min($w / 1080, $h / 1920))")
xdotool mousemove --window "$win" $(( w / 2 )) "$(python3 -c "print(round($h / 2 + 850 * $scale))")" click 1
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
