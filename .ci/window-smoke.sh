#!/usr/bin/env bash
# The game in a real window on a virtual X server with Mesa's software renderer: 300 frames through the
# normal quit path, then a screenshot that must show a picture, not one flat colour.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxext6 libxrandr2 libxi6 libxcursor1 libxinerama1 python3)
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
echo "window smoke: passed"
