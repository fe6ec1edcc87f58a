#!/usr/bin/env bash
# Builds the optimised game (Release, compiled ahead of time for this machine) into out/game and runs it.
# This is the build the bench measures. Extra arguments go to the game.
set -eu
cd "$(dirname "$0")"
tools/native-deps.sh
# dotnet publish prints little while it compiles, which can take a while after a change or on the first run.
echo "run.sh: building Shopping Trip (Release), then starting it (the first build takes a minute or so)..." >&2
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
if [ -n "$rid" ]; then
  dotnet publish src/App -c Release -r "$rid" -o out/game -v q -nologo
else
  dotnet publish src/App -c Release -p:PublishReadyToRun=false -o out/game -v q -nologo
fi
# Not exec: the game times its start from its own process start, which exec would move back to this script's.
out/game/ShoppingTrip "$@"
