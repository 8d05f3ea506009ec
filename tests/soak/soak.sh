#!/usr/bin/env bash
# Soak: LEVELS (default 300) levels of headless autoplay in one process; prints live objects and managed memory per level.
set -euo pipefail
cd "$(dirname "$0")/../.."
KORVELLE_SOAK_LEVELS="${1:-300}" dotnet test tests/Korvelle.Tests -c Release --filter "FullyQualifiedName~Korvelle.Tests.Robustness.SoakTests" \
  --logger "console;verbosity=detailed" | grep -E "level [0-9]+:|from level|Passed|Failed|error"
