#!/usr/bin/env bash
# Release packages a player can download and start without the .NET SDK:
#
#   tools/package.sh VERSION [RID...]
#
# VERSION looks like 1.2.3 or 1.2.3-beta.1; the RIDs are any of linux-x64 win-x64 osx-arm64 osx-x64
# (all four when none is given). Writes under dist/ (ignored by git):
#   reelkeep-VERSION-linux-x64.tar.gz   the game in game/, a `reelkeep` start script, a .desktop file
#                                       and a PNG icon
#   reelkeep-VERSION-win-x64.zip        Reelkeep.exe (a windowed program, with its icon) and its files
#   reelkeep-VERSION-osx-arm64.zip      Reelkeep.app with its Info.plist and .icns icon
#   reelkeep-VERSION-osx-x64.zip
# each with README.txt for players and the licences folder. Every build is self-contained (the .NET
# runtime inside), one file for the program and its assemblies beside the native libraries and the
# content folder, and compiled ahead of time (ReadyToRun) for a quicker start. It is not trimmed: the
# engine reads its assets and clones its templates by reflection, which trimming breaks.
#
# Unlike a developer build, a package runs with tiered compilation on. A developer build turns it off,
# because there the first tier is slow unoptimised code and levels hitch while it is replaced. A package
# starts from the precompiled code instead, and only the code not precompiled (the JSON loading of the
# content at start, mostly) goes through the quick first tier. Measured on the packaged Linux build
# under Xvfb: the first frame came about 180 ms sooner (865 against 1,050 ms), and the frame times of the
# busiest level were no worse (p99 17 against 20-27 ms).
set -euo pipefail
cd "$(dirname "$0")/.."

all_rids=(linux-x64 win-x64 osx-arm64 osx-x64)

usage() {
    echo "usage: tools/package.sh VERSION [RID...]   (RID: ${all_rids[*]})" >&2
}

fail() {
    echo "package: $*" >&2
    exit 1
}

version="${1:-}"
if [ $# -gt 0 ]; then shift; fi
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z][0-9A-Za-z.-]*)?$ ]]; then
    echo "package: VERSION must look like 1.2.3 or 1.2.3-beta.1, got '$version'" >&2
    usage
    exit 2
fi
short_version="${version%%-*}"

rids=("$@")
if [ ${#rids[@]} -eq 0 ]; then rids=("${all_rids[@]}"); fi
for rid in "${rids[@]}"; do
    if ! [[ " ${all_rids[*]} " == *" $rid "* ]]; then
        echo "package: unknown RID '$rid'" >&2
        usage
        exit 2
    fi
done

for tool in dotnet python3 tar gzip; do
    command -v "$tool" >/dev/null || fail "needs '$tool' on the PATH"
done

root="$(pwd)"
art="$root/content/Icons/Reelkeep.png"
[ -f "$art" ] || fail "the icon art $art is missing (python3 tools/make_app_icon.py draws it)"
# Every font ships with its licence beside it.
while IFS= read -r font; do
    dir="$(dirname "$font")"
    [ -n "$(find "$dir" -maxdepth 1 -type f \( -iname 'ofl*' -o -iname '*licen[cs]e*' -o -iname 'copying*' \) -print -quit)" ] \
        || fail "$font has no licence file in $dir"
done < <(find content -type f \( -iname '*.ttf' -o -iname '*.otf' \))

dist="$root/dist"
work="$dist/.work/$version"
rm -rf "$work"
mkdir -p "$work/icons" "$work/licences"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

echo "package: icons from ${art#"$root"/}"
python3 tools/iconpack.py ico "$art" "$work/icons/Reelkeep.ico"
python3 tools/iconpack.py icns "$art" "$work/icons/Reelkeep.icns"
python3 tools/iconpack.py png "$art" "$work/icons/reelkeep.png" 256

# The licences: those in the content folder (the font's and any other asset's), raylib's, and those of
# the .NET runtime the builds carry, from its runtime pack in the NuGet cache.
while IFS= read -r f; do
    rel="${f#content/}"
    cp "$f" "$work/licences/${rel//\//-}"
done < <(find content -type f \( -iname 'ofl*' -o -iname '*licen[cs]e*' -o -iname 'copying*' \) | sort)
cp tools/packaging/licences/* "$work/licences/"
runtime_version="$(dotnet msbuild src/Reelkeep.Desktop -getProperty:BundledNETCoreAppPackageVersion)"
packages="$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: *//p')"
packages="${NUGET_PACKAGES:-${packages%/}}"

# readme RID FILE: the players' README for one platform.
readme() {
    local rid="$1" out="$2" requires
    case "$rid" in
        linux-x64) requires="64-bit Linux on an x86-64 processor, with OpenGL 3.3 graphics." ;;
        win-x64) requires="64-bit Windows 10 or later, with OpenGL 3.3 graphics." ;;
        osx-arm64) requires="macOS $macos_min or later on a Mac with Apple silicon (M1 or newer)." ;;
        osx-x64) requires="macOS $macos_min or later on a Mac with an Intel processor." ;;
    esac
    sed -e "s|@VERSION@|$version|g" -e "s|@REQUIRES@|$requires|g" tools/packaging/README.txt > "$out"
    if [ "$rid" = win-x64 ]; then
        # Windows line endings, for every text editor there.
        sed -i 's/$/\r/' "$out"
    fi
}

# extras RID DIR: the README and the licences of a package.
extras() {
    local rid="$1" dir="$2" lic
    readme "$rid" "$dir/README.txt"
    mkdir -p "$dir/licences"
    install -m 644 "$work/licences/"* "$dir/licences/"
    for lic in LICENSE.TXT THIRD-PARTY-NOTICES.TXT; do
        local from="$packages/microsoft.netcore.app.runtime.$rid/$runtime_version/$lic"
        [ -f "$from" ] || fail "no $lic of the .NET runtime at $from"
        install -m 644 "$from" "$dir/licences/dotnet-$lic"
    done
}

made=()
for rid in "${rids[@]}"; do
    name="reelkeep-$version-$rid"
    stage="$work/$rid"
    publish="$stage/publish"
    echo "package: $name"
    mkdir -p "$stage"
    if ! dotnet publish src/Reelkeep.Desktop -c Release -r "$rid" --self-contained true \
        -p:ReelkeepPackage=true -p:ReelkeepIcon="$work/icons/Reelkeep.ico" -p:Version="$version" \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:TieredCompilation=true -p:DebugType=embedded \
        --artifacts-path "$dist/.build" -o "$publish" > "$stage/publish.log" 2>&1; then
        tail -n 40 "$stage/publish.log" >&2
        fail "publishing $rid failed (the whole log: $stage/publish.log)"
    fi
    [ -d "$publish/content" ] || fail "the $rid build has no content folder"

    pkg="$stage/$name"
    mkdir -p "$pkg"
    case "$rid" in
        linux-x64)
            mkdir -p "$pkg/game"
            cp -a "$publish/." "$pkg/game/"
            install -m 755 tools/packaging/reelkeep "$pkg/reelkeep"
            install -m 644 tools/packaging/reelkeep.desktop "$pkg/reelkeep.desktop"
            install -m 644 "$work/icons/reelkeep.png" "$pkg/reelkeep.png"
            extras "$rid" "$pkg"
            chmod -R u+rwX,go+rX,go-w "$pkg"
            archive="$dist/$name.tar.gz"
            tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name --mtime=2020-01-01 -czf "$archive" "$name"
            ;;
        win-x64)
            cp -a "$publish/." "$pkg/"
            [ -f "$pkg/Reelkeep.exe" ] || fail "the win-x64 build has no Reelkeep.exe"
            extras "$rid" "$pkg"
            chmod -R u+rwX,go+rX,go-w "$pkg"
            archive="$dist/$name.zip"
            python3 tools/packaging/pack.py zip "$pkg" "$archive"
            ;;
        osx-*)
            app="$pkg/Reelkeep.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            cp -a "$publish/." "$app/MacOS/"
            cp "$work/icons/Reelkeep.icns" "$app/Resources/Reelkeep.icns"
            # The oldest macOS every program and library of the bundle runs on.
            macos_min="$(python3 tools/packaging/pack.py macos-min "$app/MacOS/Reelkeep" "$app/MacOS/"*.dylib)"
            sed -e "s|@VERSION@|$version|g" -e "s|@SHORT_VERSION@|$short_version|g" -e "s|@MACOS_MIN@|$macos_min|g" \
                tools/packaging/Info.plist > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            extras "$rid" "$pkg"
            chmod -R u+rwX,go+rX,go-w "$pkg"
            archive="$dist/$name.zip"
            python3 tools/packaging/pack.py zip "$pkg" "$archive"
            ;;
    esac
    made+=("$archive")
done

rm -rf "$work"
echo "package: done"
for archive in "${made[@]}"; do
    printf '  %-48s %s\n' "${archive#"$root"/}" "$(du -h "$archive" | cut -f1)"
done
