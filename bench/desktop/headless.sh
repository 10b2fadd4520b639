#!/usr/bin/env bash
# Headless demo sessions of the JIT build, the ReadyToRun release and the AOT release, in turn:
# one game minute and one game hour of the good pilot and of the perfect pilot (seed 1), ROUNDS
# rounds (default 5), each on a fresh data folder, with --natural-collections (the memory samples
# collect nothing, so the collection counts are the session's own). Frames/s is the report's
# frames over its wall time (the session from its first frame; compilation included), and the
# process's frames over the whole process (start-up included). Prints every session and medians.
#   bench/desktop/headless.sh [ROUNDS]
set -euo pipefail
here=$(cd -- "$(dirname -- "${BASH_SOURCE[0]}")" && pwd)
source "$here/builds.sh"
rounds=${1:-5}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
results=$(mktemp)
field() { sed -n "s/^  \"$1\": \([0-9.]*\),\{0,1\}\$/\1/p" "$data/report.json"; }
for i in $(seq 1 "$rounds"); do
    for seconds in 60 3600; do
        for pilot in good perfect; do
            flag=(); [ "$pilot" = perfect ] && flag=(--perfect-pilot)
            for b in jit r2r aot; do
                rm -rf "$data/d"
                t0=$(date +%s.%N)
                korvale "$b" --headless --demo --online "${flag[@]}" --seed 1 --seconds "$seconds" --data-dir "$data/d" \
                    --report "$data/report.json" --natural-collections >/dev/null 2>&1
                t1=$(date +%s.%N)
                frames=$(field frames)
                session=$(echo "$frames / $(field wallSeconds)" | bc)
                process=$(echo "$frames / ($t1 - $t0)" | bc)
                gens="$(field gen0Collections)/$(field gen1Collections)/$(field gen2Collections)"
                echo "$b $pilot ${seconds}s: $session frames/s (process $process), collections $gens, allocated $(($(field allocatedBytes) / 1024)) KB"
                echo "$b $pilot ${seconds}s frames/s $session" >>"$results"
                echo "$b $pilot ${seconds}s process-frames/s $process" >>"$results"
                echo "$b $pilot ${seconds}s gen0 $(field gen0Collections)" >>"$results"
                echo "$b $pilot ${seconds}s gen1 $(field gen1Collections)" >>"$results"
                echo "$b $pilot ${seconds}s gen2 $(field gen2Collections)" >>"$results"
            done
        done
    done
done
medians <"$results"
rm -f "$results"
