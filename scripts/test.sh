#!/usr/bin/env bash
# Sets up what the tests need and runs the whole suite (under virtual displays when xvfb-run exists, so the window
# tests run). Ends with one line "N passed, N failed"; exits non-zero when anything failed.
set -uo pipefail
cd "$(dirname "$0")/.."
source scripts/setup.sh

ensure_packages "${WINDOW_PACKAGES[@]}" xdotool pulseaudio pulseaudio-utils
ensure_dotnet

work="$(mktemp -d "${TMPDIR:-/tmp}/cargame-tests.XXXXXX")"
trap 'rm -rf "$work"' EXIT

# Build in parallel first, then run the test assemblies side by side, each in a process of its own under an X
# display of its own (a window of one cannot take the focus from another's).
dotnet build CarGame.slnx -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

# Assemblies that take minutes run in shards (namespaces or classes below the assembly's own name; "*" is all the
# rest of it). Tests inside one process run one at a time, so shards are where the long ones gain. Keep the shards
# of an assembly of about equal length (`--logger trx` gives each test's time).
shards=(
  "Content.Tests|Levels"
  "Content.Tests|Scenes Damage Props"
  "Content.Tests|Cars Stunts Police Kit Determinism"
  "Content.Tests|Menus RateMe Localization Composition Audio Vehicles"
  "Content.Tests|*"
  "App.Tests|Startup.StoredDataTests"
  "App.Tests|*"
)
jobs=()   # "name|project|filter"
for p in tests/*/*.Tests.csproj; do
  name="$(basename "$p" .csproj)"
  named=0
  for shard in "${shards[@]}"; do
    [ "${shard%%|*}" = "$name" ] || continue
    named=$((named + 1))
    parts="${shard#*|}"
    if [ "$parts" = "*" ]; then
      f=""
      for other in "${shards[@]}"; do
        [ "${other%%|*}" = "$name" ] && [ "${other#*|}" != "*" ] || continue
        for part in ${other#*|}; do f="${f:+$f&}FullyQualifiedName!~$name.$part."; done
      done
    else
      f=""
      for part in $parts; do f="${f:+$f|}FullyQualifiedName~$name.$part."; done
    fi
    jobs+=("$name.$named|$p|$f")
  done
  [ "$named" -eq 0 ] && jobs+=("$name|$p|")
done

# Tests that drive the real game in a child process keep to real time (key presses, sounds): they run once the
# others have finished, so the suite's own load does not slow the game they watch.
realtime=(App.Tests)

have_xvfb=1
command -v xvfb-run >/dev/null 2>&1 || { have_xvfb=0; say "test: xvfb-run is missing: window tests run only if a display is open, else they are skipped."; }
run_job() {   # index, name, project, filter, extra arguments...
  local i=$1 name=$2 project=$3 filter=$4; shift 4
  # --blame: a test host that dies names the test it was running; a host still in one test after 10 minutes is
  # ended and named so too, rather than using up the CI run's time.
  local cmd=(dotnet test "$project" -nologo --no-build --results-directory "$work/results.$i"
    --blame --blame-hang-timeout 10m --blame-hang-dump-type none)
  [ -n "$filter" ] && cmd+=(--filter "$filter")
  if [ "$have_xvfb" -eq 1 ]; then
    # Each job looks for a free display from a number of its own, so jobs started together do not race for one.
    xvfb-run -a -n $((200 + 10 * i)) -s "-screen 0 1280x720x24" "${cmd[@]}" "$@" > "$work/$i.log" 2>&1
  else
    "${cmd[@]}" "$@" > "$work/$i.log" 2>&1
  fi
  echo $? > "$work/$i.rc"
}
is_realtime() { local r; for r in "${realtime[@]}"; do [ "$1" = "$r" ] || [ "${1%.*}" = "$r" ] && return 0; done; return 1; }
for phase in 1 2; do
  for i in "${!jobs[@]}"; do
    IFS='|' read -r name project _ <<< "${jobs[$i]}"
    if is_realtime "$name"; then [ "$phase" -eq 2 ] || continue; else [ "$phase" -eq 1 ] || continue; fi
    # The filter itself may hold '|': everything after the second field is the filter.
    filter="${jobs[$i]#*|*|}"
    run_job "$i" "$name" "$project" "$filter" "$@" &
  done
  wait
done

log="$work/all.log"
rc=0
for i in "${!jobs[@]}"; do
  name="${jobs[$i]%%|*}"
  echo "=== $name"
  cat "$work/$i.log"
done | tee "$log"
for i in "${!jobs[@]}"; do
  r=$(cat "$work/$i.rc" 2>/dev/null || echo 1)
  [ "$r" -ne 0 ] && rc=$r
done

# One summary line per test run: "Passed!  - Failed:     0, Passed:    29, Skipped:     0, Total:    29, …"
passed=0; failed=0; skipped=0; runs=0
while IFS= read -r line; do
  n() { printf '%s' "$line" | sed -n "s/.*$1: *\([0-9]*\).*/\1/p"; }
  runs=$((runs + 1))
  failed=$((failed + $(n Failed)))
  passed=$((passed + $(n Passed)))
  skipped=$((skipped + $(n Skipped)))
done < <(grep -E '^(Passed|Failed)! +- Failed: ' "$log")

if [ "$runs" -lt "${#jobs[@]}" ]; then
  say "test: only $runs of ${#jobs[@]} test runs printed a summary (did one crash or fail to start?)."
  [ "$rc" -eq 0 ] && rc=1
fi
if grep -q "Test Run Aborted" "$log"; then
  say "test: a test host was aborted (crashed); see above."
  [ "$rc" -eq 0 ] && rc=1
fi
# Every test data folder lies in "cargame-tests" in the temporary folder and goes with its fixture.
left="${TMPDIR:-/tmp}/cargame-tests"
if [ -d "$left" ]; then
  n=$(find "$left" -mindepth 1 -maxdepth 1 | wc -l)
  [ "$n" -gt 0 ] && say "test: $n test data folders are in $left (left behind, or of another run going on)"
  rmdir "$left" 2>/dev/null
fi
[ "$skipped" -gt 0 ] && echo "$skipped skipped"
[ "$failed" -gt 0 ] && [ "$rc" -eq 0 ] && rc=1
[ "$runs" -lt "${#jobs[@]}" ] && failed=$((failed + ${#jobs[@]} - runs))
echo "$passed passed, $failed failed"
exit "$rc"
