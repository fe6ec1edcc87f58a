#!/usr/bin/env bash
# Builds the optimised game (Release, Native AOT for this machine) into out/game and runs it.
# This is the build the bench measures and CI checks. Extra arguments go to the game.
set -eu
cd "$(dirname "$0")"
tools/native-deps.sh
# dotnet publish prints little while it compiles, which takes a minute or two on the first run and after a change.
echo "run.sh: building Shopping Trip (Release, Native AOT), then starting it (the first build takes a minute or two)..." >&2
tools/publish-game.sh out/game
# Not exec: the game times its start from its own process start, which exec would move back to this script's.
out/game/ShoppingTrip "$@"
