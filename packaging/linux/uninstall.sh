#!/usr/bin/env bash
# Removes what install.sh put under PREFIX, by the manifest it wrote there
# (PREFIX/lib/korvale/installed-files.txt), and nothing else: a listed file that is no longer a
# plain file (or the launcher, no longer a symbolic link) is left alone and named, and a listed
# folder is removed only when it is empty. The game's data folder (~/.local/share/korvale: the
# settings, scores and log) is not the installation's and stays. Running it again, or where
# nothing is installed, changes nothing.
#
# PREFIX is --prefix DIR; otherwise the installation this script sits in (when run as
# PREFIX/lib/korvale/uninstall.sh), else ~/.local.
set -euo pipefail

here=$(cd -- "$(dirname -- "${BASH_SOURCE[0]}")" && pwd)

usage() {
    echo "usage: uninstall.sh [--prefix DIR]   (default: the installation this script is in, else ~/.local)"
}
die() {
    echo "uninstall.sh: $*" >&2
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
            echo "uninstall.sh: unknown argument '$1'" >&2
            usage >&2
            exit 2
            ;;
    esac
done
if [ -z "$prefix" ]; then
    if [ -f "$here/installed-files.txt" ] && [ "$(basename -- "$here")" = korvale ] \
        && [ "$(basename -- "$(dirname -- "$here")")" = lib ]; then
        prefix=$(dirname -- "$(dirname -- "$here")")
    else
        [ -n "${HOME:-}" ] || die "HOME is not set; name the folder with --prefix DIR"
        prefix="$HOME/.local"
    fi
fi
case "$prefix" in
    /*) ;;
    *) prefix="$PWD/$prefix" ;;
esac
while [ "${#prefix}" -gt 1 ] && [ "${prefix%/}" != "$prefix" ]; do
    prefix=${prefix%/}
done

manifest="$prefix/lib/korvale/installed-files.txt"
if [ ! -f "$manifest" ] || [ -L "$manifest" ]; then
    echo "uninstall.sh: Korvale is not installed in $prefix (no $manifest); nothing to do"
    exit 0
fi

# Every line is read and checked before anything is removed: KIND PATH, KIND one of d (a folder
# the installation made), f (a file), l (a symbolic link), PATH relative to the prefix, in bin/,
# lib/ or share/, without . or .. steps (only the prefix itself is ".").
kinds=()
paths=()
n=0
while IFS= read -r line || [ -n "$line" ]; do
    n=$((n + 1))
    kind=${line%% *}
    rel=${line#* }
    case "$kind" in
        d | f | l) ;;
        *) die "line $n of $manifest is not an entry of an installation: '$line'; nothing was removed" ;;
    esac
    if [ "$kind" = d ] && [ "$rel" = . ]; then
        :
    else
        case "$rel" in
            bin | lib | share | bin/* | lib/* | share/*) ;;
            *) die "line $n of $manifest names a path outside the installation's folders: '$rel'; nothing was removed" ;;
        esac
        case "/$rel/" in
            */./* | */../* | *//*) die "line $n of $manifest names a path with . or .. steps: '$rel'; nothing was removed" ;;
        esac
    fi
    # A folder of the installation replaced by a link would lead the removals elsewhere.
    if [ "$kind" = d ] && [ "$rel" != . ] && [ -L "$prefix/$rel" ]; then
        die "$prefix/$rel is now a symbolic link, not the folder the installation made; nothing was removed"
    fi
    kinds+=("$kind")
    paths+=("$rel")
done <"$manifest"

kept=()
for i in "${!kinds[@]}"; do
    path="$prefix/${paths[$i]}"
    case "${kinds[$i]}" in
        f)
            [ "${paths[$i]}" = lib/korvale/installed-files.txt ] && continue
            if [ -f "$path" ] && [ ! -L "$path" ]; then
                rm -f -- "$path"
            elif [ -e "$path" ] || [ -L "$path" ]; then
                kept+=("$path (no longer a plain file)")
            fi
            ;;
        l)
            if [ -L "$path" ]; then
                rm -f -- "$path"
            elif [ -e "$path" ]; then
                kept+=("$path (no longer a symbolic link)")
            fi
            ;;
    esac
done
rm -f -- "$manifest"
# Folders last, deepest first (the manifest lists each after the folder that holds it).
for ((i = ${#kinds[@]} - 1; i >= 0; i--)); do
    [ "${kinds[$i]}" = d ] || continue
    path="$prefix/${paths[$i]}"
    [ "${paths[$i]}" = . ] && path=$prefix
    if [ -d "$path" ] && [ ! -L "$path" ]; then
        if [ -z "$(ls -A -- "$path")" ]; then
            rmdir -- "$path"
        else
            kept+=("$path (holds files the installation did not put there)")
        fi
    fi
done

echo "uninstall.sh: Korvale removed from $prefix"
if [ "${#kept[@]}" -gt 0 ]; then
    echo "uninstall.sh: left in place:"
    printf '  %s\n' "${kept[@]}"
fi
