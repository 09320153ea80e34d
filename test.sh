#!/usr/bin/env bash
# Runs every test of the game. On a fresh Debian machine it first installs what the tests need.
set -euo pipefail
cd "$(dirname "$0")"
source tools/setup.sh
setup_system_packages
dotnet restore Game.Rpg.sln
dotnet build Game.Rpg.sln --no-restore -c Release
out=$(mktemp)
set +e
dotnet test Tests/Tests.csproj --no-build -c Release --filter "Category!=Benchmark" 2>&1 | tee "$out"
status=${PIPESTATUS[0]}
set -e
passed=$(grep -oE 'Passed: +[0-9]+' "$out" | grep -oE '[0-9]+' | tail -n 1)
failed=$(grep -oE 'Failed: +[0-9]+' "$out" | grep -oE '[0-9]+' | tail -n 1)
skipped=$(grep -oE 'Skipped: +[0-9]+' "$out" | grep -oE '[0-9]+' | tail -n 1)
rm -f "$out"
echo "${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
if [ "$status" -ne 0 ] || [ "${passed:-0}" -eq 0 ]; then exit 1; fi
