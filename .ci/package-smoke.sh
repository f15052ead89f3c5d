#!/usr/bin/env bash
# The release packages: tools/package.sh builds all four, .ci/check-package.py checks what each holds,
# then the Linux package is unpacked and started the way a player starts it (its `reelkeep` script, no
# .NET SDK on the PATH) on a virtual X server for 120 frames, and its screenshot is checked as the window
# smoke checks its own.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxext6 libxrandr2 libxi6 libxcursor1 libxinerama1 python3 icoutils)
missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
    echo "package smoke: installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

version="0.0.0-ci"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
mkdir -p "$out/tmp"

if ! tools/package.sh "$version" > "$out/package.log" 2>&1; then
    tail -n 60 "$out/package.log"
    echo "package smoke: tools/package.sh failed"
    exit 1
fi
cat "$out/package.log"
for rid in linux-x64 win-x64 osx-arm64 osx-x64; do
    archive="dist/reelkeep-$version-$rid.$([ "$rid" = linux-x64 ] && echo tar.gz || echo zip)"
    python3 .ci/check-package.py "$archive" "$version"
done

tar -C "$out" -xzf "dist/reelkeep-$version-linux-x64.tar.gz"
game="$out/reelkeep-$version-linux-x64/reelkeep"

# A player's machine has no .NET: the game runs with the SDK's folder hidden (in a mount namespace of its
# own, where the machine allows one), without the SDK's variables, and with a home of its own.
mkdir -p "$out/home"
sdk="$(dirname "$(readlink -f "$(command -v dotnet)")")"
hide=()
if unshare -m --propagation private true 2>/dev/null; then
    hide=(unshare -m --propagation private sh -c 'mount -t tmpfs tmpfs "$1" && shift && exec "$@"' sh "$sdk")
else
    echo "package smoke: no mount namespace here, so $sdk stays visible"
fi
bare() {
    "${hide[@]}" env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u MSBuildExtensionsPath -u MSBUILD_EXE_PATH \
        HOME="$out/home" XDG_DATA_HOME= XDG_STATE_HOME= "$@"
}

printed="$(bare "$game" --version)" || { echo "package smoke: --version failed"; exit 1; }
if [ "$printed" != "Reelkeep $version" ]; then
    echo "package smoke: --version printed '$printed', expected 'Reelkeep $version'"
    exit 1
fi
echo "package smoke: --version prints '$printed'"

shot="$out/package.png"
echo "package smoke: the packaged game for 120 frames under xvfb-run"
if ! TMPDIR="$out/tmp" bare xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 120 --screenshot "$shot" \
    > "$out/run.log" 2>&1; then
    tail -n 60 "$out/run.log"
    echo "package smoke: the packaged game failed"
    exit 1
fi
if grep -q '^\[error\]' "$out/run.log"; then
    grep '^\[error\]' "$out/run.log" | head -n 20
    echo "package smoke: the packaged game logged errors"
    exit 1
fi
grep -m1 'First frame drawn' "$out/run.log" | sed 's/^/package smoke: /'
# The log went to the player's usual place, not beside the game.
[ -s "$out/home/.local/state/reelkeep/reelkeep.log" ] || { echo "package smoke: the packaged game wrote no ~/.local/state/reelkeep/reelkeep.log"; exit 1; }
python3 .ci/check-screenshot.py "$shot" "package smoke"

# The menu entry the start script installs points at this copy of the game.
bare "$game" --install-menu-entry > /dev/null
entry="$out/home/.local/share/applications/reelkeep.desktop"
grep -qx "Exec=\"$game\"" "$entry" || { echo "package smoke: the installed menu entry does not start $game"; cat "$entry"; exit 1; }
bare "$game" --remove-menu-entry > /dev/null
[ ! -e "$entry" ] || { echo "package smoke: the menu entry was not removed"; exit 1; }
echo "package smoke: passed"
