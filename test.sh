#!/usr/bin/env bash
# Runs the whole test suite. Makes sure the machine has what the tests need first:
# dotnet (required), Xvfb + xauth (for the real-window tests; without them those tests are skipped) and
# xdotool (clicks into a real window; without it that test is skipped).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
    echo "test.sh: dotnet not found: install the .NET 10 SDK (https://dot.net/download, or the dotnet-sdk-10.0 package)" >&2
    exit 1
fi

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)

if ((${#missing[@]})); then
    if [[ -r /etc/debian_version && $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing ${missing[*]} for the window tests"
        export DEBIAN_FRONTEND=noninteractive
        if ! apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1; then
            apt-get update -qq >/dev/null
            apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
        fi
    else
        echo "test.sh: ${missing[*]} not found: install them (Debian/Ubuntu: apt-get install xvfb xauth xdotool;" \
             "Fedora: dnf install xorg-x11-server-Xvfb xauth xdotool) to run the window tests; they are skipped now" >&2
    fi
fi

dotnet test Zelmark.sln -c Release --logger "console;verbosity=minimal" "$@"

# The whole suite also builds the benchmarks (dotnet test builds only the tests and what they use, so one that
# no longer builds would go unseen) and ends with the program as people install it: published, started from
# another folder, it finds its data beside itself (a level of the normal pack loads) and keeps the console quiet.
if (($# == 0)); then
    if ! built=$(dotnet build bench/Zelmark.Bench -c Release --nologo -v quiet 2>&1); then
        echo "$built" >&2
        echo "test.sh: the benchmarks (bench/Zelmark.Bench) do not build" >&2
        exit 1
    fi
    pub=$(mktemp -d)
    trap 'rm -rf "$pub"' EXIT
    forms=("framework-dependent:")
    if [[ $(uname -s) == Linux && $(uname -m) == x86_64 ]]; then
        forms+=("single-file:-r linux-x64 -p:PublishSingleFile=true")
        # The native form links with the C toolchain src/Zelmark/NativeAot.targets picks (clang if /usr/bin/clang
        # is there, else gcc if /usr/bin/gcc is, else clang), run by name; without it this machine cannot make
        # that form. Left out too when the suite just ran against another build (tools/native-suite.sh published it).
        cc=clang
        [[ -e /usr/bin/clang || ! -e /usr/bin/gcc ]] || cc=gcc
        if [[ -z ${ZELMARK_TEST_PROGRAM:-} ]] && command -v "$cc" >/dev/null 2>&1; then forms+=("native:-r linux-x64 -p:PublishAot=true"); fi
    fi
    for form in "${forms[@]}"; do
        name=${form%%:*}
        # shellcheck disable=SC2086
        dotnet publish src/Zelmark -c Release -o "$pub/$name" --nologo -v quiet ${form#*:} >/dev/null
        [[ -f $pub/$name/data/fonts/DejaVuSans.ttf ]] || { echo "test.sh: publish check ($name): data/fonts missing beside the program" >&2; exit 1; }
        out=$(cd / && "$pub/$name/zelmark" play --pack normal --level 1 --headless --frames 120 --data-dir "$pub/home-$name" 2>&1) ||
            { echo "test.sh: publish check ($name): the published program failed: $out" >&2; exit 1; }
        [[ -z $out ]] || { echo "test.sh: publish check ($name): the console should stay quiet in play, it printed: $out" >&2; exit 1; }
        grep -q '"mission"' "$pub/home-$name/zelmark.log" ||
            { echo "test.sh: publish check ($name): no level was loaded (log: $pub/home-$name/zelmark.log)" >&2; trap - EXIT; exit 1; }
    done
    echo "test.sh: publish check passed (${forms[*]%%:*}: the published program runs from another folder with its data)"
fi
