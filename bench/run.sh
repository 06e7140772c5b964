#!/usr/bin/env bash
# Runs every benchmark with short jobs and prints one joined summary table, then the real window's frame
# times and start-up against a bare clear-and-swap (bench/window.sh).
# Usage: bench/run.sh [extra BenchmarkDotNet arguments, e.g. --filter '*Game*']
# BENCH_WINDOW=only runs just the window figures; BENCH_WINDOW=skip leaves them out.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
if [[ "${BENCH_WINDOW:-}" == only ]]; then
    exec bash "$here/window.sh"
fi

out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

dotnet build "$here/TugOfWar.Benchmarks" -c Release --nologo -v q >/dev/null
filter=("--filter" "*")
for arg in "$@"; do
    if [[ "$arg" == "--filter" ]]; then filter=(); fi
done

dotnet "$here/TugOfWar.Benchmarks/bin/Release/net10.0/TugOfWar.Benchmarks.dll" \
    "${filter[@]}" --job short --join --memory --artifacts "$out" --exporters github "$@" >"$out/run.log" 2>&1 || {
    tail -40 "$out/run.log"
    exit 1
}

report="$(find "$out/results" -name '*-report-github.md' | head -1)"
if [[ -z "$report" ]]; then
    tail -40 "$out/run.log"
    exit 1
fi

# The environment lines, then the table.
sed -e "s/&#39;/'/g" -e "s/\*\*//g" "$report"

if [[ "${BENCH_WINDOW:-}" != skip ]]; then
    echo
    bash "$here/window.sh"
fi
