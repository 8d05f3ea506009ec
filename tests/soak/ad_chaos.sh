#!/usr/bin/env bash
# Ad chaos, long form: MINUTES (default 60) of game time of failing, late and out-of-order ads.
set -euo pipefail
cd "$(dirname "$0")/../.."
KORVELLE_AD_CHAOS_MINUTES="${1:-60}" dotnet test tests/Korvelle.Tests --filter "FullyQualifiedName~Korvelle.Tests.Robustness.AdChaosTests"
