#!/usr/bin/env bash
# Coverage-guided fuzzing of every loader of outside input with afl-fuzz (AFL++) and SharpFuzz.
#   fuzz/run.sh [SECONDS_PER_TARGET] [TARGET...]
# Installs what is missing (the afl++ package, the SharpFuzz.CommandLine tool under .tmp/fuzz/tools), publishes
# fuzz/Runner into .tmp/fuzz/bin, instruments the engine's, the game's and the OGG decoder's assemblies, and runs
# every target (or the ones named) for SECONDS_PER_TARGET (default 120) each, FUZZ_JOBS (default 2) at a time, one
# core each. Prints per target the executions, the coverage reached (edges of the 64 KiB map) and the crashes and
# hangs found, each crash with what broke; the inputs that found them are copied to .tmp/fuzz/found/NAME/.
# FUZZ_SAVE=1 copies each target's new queue entries (up to 40, smallest first) into fuzz/corpus/NAME/.
set -eu
cd "$(dirname "$0")/.."
root=$PWD
secs=${1:-120}
[ $# -gt 0 ] && shift
jobs=${FUZZ_JOBS:-2}
work=$root/.tmp/fuzz
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

tools/native-deps.sh afl++
if [ ! -x "$work/tools/sharpfuzz" ]; then
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$work/tools" >/dev/null
fi

# A plain build writes the seeds (the instrumented assemblies only run under afl-fuzz), then it is instrumented.
rm -rf "$work/bin" "$work/seeds"
dotnet publish fuzz/Runner/Fuzz.csproj -c Release -o "$work/bin" -v quiet -nologo >/dev/null
dotnet "$work/bin/Fuzz.dll" seeds "$work/seeds" >/dev/null
for dll in Engine Game NVorbis; do "$work/tools/sharpfuzz" "$work/bin/$dll.dll" >/dev/null; done

if [ $# -gt 0 ]; then targets=("$@"); else mapfile -t targets < <(dotnet "$work/bin/Fuzz.dll" list | cut -f1); fi
declare -A dict
while IFS=$'\t' read -r name d _; do dict[$name]=$d; done < <(dotnet "$work/bin/Fuzz.dll" list)

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1
fuzz_one() {
  local t=$1 args=()
  [ "${dict[$t]:--}" != "-" ] && args=(-x "$root/fuzz/dict/${dict[$t]}.dict")
  rm -rf "$work/out/$t"
  mkdir -p "$work/out"
  # -t: a time bound of 2 s per input (a hang beyond it); -m none: the .NET runtime maps far more than it uses.
  afl-fuzz -V "$secs" -i "$work/seeds/$t" -o "$work/out/$t" -t 2000 -m none "${args[@]}" \
    -- dotnet "$work/bin/Fuzz.dll" fuzz "$t" >"$work/out/$t.log" 2>&1 || echo "$t: afl-fuzz failed, see $work/out/$t.log"
}

running=0
for t in "${targets[@]}"; do
  fuzz_one "$t" &
  running=$((running + 1))
  if [ "$running" -ge "$jobs" ]; then wait -n || true; running=$((running - 1)); fi
done
wait || true

# The report: the plain build replays what was found, so each crash comes with its reason.
rm -rf "$work/plain"
dotnet publish fuzz/Runner/Fuzz.csproj -c Release -o "$work/plain" -v quiet -nologo >/dev/null
stat() { grep -E "^$2 " "$1" | sed -E 's/^[^:]*: *//'; }
printf '%-18s %12s %10s %8s %8s %8s\n' target executions coverage edges crashes hangs
for t in "${targets[@]}"; do
  s=$work/out/$t/default/fuzzer_stats
  if [ ! -f "$s" ]; then printf '%-18s  (no run, see %s)\n' "$t" "$work/out/$t.log"; continue; fi
  printf '%-18s %12s %10s %8s %8s %8s\n' "$t" "$(stat "$s" execs_done)" "$(stat "$s" bitmap_cvg)" "$(stat "$s" edges_found)" \
    "$(stat "$s" saved_crashes)" "$(stat "$s" saved_hangs)"
  mkdir -p "$work/found/$t"
  for f in "$work/out/$t/default/crashes/"id* "$work/out/$t/default/hangs/"id*; do
    [ -f "$f" ] || continue
    cp "$f" "$work/found/$t/"
    echo "    $(basename "$(dirname "$f")")/$(basename "$f"): $(dotnet "$work/plain/Fuzz.dll" replay "$t" "$f" | head -1 | cut -f2 | cut -c1-300)"
  done
  if [ "${FUZZ_SAVE:-0}" = 1 ]; then
    find "$work/out/$t/default/queue" -maxdepth 1 -type f -name 'id*' ! -name '*orig:*' -size -64k -printf '%s %p\n' \
      | sort -n | head -40 | while read -r _ f; do cp "$f" "$root/fuzz/corpus/$t/q-$(sha1sum "$f" | cut -c1-12)"; done
  fi
done
