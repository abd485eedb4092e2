#!/usr/bin/env bash
# Reliability run of the whole game, headless: `scripts/soak.sh [N] [--seed S]` (N defaults to 500).
# Prints its figures; exits 1 when the game broke a rule.
set -euo pipefail
cd "$(dirname "$0")/.."
count="${1:-500}"
shift || true
dotnet run -c Release --project tools/RooftopDrop.Proof -- soak "$count" "$@"
