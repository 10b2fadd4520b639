#!/usr/bin/env bash
# Start-up to the first presented frame (korvale --bench-startup) of the JIT build, the ReadyToRun
# release and the AOT release against a bare raylib window: ROUNDS rounds (default 9), each
# launching the four once in turn in the same virtual display, each korvale on a fresh data folder.
# Prints every round and the medians of the times and of the per-round ratios to the bare window.
#   bench/desktop/startup.sh [ROUNDS]
set -euo pipefail
here=$(cd -- "$(dirname -- "${BASH_SOURCE[0]}")" && pwd)
source "$here/builds.sh"
rounds=${1:-9}
if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1400x24" "$0" "$@"
fi
ms() { sed -n 's/.*presented \([0-9]*\) ms.*/\1/p'; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
results=$(mktemp)
for i in $(seq 1 "$rounds"); do
    bare=$(dotnet "$out/bare/bare-start.dll" | ms)
    line="round $i: bare $bare"
    echo "bare ms $bare" >>"$results"
    for b in jit r2r aot; do
        rm -rf "$data/$b"
        t=$(korvale "$b" --bench-startup --data-dir "$data/$b" 2>/dev/null | ms)
        line="$line, $b $t ($(echo "scale=2; $t / $bare" | bc)x)"
        echo "$b ms $t" >>"$results"
        echo "$b ratio $(echo "scale=3; $t / $bare" | bc)" >>"$results"
    done
    echo "$line"
done
medians <"$results"
rm -f "$results"
