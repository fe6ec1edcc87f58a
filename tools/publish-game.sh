#!/usr/bin/env bash
# Publishes the game as it ships into out/game (or the folder given): Release, Native AOT for this machine (one
# native executable, out/game/ShoppingTrip, beside the native libraries and the assets). Installs clang when
# missing, which Native AOT links with. On a processor Native AOT is not built for here, an ordinary
# framework-dependent Release build instead. The first Native AOT build takes a minute or two (the compiler
# package is fetched once by dotnet restore); later ones only when the code changed. Another project that
# imports src/App/NativeAot.props (the bench, the trip tool) is published the same way when given.
#   tools/publish-game.sh [FOLDER [PROJECT]]
set -eu
cd "$(dirname "$0")/.."
out=${1:-out/game}
project=${2:-src/App}
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
if [ -n "$rid" ]; then
  tools/native-deps.sh clang
  dotnet publish "$project" -c Release -r "$rid" -o "$out" -v q -nologo
else
  dotnet publish "$project" -c Release -o "$out" -v q -nologo
fi
