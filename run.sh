#!/usr/bin/env bash
# Runs the game in a window. Extra arguments go to dotnet run.
set -eu
cd "$(dirname "$0")"
tools/native-deps.sh
# dotnet run prints nothing while it compiles, which can take a while after a change or on the first run.
echo "run.sh: building Shopping Trip, then starting it (the first build takes a minute or so)..." >&2
exec dotnet run --project src/App "$@"
