#!/usr/bin/env bash
# Sets up what the tests need on this machine (system packages, NuGet restore), then runs them.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/deps.sh test
dotnet restore PadDeck.sln --locked-mode          # exactly the packages.lock.json versions
dotnet build PadDeck.sln -c Release --no-restore
dotnet test tests/PadDeck.Tests/PadDeck.Tests.csproj -c Release --no-build --logger "console;verbosity=normal" "$@"
