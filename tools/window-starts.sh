#!/usr/bin/env bash
# Starts the game's window many times in a row with the machine busy and counts the starts that did not
# end cleanly. Exit code 0 only when every start exited with 0.
#   tools/window-starts.sh [COUNT=200] [BUSY=number of cores] [-- extra zelmark arguments]
# Runs on a private Xvfb (needs Xvfb) and builds the program first (Release). Busy loops are shell
# processes spinning on a core each; they and the Xvfb are stopped at the end.
set -uo pipefail
cd "$(dirname "$0")/.."

count=${1:-200}
busy=${2:-$(nproc)}
shift $(( $# < 2 ? $# : 2 ))
[[ ${1:-} == -- ]] && shift
extra=("$@")
((${#extra[@]})) || extra=(--frames 30)

command -v Xvfb >/dev/null || { echo "window-starts: Xvfb not found (apt-get install xvfb)" >&2; exit 2; }
dotnet build -c Release src/Zelmark -v quiet -nologo >/dev/null || { echo "window-starts: build failed" >&2; exit 2; }

work=$(mktemp -d /tmp/window-starts.XXXXXX)
# A copy of the build, so that building again meanwhile does not change the program under test.
cp -r src/Zelmark/bin/Release/net10.0 "$work/bin"
exe=$work/bin/zelmark.dll
export ZELMARK_DATA=$PWD/data
pids=()
xvfb=
cleanup() {
    for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
    [[ -n $xvfb ]] && { kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; }
}
trap cleanup EXIT

# -displayfd: the server picks a free display number and prints it once it accepts clients.
exec 3< <(exec Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp 2>"$work/xvfb.err")
xvfb=$!
read -r -t 20 -u 3 dn || { echo "window-starts: Xvfb did not start" >&2; exit 2; }
export DISPLAY=:$dn

for ((i = 0; i < busy; i++)); do ( while :; do :; done ) & pids+=($!); done

signalled=0 failed=0
for ((i = 1; i <= count; i++)); do
    home="$work/run$i"
    # In a subshell, so that this shell does not print its own line for a signal as well.
    (dotnet "$exe" "${extra[@]}" --data-dir "$home") >"$work/out" 2>&1
    rc=$?
    if ((rc > 128)); then
        signalled=$((signalled + 1))
        echo "start $i: killed by signal $((rc - 128)); its data folder is kept: $home"
    elif ((rc != 0)); then
        failed=$((failed + 1))
        echo "start $i: exit code $rc: $(tr '\n' ' ' <"$work/out" | cut -c1-300); data folder kept: $home"
    else
        rm -rf "$home"
    fi
    if ((i % 25 == 0)); then echo "$i starts: $signalled killed by a signal, $failed failed"; fi
done
echo "window-starts: $count starts with $busy busy loops on display :$dn: $signalled killed by a signal, $failed failed otherwise"
((signalled == 0 && failed == 0)) && rm -rf "$work"
((signalled == 0 && failed == 0))
