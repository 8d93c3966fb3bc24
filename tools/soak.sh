#!/usr/bin/env bash
# A long scripted soak: plays tools/soak-cycle.txt (levels won and lost to their end through the pointer:
# win, next, win, next, lose, try again, win, next) again and again, each cycle a run of `zelmark play`
# on a fresh data folder (a cycle starts from the first level). Every run must exit with 0, end all four
# matches and leave a log free of errors.
#   tools/soak.sh [CYCLES=3] [--headless]
# In a window (about 5 minutes a cycle: matches run in real time) on a private Xvfb unless --headless.
set -uo pipefail
cd "$(dirname "$0")/.."

cycles=${1:-3}
mode=window
[[ ${2:-} == --headless ]] && mode=headless

dotnet build -c Release src/Zelmark -v quiet -nologo >/dev/null || { echo "soak: build failed" >&2; exit 2; }
work=$(mktemp -d /tmp/soak.XXXXXX)
# A copy of the build, so that building again meanwhile does not change the program under test.
cp -r src/Zelmark/bin/Release/net10.0 "$work/bin"
exe=$work/bin/zelmark.dll
cp tools/soak-cycle.txt "$work/cycle.txt"
script=$work/cycle.txt
export ZELMARK_DATA=$PWD/data
xvfb=
cleanup() { [[ -n $xvfb ]] && { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; }; }
trap cleanup EXIT

args=(play --pack normal --level 0 --script "$script" --verbose)
if [[ $mode == headless ]]; then
    args+=(--headless --frames 60000)
else
    command -v Xvfb >/dev/null || { echo "soak: Xvfb not found (apt-get install xvfb)" >&2; exit 2; }
    exec 3< <(exec Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp 2>"$work/xvfb.err")
    xvfb=$!
    read -r -t 20 -u 3 dn || { echo "soak: Xvfb did not start" >&2; exit 2; }
    export DISPLAY=:$dn
    args+=(--frames 360000) # 100 minutes at 60 frames a second: a cycle that hangs fails
fi

bad=0
for ((i = 1; i <= cycles; i++)); do
    start=$SECONDS
    home=$work/user$i
    (dotnet "$exe" "${args[@]}" --data-dir "$home") >"$work/out$i" 2>&1
    rc=$?
    overs=$(grep -c '^GameOver:' "$work/out$i")
    errors=$(grep -c '^[0-9-]* [0-9:.]* E ' "$home/zelmark.log")
    cp "$home/zelmark.log" "$work/log$i"
    echo "cycle $i ($mode): exit $rc, $overs matches ended ($(grep -o '^GameOver:[A-Za-z]*,id:[0-9]*' "$work/out$i" | sed 's/GameOver://' | tr '\n' ' ')), $errors errors in the log, $((SECONDS - start)) s"
    if ((rc != 0 || overs < 4 || errors > 0)); then
        bad=$((bad + 1))
        grep '^[0-9-]* [0-9:.]* E ' "$home/zelmark.log" | head -5
    fi
done
if ((bad == 0)); then
    echo "soak: $cycles cycles, all clean"
    rm -rf "$work"
else
    echo "soak: $bad of $cycles cycles failed; runs and logs kept in $work"
fi
((bad == 0))
