#!/usr/bin/env bash
# The speed table in one command, each measure beside its floor in the same run:
#   the match step and frame against a flat loop over the same units (BenchmarkDotNet, Ratio column),
#   autoplay of normal levels 0-39 x 3 seeds on one core (simulated seconds per wall second),
#   start-up of `zelmark --frames 1` and `play --level 5 --frames 1` against a bare Raylib-cs window,
#   the heavy match's frame in a window under software GL against a bare Raylib-cs program drawing the same items.
# Pinned to one core (CORE, default 2) so other work on the machine moves less of it; the load is printed.
# Usage: bench/ratios.sh [step|autoplay|start|draw|all]   (default all)
# AOT=1 adds to the start row the game and the bare window published as native programs (PublishAot).
# BUSY=1 keeps every other core busy while the draw row runs (the frame rate a loaded machine gets; not pinned).
# QUALITY=high|medium|low draws the match at one quality instead of the game's default (auto).
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-all}
core=${CORE:-2}
echo "load: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores; pinned to core $core$([[ ${BUSY:-0} == 1 ]] && echo ' (the draw row not: BUSY=1)')"
dotnet build -c Release bench/Zelmark.Bench --nologo -v quiet >/dev/null
dotnet build -c Release src/Zelmark --nologo -v quiet >/dev/null
bench=bench/Zelmark.Bench/bin/Release/net10.0
zel=src/Zelmark/bin/Release/net10.0/zelmark
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT

if [[ $what == all || $what == step ]]; then
    # On one core the runtime keeps putting off its optimised recompilation while BenchmarkDotNet's own code is
    # still being compiled, and the first benchmarks ran on unoptimised code (measured: the step 1.6x slower).
    DOTNET_TC_CallCountingDelayMs=0 taskset -c "$core" dotnet "$bench/Zelmark.Bench.dll" --filter '*MatchStep*' --inProcess --job short \
        --artifacts "$home/bdn" 2>&1 | grep -E '^\||units live' | awk '!seen[$0]++'
fi

if [[ $what == all || $what == autoplay ]]; then
    start=$(date +%s.%N)
    line=$(taskset -c "$core" "$zel" autoplay --pack normal --levels 0-39 --seeds 3 --jobs 1 --data-dir "$home/ap" 2>&1 | tail -1)
    end=$(date +%s.%N)
    sim=$(sed -E 's/.* ([0-9]+) s simulated.*/\1/' <<<"$line")
    echo "autoplay normal 0-39 x 3 seeds, one core: $line"
    echo "autoplay: $(echo "scale=0; $sim / ($end - $start)" | bc) simulated s per wall s (process start included)"
fi

if [[ $what == all || $what == draw ]]; then
    if ! command -v xvfb-run >/dev/null; then echo "draw: xvfb-run not found, skipped"
    else
        pin=(taskset -c "$core"); busy=()
        if [[ ${BUSY:-0} == 1 ]]; then
            pin=()
            for ((i = 1; i < $(nproc); i++)); do (while :; do :; done) & busy+=($!); done
        fi
        # Best of three each; both warm 120 frames and then time 300. The match draws as the game does (quality
        # auto unless QUALITY says) and names the qualities its timed frames were drawn at.
        xvfb-run -a bash -c '
            best() { local b="" q=""; for i in 1 2 3; do local line=$("$@" 2>/dev/null | grep "ms a frame"); local ms=$(sed -nE "s/.* ([0-9.]+) ms a frame.*/\1/p" <<<"$line"); if [[ -z $b ]] || (( $(echo "$ms < $b" | bc) )); then b=$ms; q=$(sed -nE "s/.*, quality (.*)/\1/p" <<<"$line"); fi; done; echo "$b|$q"; }
            m=$(best '"${pin[*]}"' dotnet '"$bench"'/Zelmark.Bench.dll look-gpu heavy 300 --quality '"${QUALITY:-auto}"')
            match=${m%%|*}
            floor=$(best '"${pin[*]}"' dotnet '"$bench"'/Zelmark.Bench.dll bare-draw 300); floor=${floor%%|*}
            echo "draw'"${busy:+ (all other cores busy)}"': heavy match ${match} ms a frame (quality ${m#*|}), bare Raylib-cs floor ${floor} ms ($(echo "scale=2; $match / $floor" | bc)x); $(echo "scale=0; 1000 / $match" | bc) fps"
            # Auto may draw less than the floor does: the same picture as the floor is the high one.
            if [[ '"${QUALITY:-auto}"' == auto ]]; then
                h=$(best '"${pin[*]}"' dotnet '"$bench"'/Zelmark.Bench.dll look-gpu heavy 300 --quality high); h=${h%%|*}
                echo "draw'"${busy:+ (all other cores busy)}"': heavy match at quality high ${h} ms a frame ($(echo "scale=2; $h / $floor" | bc)x the floor); $(echo "scale=0; 1000 / $h" | bc) fps"
            fi
        '
        for p in "${busy[@]}"; do kill "$p"; done
    fi
fi

if [[ $what == all || $what == start ]]; then
    command -v xvfb-run >/dev/null || { echo "start: xvfb-run not found, skipped"; exit 0; }
    # AOT=1 also publishes the game and the bare window as native programs (PublishAot) and times them in the
    # same turns, each against its own kind of floor.
    aot=()
    if [[ ${AOT:-0} == 1 ]]; then
        if out=$(dotnet publish -c Release -r linux-x64 -p:PublishAot=true -p:ZelNativeHere=true src/Zelmark -o "$home/aot" --nologo -v quiet 2>&1 &&
                 dotnet publish -c Release -r linux-x64 -p:PublishAot=true -p:ZelNativeHere=true bench/BareWindow -o "$home/aot-bare" --nologo -v quiet 2>&1); then
            aot=("$home/aot/zelmark" "$home/aot-bare/bare-window")
        else
            echo "start, native: not published (the native compiler needs its package and clang or gcc):"; grep -m3 -i error <<<"$out"
        fi
    fi
    # One X server for all of it; each figure is the best of five, taken in turns (bare, menu, play, bare, ...)
    # so that a busy spell of the machine falls on all of them alike. Beside the wall time, the processor time
    # the program itself took (user + system): it moves less with the machine's load, which mostly stretches
    # the window's set-up (the X server is another process, starved on a busy machine).
    cat >"$home/start.sh" <<'EOS'
declare -A wall cpu failed
take() { # name command...: keeps the best wall and processor milliseconds of the name; a run that fails marks it
    local TIMEFORMAT='%3R %3U %3S' t r u s w c
    if ! t=$({ time taskset -c "$CORE" "${@:2}" >/dev/null 2>&1; } 2>&1); then failed[$1]=1; return 0; fi
    read -r r u s <<<"$t"
    w=$(bc <<<"$r * 1000 / 1"); c=$(bc <<<"($u + $s) * 1000 / 1")
    ((w < ${wall[$1]:-999999})) && wall[$1]=$w
    ((c < ${cpu[$1]:-999999})) && cpu[$1]=$c
    return 0
}
shown() { # name table: its best milliseconds, or "failed" when one of its runs failed
    [[ -z ${failed[$1]:-} ]] || { echo failed; return; }
    local -n of=$2
    echo "${of[$1]} ms"
}
ratio() { # name floor table: " (N.NNx)", nothing when either failed
    [[ -z ${failed[$1]:-}${failed[$2]:-} ]] || return 0
    local -n of=$3
    echo " ($(bc <<<"scale=2; ${of[$1]} / ${of[$2]}")x)"
}
line() { # title bare menu play
    local t
    for t in wall cpu; do
        echo "$1$([[ $t == cpu ]] && echo ', processor time'): bare window $(shown "$2" $t); zelmark --frames 1 $(shown "$3" $t)$(ratio "$3" "$2" $t);" \
            "play --level 5 --frames 1 $(shown "$4" $t)$(ratio "$4" "$2" $t)"
    done
}
for i in 1 2 3 4 5; do
    take bare dotnet "$BENCH/Zelmark.Bench.dll" bare-window
    take menu "$ZEL" --frames 1 --data-dir "$HOME_DIR/s1"
    take play "$ZEL" play --level 5 --frames 1 --data-dir "$HOME_DIR/s2"
    if [[ -n $AOT_ZEL ]]; then
        take abare "$AOT_BARE"
        take amenu "$AOT_ZEL" --frames 1 --data-dir "$HOME_DIR/s3"
        take aplay "$AOT_ZEL" play --level 5 --frames 1 --data-dir "$HOME_DIR/s4"
    fi
done
line start bare menu play
[[ -z $AOT_ZEL ]] || line "start, native (PublishAot)" abare amenu aplay
EOS
    CORE=$core BENCH=$bench ZEL=$zel HOME_DIR=$home AOT_ZEL=${aot[0]:-} AOT_BARE=${aot[1]:-} xvfb-run -a bash "$home/start.sh"
fi
