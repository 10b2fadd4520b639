#!/usr/bin/env bash
# The builds the desktop benchmarks compare, made once into OUT (sourced by startup.sh and
# headless.sh): the framework-dependent Release build (JIT), the release compiled ahead of time
# (packaging/linux/build-release.sh), the ReadyToRun release (--ready-to-run) and the bare raylib
# window. A build already in OUT is kept; remove OUT to build again.
repo=$(cd -- "$(dirname -- "${BASH_SOURCE[0]}")/../.." && pwd)
out=${KORVALE_BENCH_OUT:-/tmp/korvale-bench}
mkdir -p "$out"
[ -f "$out/jit/korvale.dll" ] || dotnet build "$repo/src/Korvale.Desktop" -c Release -o "$out/jit" --nologo -v quiet >&2
[ -x "$out/aot/app/korvale" ] || { bash "$repo/packaging/linux/build-release.sh" --out "$out/aot-release" >&2 && ln -sfn "$(find "$out/aot-release" -mindepth 1 -maxdepth 1 -type d -name 'korvale-*')" "$out/aot"; }
[ -x "$out/r2r/app/korvale" ] || { bash "$repo/packaging/linux/build-release.sh" --ready-to-run --out "$out/r2r-release" >&2 && ln -sfn "$(find "$out/r2r-release" -mindepth 1 -maxdepth 1 -type d -name 'korvale-*')" "$out/r2r"; }
[ -f "$out/bare/bare-start.dll" ] || dotnet build "$repo/bench/desktop/bare-start" -c Release -o "$out/bare" --nologo -v quiet >&2

# korvale BUILD ARGS...: run one build.
korvale() {
    local build=$1
    shift
    case $build in
        jit) dotnet "$out/jit/korvale.dll" "$@" ;;
        aot | r2r) "$out/$build/app/korvale" "$@" ;;
    esac
}

# Medians of the numbers on stdin, grouped by everything before the last field: "KEY... N" lines.
medians() {
    awk '{ key = $1; for (i = 2; i < NF; i++) key = key " " $i; print key "\t" $NF }' \
        | sort -t "$(printf '\t')" -k1,1 -k2,2g \
        | awk -F '\t' '
            function flush() { if (n) { m = n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2; printf "%s: median %s of %d\n", key, m, n } }
            $1 != key { flush(); key = $1; n = 0 }
            { v[++n] = $2 }
            END { flush() }'
}
