#!/usr/bin/env bash
# Corrupt files, long form: the game starts on N (default 1000) damaged copies of each of its files.
set -euo pipefail
cd "$(dirname "$0")/../.."
# The save-file run prints its counts (starts, crashes, hangs, lost readable unlocks) with the detailed logger.
KORVELLE_MUTATIONS="${1:-1000}" dotnet test tests/Korvelle.Tests --filter "FullyQualifiedName~Korvelle.Tests.Robustness.CorruptFileTests" \
  --logger "console;verbosity=detailed" | grep -E "damaged save files:|Total tests:|Passed:|Failed"
