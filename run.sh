#!/usr/bin/env bash
# Runs the game in a window. Extra arguments go to dotnet run.
set -eu
cd "$(dirname "$0")"
tools/native-deps.sh
exec dotnet run --project src/App "$@"
