#!/usr/bin/env bash
# Reliability run of the whole game, headless: `scripts/fuzz.sh [N] [--seed S]` (N defaults to 100000).
# Prints its figures; exits 1 when the game broke a rule.
set -euo pipefail
cd "$(dirname "$0")/.."
count="${1:-100000}"
shift || true
dotnet run -c Release --project tools/RooftopDrop.Proof -- fuzz "$count" "$@"
