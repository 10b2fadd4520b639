#!/usr/bin/env bash
# Installs a Korvale release folder (the one this script sits in, as build-release.sh lays it
# out) for the current user:
#   PREFIX/lib/korvale/          the game's files, this release's uninstall.sh and LICENSE, and the manifest
#   PREFIX/bin/korvale           the launcher: a symbolic link to ../lib/korvale/korvale
#   PREFIX/share/applications/com.korvale.game.desktop   (Exec names the launcher by its full path)
#   PREFIX/share/icons/hicolor/NxN/apps/com.korvale.game.png
#   PREFIX/share/metainfo/com.korvale.game.metainfo.xml
# PREFIX is ~/.local unless --prefix says otherwise. The game's own data folder,
# ~/.local/share/korvale, is never touched. Every file, link and folder this script creates is
# written to PREFIX/lib/korvale/installed-files.txt as it is created, and uninstall.sh removes
# those and nothing else. Running it again replaces an earlier installation; a file in the way
# that no installation of Korvale put there stops it before anything is changed.
set -euo pipefail

app_id=com.korvale.game
here=$(cd -- "$(dirname -- "${BASH_SOURCE[0]}")" && pwd)

usage() {
    echo "usage: install.sh [--prefix DIR]   (default: ~/.local)"
}
die() {
    echo "install.sh: $*" >&2
    exit 1
}

prefix=""
while [ "$#" -gt 0 ]; do
    case "$1" in
        --prefix)
            [ "$#" -ge 2 ] || { usage >&2; exit 2; }
            prefix=$2
            shift 2
            ;;
        --prefix=*)
            prefix=${1#--prefix=}
            shift
            ;;
        -h | --help)
            usage
            exit 0
            ;;
        *)
            echo "install.sh: unknown argument '$1'" >&2
            usage >&2
            exit 2
            ;;
    esac
done
if [ -z "$prefix" ]; then
    [ -n "${HOME:-}" ] || die "HOME is not set; name the folder with --prefix DIR"
    prefix="$HOME/.local"
fi
case "$prefix" in
    /*) ;;
    *) prefix="$PWD/$prefix" ;;
esac
while [ "${#prefix}" -gt 1 ] && [ "${prefix%/}" != "$prefix" ]; do
    prefix=${prefix%/}
done
# The launcher's path goes into the desktop entry, one line of text.
if [[ "$prefix" == *[[:cntrl:]]* ]]; then
    die "the prefix contains a control character (a newline or tab); choose another folder"
fi

# What the release folder must hold.
[ -x "$here/app/korvale" ] || die "no game in $here/app (run build-release.sh and install from the release folder it makes)"
[ -f "$here/uninstall.sh" ] || die "uninstall.sh is missing beside install.sh in $here"
[ -f "$here/LICENSE" ] || die "LICENSE is missing beside install.sh in $here"
[ -f "$here/share/applications/$app_id.desktop" ] || die "the desktop entry is missing in $here/share/applications"
[ -f "$here/share/metainfo/$app_id.metainfo.xml" ] || die "the AppStream metadata is missing in $here/share/metainfo"
icons=()
for icon in "$here"/share/icons/hicolor/*/apps/"$app_id.png"; do
    if [ -f "$icon" ]; then
        icons+=("${icon#"$here/"}")
    fi
done
[ "${#icons[@]}" -gt 0 ] || die "no icons in $here/share/icons/hicolor"

lib_rel=lib/korvale
manifest="$prefix/$lib_rel/installed-files.txt"

# Everything this installation will create, as paths under the prefix.
app_files=()
app_dirs=()
while IFS= read -r -d '' entry; do
    rel=${entry#"$here/app/"}
    if [[ "$rel" == *[[:cntrl:]]* ]]; then
        die "a file name in $here/app contains a control character"
    fi
    if [ -d "$entry" ] && [ ! -L "$entry" ]; then
        app_dirs+=("$rel")
    elif [ -f "$entry" ] && [ ! -L "$entry" ]; then
        app_files+=("$rel")
    else
        die "$entry is neither a file nor a folder"
    fi
done < <(find "$here/app" -mindepth 1 -print0)

targets=("bin/korvale" "share/applications/$app_id.desktop" "share/metainfo/$app_id.metainfo.xml"
         "$lib_rel/uninstall.sh" "$lib_rel/LICENSE" "$lib_rel/installed-files.txt")
targets+=("${icons[@]}")
for rel in "${app_files[@]}"; do
    targets+=("$lib_rel/$rel")
done
# The paths an earlier installation listed in its manifest are its own, not in the way.
declare -A ours=()
if [ -f "$manifest" ]; then
    while IFS= read -r line || [ -n "$line" ]; do
        ours["${line#* }"]=1
    done <"$manifest"
fi
check_the_way() {
    local rel path in_the_way=()
    for rel in "${targets[@]}"; do
        [ -z "${ours[$rel]:-}" ] || continue
        if [ -e "$prefix/$rel" ] || [ -L "$prefix/$rel" ]; then
            in_the_way+=("$prefix/$rel")
        fi
    done
    for rel in "${app_dirs[@]}"; do
        [ -z "${ours[$lib_rel/$rel]:-}" ] || continue
        path="$prefix/$lib_rel/$rel"
        if { [ -e "$path" ] || [ -L "$path" ]; } && { [ ! -d "$path" ] || [ -L "$path" ]; }; then
            in_the_way+=("$path")
        fi
    done
    if [ "${#in_the_way[@]}" -gt 0 ]; then
        echo "install.sh: these are in the way and were not put there by a Korvale installation; $1:" >&2
        printf '  %s\n' "${in_the_way[@]}" >&2
        exit 1
    fi
}
check_the_way "nothing was changed"

# An earlier installation goes first, by its own manifest; what it leaves must not be in the way either.
if [ -f "$manifest" ]; then
    echo "install.sh: replacing the installation in $prefix"
    bash "$here/uninstall.sh" --prefix "$prefix"
    ours=()
    check_the_way "the earlier installation was removed, the new one not installed"
fi

# The manifest is started as soon as its folder exists; until then the folders made are kept here.
pending=()
record() {
    if [ -f "$manifest" ]; then
        printf '%s %s\n' "$1" "$2" >>"$manifest"
    else
        pending+=("$1 $2")
    fi
}
# Makes the folder PREFIX/REL and any missing folder above it (down from the prefix), recording each.
make_dir() {
    local rel=$1
    [ -d "$prefix/$rel" ] && return 0
    local parent
    parent=$(dirname -- "$rel")
    [ "$parent" = "$rel" ] || make_dir "$parent"
    record d "$rel"
    mkdir -- "$prefix/$rel"
}

if [ ! -d "$prefix" ]; then
    [ -d "$(dirname -- "$prefix")" ] || die "the folder that would hold $prefix does not exist"
    record d .
    mkdir -- "$prefix"
fi
make_dir "$lib_rel"
: >"$manifest"
for line in "${pending[@]}"; do
    printf '%s\n' "$line" >>"$manifest"
done
record f "$lib_rel/installed-files.txt"

# Records before copying: an interrupted installation leaves nothing that uninstall.sh would not find.
put_file() {
    local from=$1 rel=$2
    make_dir "$(dirname -- "$rel")"
    record f "$rel"
    cp -- "$from" "$prefix/$rel"
}

for rel in "${app_dirs[@]}"; do
    make_dir "$lib_rel/$rel"
done
for rel in "${app_files[@]}"; do
    put_file "$here/app/$rel" "$lib_rel/$rel"
done
put_file "$here/uninstall.sh" "$lib_rel/uninstall.sh"
chmod +x -- "$prefix/$lib_rel/uninstall.sh"
put_file "$here/LICENSE" "$lib_rel/LICENSE"

make_dir bin
record l bin/korvale
ln -s -- "../$lib_rel/korvale" "$prefix/bin/korvale"
launcher="$prefix/bin/korvale"

for icon in "${icons[@]}"; do
    put_file "$here/$icon" "$icon"
done
put_file "$here/share/metainfo/$app_id.metainfo.xml" "share/metainfo/$app_id.metainfo.xml"

# The desktop entry's Exec names the launcher by its full path (PREFIX/bin need not be on the
# desktop's PATH): quoted as the desktop entry format asks, then its string escapes.
exec_arg=$launcher
exec_arg=${exec_arg//\\/\\\\}
exec_arg=${exec_arg//\"/\\\"}
exec_arg=${exec_arg//\`/\\\`}
exec_arg=${exec_arg//\$/\\\$}
exec_arg="\"$exec_arg\""
exec_arg=${exec_arg//\\/\\\\}
exec_arg=${exec_arg//%/%%}
try_exec=${launcher//\\/\\\\}
desktop_rel="share/applications/$app_id.desktop"
make_dir "$(dirname -- "$desktop_rel")"
record f "$desktop_rel"
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf 'Exec=%s\n' "$exec_arg" ;;
        TryExec=*) printf 'TryExec=%s\n' "$try_exec" ;;
        *) printf '%s\n' "$line" ;;
    esac
done <"$here/$desktop_rel" >"$prefix/$desktop_rel"

echo "install.sh: Korvale installed in $prefix (launcher $launcher; uninstall with $prefix/$lib_rel/uninstall.sh)"
case ":${PATH:-}:" in
    *":$prefix/bin:"*) ;;
    *) echo "install.sh: $prefix/bin is not on PATH; the desktop entry works all the same" ;;
esac
