#!/usr/bin/env bash
# Builds the Linux desktop release: publishes korvale for linux-x64 compiled ahead of time to
# native code (NativeAOT: one executable, no .NET needed on the player's machine, no JIT at
# start-up), or with --ready-to-run self-contained with ReadyToRun code (the runtime beside it),
# paints the icons at the icon theme's sizes with the game's own `korvale --export-icon`, and
# lays out
#   OUT/korvale-VERSION-linux-x64/
#     app/                     the published game (app/korvale is the executable; raylib's,
#                              SkiaSharp's and SQLite's native libraries beside it)
#     share/applications/com.korvale.game.desktop
#     share/icons/hicolor/NxN/apps/com.korvale.game.png   (16 to 512)
#     share/metainfo/com.korvale.game.metainfo.xml
#     install.sh, uninstall.sh
#     LICENSE                  the repository's: the game's terms and the bundled libraries' licences
# and OUT/korvale-VERSION-linux-x64.tar.gz of that folder. OUT is out/release in the repository
# unless --out says otherwise. --app DIR lays out a game already built in DIR instead of
# publishing one (the tests use their own build this way). The native compile needs clang (and
# zlib's development files) on the build machine: `clang`, else the newest `clang-N` on PATH.
set -euo pipefail

here=$(cd -- "$(dirname -- "${BASH_SOURCE[0]}")" && pwd)
repo=$(cd -- "$here/../.." && pwd)
app_id=com.korvale.game
sizes=(16 32 48 64 128 256 512)

usage() {
    echo "usage: build-release.sh [--out DIR] [--app DIR] [--ready-to-run]"
}

out="$repo/out/release"
prebuilt=""
ready_to_run=false
while [ "$#" -gt 0 ]; do
    case "$1" in
        --out | --app)
            [ "$#" -ge 2 ] || { usage >&2; exit 2; }
            if [ "$1" = --out ]; then out=$2; else prebuilt=$2; fi
            shift 2
            ;;
        --ready-to-run)
            ready_to_run=true
            shift
            ;;
        -h | --help)
            usage
            exit 0
            ;;
        *)
            echo "build-release.sh: unknown argument '$1'" >&2
            usage >&2
            exit 2
            ;;
    esac
done
mkdir -p -- "$out"
out=$(cd -- "$out" && pwd)

stage=$(mktemp -d "$out/.staging.XXXXXX")
trap 'rm -rf -- "$stage"' EXIT

if [ -n "$prebuilt" ]; then
    [ -x "$prebuilt/korvale" ] || { echo "build-release.sh: no korvale executable in $prebuilt" >&2; exit 1; }
    cp -R -- "$prebuilt" "$stage/app"
else
    # A build of its own (its own obj and bin folders under the staging folder), so that a
    # developer's Debug and Release folders neither feed nor take this one. The satellite
    # resources of System.CommandLine (translations of its own messages) and the XML
    # documentation are left out: the game speaks English only.
    export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
    if [ "$ready_to_run" = true ]; then
        code=(--self-contained true -p:PublishReadyToRun=true)
    else
        cc=$(command -v clang || true)
        if [ -z "$cc" ]; then
            cc=$(compgen -c clang- | grep -E '^clang-[0-9]+$' | sort -t- -k2 -n | tail -n 1 || true)
            cc=${cc:+$(command -v "$cc")}
        fi
        [ -n "$cc" ] || { echo "build-release.sh: no clang on PATH for the native compile (install clang, or build with --ready-to-run)" >&2; exit 1; }
        code=(-p:PublishAot=true "-p:CppCompilerAndLinker=$cc")
    fi
    dotnet publish "$repo/src/Korvale.Desktop/Korvale.Desktop.csproj" -c Release -r linux-x64 \
        "${code[@]}" -p:SatelliteResourceLanguages=en -p:PublishDocumentationFiles=false \
        --artifacts-path "$stage/build" -o "$stage/app" --nologo -v quiet
    # The native build's symbols (korvale.dbg, 16 MB) and the assemblies' pdbs stay out of the release.
    rm -f -- "$stage/app"/*.dbg "$stage/app"/*.pdb
    rm -rf -- "$stage/build"
fi

version_line=$("$stage/app/korvale" --version)
version=${version_line#korvale }
case "$version" in
    "" | *[!0-9A-Za-z.-]*)
        echo "build-release.sh: the game printed an unexpected version: '$version_line'" >&2
        exit 1
        ;;
esac
name="korvale-$version-linux-x64"
rel="$stage/$name"
mkdir -- "$rel"
mv -- "$stage/app" "$rel/app"

for s in "${sizes[@]}"; do
    "$rel/app/korvale" --export-icon "$s" "$rel/share/icons/hicolor/${s}x${s}/apps/$app_id.png" >/dev/null
done
mkdir -p -- "$rel/share/applications" "$rel/share/metainfo"
cp -- "$here/$app_id.desktop" "$rel/share/applications/"
cp -- "$here/$app_id.metainfo.xml" "$rel/share/metainfo/"
cp -- "$here/install.sh" "$here/uninstall.sh" "$rel/"
cp -- "$repo/LICENSE" "$rel/LICENSE"
chmod +x -- "$rel/install.sh" "$rel/uninstall.sh"

tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$stage/$name.tar.gz" -- "$name"

# Only the two names this script makes are replaced.
rm -rf -- "${out:?}/$name" "$out/$name.tar.gz"
mv -- "$rel" "$out/$name"
mv -- "$stage/$name.tar.gz" "$out/$name.tar.gz"
echo "build-release.sh: $out/$name ($(du -sh -- "$out/$name" | cut -f1)) and $out/$name.tar.gz ($(du -sh -- "$out/$name.tar.gz" | cut -f1))"
