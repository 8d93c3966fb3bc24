#!/usr/bin/env bash
# Runs the whole test suite. Makes sure the machine has what the tests need first:
# dotnet (required) and Xvfb + xauth (for the real-window tests; without them those tests are skipped).
set -euo pipefail
cd "$(dirname "$0")"

if ! command -v dotnet >/dev/null 2>&1; then
    echo "test.sh: dotnet not found: install the .NET 10 SDK (https://dot.net/download, or the dotnet-sdk-10.0 package)" >&2
    exit 1
fi

missing=()
command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)

if ((${#missing[@]})); then
    if [[ -r /etc/debian_version && $(id -u) -eq 0 ]] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing ${missing[*]} for the window tests"
        export DEBIAN_FRONTEND=noninteractive
        if ! apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null 2>&1; then
            apt-get update -qq >/dev/null
            apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
        fi
    else
        echo "test.sh: ${missing[*]} not found: install them (Debian/Ubuntu: apt-get install xvfb xauth;" \
             "Fedora: dnf install xorg-x11-server-Xvfb xauth) to run the window tests; they are skipped now" >&2
    fi
fi

dotnet test Zelmark.sln -c Release --logger "console;verbosity=minimal" "$@"
