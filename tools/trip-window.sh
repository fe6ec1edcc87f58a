#!/usr/bin/env bash
# Plays one whole trip in the real game window on a virtual screen, driven by the autopilot through X pointer
# events (xdotool), and saves a screenshot of every scene as it comes into view.
#
#   tools/trip-window.sh [OUTPUT_FOLDER] [WIDTHxHEIGHT] [easy|hard] [en-US|ru-RU] [hesitant]
#
# OUTPUT_FOLDER defaults to out/trip-shots (its PNGs are replaced). Takes about as long as a child's trip (a few
# minutes). Exits non-zero when the trip gets stuck or logs an error or a missing asset (a stuck.png is saved then).
# With TRIP_AOT=1 the trip runs in a copy of the tool published as the game ships (Native AOT, into
# out/trip-window-aot), so the trimmed, ahead-of-time compiled code plays the whole trip.
set -eu
cd "$(dirname "$0")/.."
out=${1:-out/trip-shots}
size=${2:-1280x720}
tools/native-deps.sh xvfb xauth xdotool imagemagick
if [ "${TRIP_AOT:-}" = 1 ]; then
  tools/publish-game.sh out/trip-window-aot tools/trip-window/TripWindow.csproj >/dev/null
  tool=(out/trip-window-aot/trip-window)
else
  dotnet build -c Release tools/trip-window/TripWindow.csproj -v q -nologo >/dev/null
  tool=(dotnet tools/trip-window/bin/Release/net10.0/trip-window.dll)
fi
exec xvfb-run -a -s "-screen 0 ${size}x24" "${tool[@]}" "$out" "$size" "${3:-easy}" "${4:-en-US}" "${5:-}"
