#!/usr/bin/env bash
# Long fuzzing runs of the stored-file decoders with AFL++ (Debian: apt-get install afl++) and SharpFuzz.
#   tools/Brickwild.Fuzz/run.sh [SECONDS_PER_TARGET] [EXECUTIONS_PER_TARGET] [TARGET ...]
# Findings land in tools/Brickwild.Fuzz/out/TARGET/default/crashes; replay one (uninstrumented) with
#   dotnet tools/Brickwild.Fuzz/bin/Release/net10.0/Brickwild.Fuzz.dll TARGET FILE
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
seconds="${1:-600}"; execs="${2:-1000000}"; shift $(( $# > 2 ? 2 : $# )) || true
targets=("$@"); [ ${#targets[@]} -eq 0 ] && targets=(region chunk seed worlddata player prefs banner)
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 2; }
dotnet build "$here" -c Release -v q -nologo >/dev/null
bin="$here/bin/Release/net10.0"
[ -x "$here/.tool/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$here/.tool" >/dev/null
dotnet "$bin/Brickwild.Fuzz.dll" seeds "$here/in"
# Coverage comes from the game's own assemblies, instrumented in a copy of the build (the build itself stays
# runnable, for replaying findings).
rm -rf "$here/out/bin"; mkdir -p "$here/out"; cp -r "$bin" "$here/out/bin"; bin="$here/out/bin"
for dll in Brickwild.dll Brickwild.Platform.dll; do "$here/.tool/sharpfuzz" "$bin/$dll" >/dev/null; done
export AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1
for t in "${targets[@]}"; do
  mkdir -p "$here/out/$t"
  afl-fuzz -i "$here/in/$t" -o "$here/out/$t" -t 10000 -m none -V "$seconds" -E "$execs" -- dotnet "$bin/Brickwild.Fuzz.dll" "$t" > "$here/out/$t.log" 2>&1 || true
  stats="$here/out/$t/default/fuzzer_stats"
  echo "$t: $(grep -E '^execs_done' "$stats" | awk '{print $3}') executions, $(ls "$here/out/$t/default/crashes" 2>/dev/null | grep -vc README || true) crashes, $(ls "$here/out/$t/default/hangs" 2>/dev/null | wc -l) hangs"
done
# Each fuzzing process kept its world folder in memory (or the temp folder).
rm -rf /dev/shm/brickwild-fuzz-* "${TMPDIR:-/tmp}"/brickwild-fuzz-*
