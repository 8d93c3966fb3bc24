#!/usr/bin/env bash
# Publishes the program as one native program (PublishAot) and runs the whole test suite with it: every child
# process the tests start is that program instead of zelmark.dll (ZELMARK_TEST_PROGRAM). Extra arguments go to
# test.sh. Needs the native compiler's package and clang or gcc.
#   tools/native-suite.sh [test.sh arguments]
set -uo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d /tmp/zelmark-native.XXXXXX)
trap 'rm -rf "$out"' EXIT
dotnet publish -c Release -r linux-x64 -p:PublishAot=true src/Zelmark -o "$out" --nologo -v quiet >/dev/null ||
    { echo "native-suite: the native publish failed" >&2; exit 2; }
ZELMARK_TEST_PROGRAM=$out/zelmark ./test.sh "$@"
