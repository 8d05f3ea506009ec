#!/usr/bin/env bash
# Corrupt files, long form: the game starts on N (default 1000) damaged copies of each of its files.
set -euo pipefail
cd "$(dirname "$0")/../.."
KORVELLE_MUTATIONS="${1:-1000}" dotnet test tests/Korvelle.Tests --filter "FullyQualifiedName~Korvelle.Tests.Robustness.CorruptFileTests"
