#!/usr/bin/env bash
# Checks the shipped build itself, which the tests (run under the JIT, untrimmed) cannot see: publishes it as
# run.sh does (tools/publish-game.sh, into out/game) and starts it on a virtual screen once in every scene (the
# normal start, then each scene by the engine setting start_scene) and once with the splash movie, each run
# ending itself after a fixed number of frames (exit_after_frames), so nothing depends on timing. A run fails
# when the game exits non-zero, never reports its first frame, or logs an [ERROR] or [EXCEPTION] line; the
# splash run also when the movie does not play to its end. Prints one line a run and a summary in the test
# runner's form, which .ci/run counts.
#   tools/shipped-check.sh
set -u
cd "$(dirname "$0")/.."
game=out/game

if [ "${1:-}" != "--walk" ]; then
  tools/native-deps.sh xvfb xauth
  if ! tools/publish-game.sh "$game"; then
    echo "shipped-check: the shipped build did not publish"
    echo "Shipped build: Failed: 1, Passed: 0, Skipped: 0, Total: 1"
    exit 1
  fi
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" --walk
fi

# Every scene of the build list: the enum's game scenes, the developer's gallery; the video scene is left out,
# as it only plays what another scene queued for it (the splash run plays a video instead).
scenes=$(sed -nE 's/^ *([A-Za-z]+) = [0-9]+,?$/\1/p' src/Game/core/scenes/Scenes.cs | grep -vx None)
scenes="$scenes FingerHintGallery"
frames=240
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
passed=0 failed=0

# run NAME SETTINGS_JSON [EXTRA_LINE_REQUIRED]
run() {
  local name=$1 settings=$2 needs=${3:-}
  local home="$work/$name"
  mkdir -p "$home/config/Vumo/ShoppingTrip" "$home/data"
  printf '%s\n' "$settings" > "$home/config/Vumo/ShoppingTrip/engine-settings.json"
  XDG_CONFIG_HOME="$home/config" XDG_DATA_HOME="$home/data" XDG_CACHE_HOME="$work/cache" \
    "$game/ShoppingTrip" > "$home/out.txt" 2>&1
  local code=$? log="$home/data/Vumo/ShoppingTrip/Logs/player.log" why=""
  if [ $code -ne 0 ]; then why="exit code $code"
  elif [ ! -f "$log" ] || ! grep -q "First frame rendered after" "$log"; then why="no first frame"
  elif grep -qE '\[(ERROR|EXCEPTION)\]' "$log"; then why="error lines"
  elif [ -n "$needs" ] && ! grep -qF "$needs" "$log"; then why="no line \"$needs\""
  fi
  if [ -z "$why" ]; then
    passed=$((passed + 1)); echo "shipped-check: $name ok"
  else
    failed=$((failed + 1)); echo "shipped-check: $name FAILED ($why)"
    [ -f "$log" ] && grep -E '\[(ERROR|EXCEPTION)\]' -A3 "$log" | head -40
    tail -20 "$home/out.txt"
  fi
}

run InitScene "{ \"exit_after_frames\": $frames }"
for s in $scenes; do
  run "$s" "{ \"start_scene\": \"$s\", \"exit_after_frames\": $frames }"
done
# The splash movie: the shipped assets with a settings asset that names the cartoon (3 s), through assets_root;
# frames come at most 60 a second, so 1200 frames leave it at least 20 s.
assets="$work/assets"
cp -r "$game/assets" "$assets"
sed -i -E 's|"splash_video_path": *"[^"]*"|"splash_video_path": "Video/cartoon.mp4"|' "$assets/Resources/ProjectSettings.json"
run SplashMovie "{ \"assets_root\": \"$assets\", \"exit_after_frames\": 1200 }" "Splash movie played to its end."

echo "Shipped build: Failed: $failed, Passed: $passed, Skipped: 0, Total: $((passed + failed))"
[ $failed -eq 0 ]
