#!/usr/bin/env bash
# Shows that the build fails on a banned call. Builds tests/BannedCalls (one call per entry of the banned lists,
# each line marked with its symbol id) and checks that every marked line, and no other, fails with RS0030, that
# every listed id has its line there, and that the game-logic projects hold the lists. Exits 1 on any miss.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

probe=tests/BannedCalls/Calls.cs
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
fail() { echo "FAIL: $*" >&2; exit 1; }

for project in Platform Game Content; do
  held="$(dotnet msbuild "src/$project/$project.csproj" -getProperty:BanGameLogicCalls)"
  test "$held" = "true" || fail "src/$project does not hold the banned lists (BanGameLogicCalls is '$held')"
done
dotnet msbuild src/Game/Game.csproj -getItem:AdditionalFiles | grep -q 'BannedSymbols.Game.txt' \
  || fail "src/Game does not hold src/Game/BannedSymbols.Game.txt"

grep -h -o '^[A-Z]:[^;]*' src/BannedSymbols.txt src/Game/BannedSymbols.Game.txt | sort >"$work/listed"
grep -o '// [A-Z]:.*$' "$probe" | sed 's|^// ||' | sort >"$work/probed"
diff "$work/listed" "$work/probed" >&2 || fail "the ids listed (<) and the calls in $probe (>) differ"

set +e
dotnet build tests/BannedCalls -nologo -clp:NoSummary >"$work/build.log" 2>&1
status=$?
set -e
test "$status" -ne 0 || fail "tests/BannedCalls built: the banned calls were let through"

grep -n '// [A-Z]:' "$probe" | cut -d: -f1 | sort -n >"$work/expected"
grep -o 'Calls\.cs([0-9]*,[0-9]*): error RS0030' "$work/build.log" | sed 's/^Calls\.cs(\([0-9]*\),.*/\1/' | sort -nu >"$work/reported"
diff "$work/expected" "$work/reported" >&2 || fail "the lines of $probe that must fail (<) and those that failed with RS0030 (>) differ"
if grep -E ': error ' "$work/build.log" | grep -v 'error RS0030'; then
  fail "tests/BannedCalls failed for another reason too (above)"
fi
echo "banned calls: $(wc -l <"$work/expected") symbols, each one fails the build"
