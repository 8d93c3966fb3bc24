#!/usr/bin/env bash
# Resident memory of a windowed match: plays a level in a window (on a private Xvfb unless DISPLAY is set)
# for a number of frames and prints the process's resident set every few seconds, then the growth after
# warm-up (the first third of the run). With dotnet-counters on the PATH (dotnet tool install -g
# dotnet-counters) it also prints the GC's committed memory and the allocation rate, so managed growth can be
# told from native growth.
#   tools/match-memory.sh [FRAMES=5400] [LEVEL=30] [EVERY=5]
set -uo pipefail
cd "$(dirname "$0")/.."
frames=${1:-5400}
level=${2:-30}
every=${3:-5}

dotnet build -c Release src/Zelmark -v quiet -nologo >/dev/null || { echo "match-memory: build failed" >&2; exit 2; }
work=$(mktemp -d /tmp/match-memory.XXXXXX)
cp -r src/Zelmark/bin/Release/net10.0 "$work/bin"
export ZELMARK_DATA=$PWD/data
xvfb=
cleanup() { [[ -n $xvfb ]] && { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; }; rm -rf "$work"; }
trap cleanup EXIT
if [[ -z ${DISPLAY:-} ]]; then
    command -v Xvfb >/dev/null || { echo "match-memory: Xvfb not found (apt-get install xvfb)" >&2; exit 2; }
    exec 3< <(exec Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp 2>"$work/xvfb.err")
    xvfb=$!
    read -r -t 20 -u 3 dn || { echo "match-memory: Xvfb did not start" >&2; exit 2; }
    export DISPLAY=:$dn
fi

dotnet "$work/bin/zelmark.dll" play --pack normal --level "$level" --frames "$frames" --data-dir "$work/home" >"$work/out" 2>&1 &
pid=$!
counters=
PATH=$PATH:$HOME/.dotnet/tools
if command -v dotnet-counters >/dev/null; then
    sleep 0.5
    dotnet-counters collect -p "$pid" --format csv -o "$work/gc.csv" --refresh-interval "$every" >/dev/null 2>&1 &
    counters=$!
fi
start=$SECONDS
echo "level $((level)) of normal, $frames frames in a window; resident MiB every $every s"
samples=()
while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/^VmRSS:/ {print $2}' "/proc/$pid/status" 2>/dev/null) || break
    [[ -z $rss ]] && break
    mib=$((rss / 1024))
    samples+=("$mib")
    printf '%4d s  %4d MiB\n' $((SECONDS - start)) "$mib"
    sleep "$every"
done
wait "$pid"
rc=$?
[[ -n $counters ]] && wait "$counters" 2>/dev/null
if [[ -s $work/gc.csv ]]; then
    echo "GC committed MiB, one a sample:"
    awk -F, '/memory.committed_size/ { printf "%.1f ", $NF / 1048576 } END { print "" }' "$work/gc.csv"
    echo "allocated KiB a second, one a sample:"
    awk -F, '/total_allocated/ { printf "%.0f ", $NF / 1024 } END { print "" }' "$work/gc.csv"
    echo "gen0 collections: $(awk -F, '/collections.*gen0/ { n += $NF } END { print n + 0 }' "$work/gc.csv"), gen2: $(awk -F, '/collections.*gen2/ { n += $NF } END { print n + 0 }' "$work/gc.csv")"
fi
n=${#samples[@]}
if ((n >= 3)); then
    w=$((n / 3))
    first=${samples[$w]}
    last=${samples[$((n - 1))]}
    peak=0; for s in "${samples[@]}"; do ((s > peak)) && peak=$s; done
    secs=$(((n - 1 - w) * every))
    echo "after warm-up: $first -> $last MiB over $secs s ($(echo "scale=2; ($last - $first) / $secs" | bc) MiB/s), peak $peak MiB"
fi
echo "exit $rc"
exit $rc
