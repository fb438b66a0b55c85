#!/usr/bin/env bash
# The long soak: autoplayed runs (1000 unless told otherwise) with the same checks as the test
# suite's 50: every run ends, nothing piles up between areas, managed memory stays flat.
set -euo pipefail
cd "$(dirname "$0")/.."
SKYSKIPPER_SOAK_RUNS="${1:-1000}" dotnet test Skyskipper.sln -c Release --filter "FullyQualifiedName~Autoplayed_runs_end_and_leave_nothing_behind"
