#!/usr/bin/env bash
# Runs the sample game's Lua tests (game/lua/tests/) inside the real shell, headless; a failing test fails the check.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet run --project src/Kiln.Client -- --game-tests --data-dir "$data"
