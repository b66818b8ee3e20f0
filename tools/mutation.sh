#!/usr/bin/env bash
# Mutation run (Stryker.NET, from the repo's tool manifest) over the level controller (level/) and
# the rickshaw's code (vehicle/) against the game's tests. It takes a while (tens of minutes); run
# it on a clean checkout that nothing else builds meanwhile, since it replaces the game's assembly
# in the test project's output. Prints Stryker's summary; the HTML and JSON reports go to OUT.
#   tools/mutation.sh [OUT] [more stryker options, e.g. -m "**/vehicle/RickshawReset.cs"]
set -euo pipefail
cd "$(dirname "$0")/.."
out="$(realpath -m "${1:-mutation-report}")"
shift || true
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet tool restore >/dev/null
mutate=(-m "**/level/*.cs" -m "**/vehicle/*.cs")
for a in "$@"; do
  # A file named on the command line narrows the run to it.
  [ "$a" = "-m" ] && mutate=()
done
cd tests/Rickshaw.Game.Tests
dotnet stryker -p Rickshaw.Game.csproj "${mutate[@]}" "$@" \
  -r ClearText -r Html -r Json -O "$out" -c "${STRYKER_CONCURRENCY:-4}"
