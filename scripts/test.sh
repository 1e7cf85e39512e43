#!/usr/bin/env bash
# Sets up what the tests need and runs the whole suite (under a virtual display when xvfb-run exists, so the
# window tests run). Ends with one line "N passed, N failed"; exits non-zero when anything failed.
set -uo pipefail
cd "$(dirname "$0")/.."
source scripts/setup.sh

ensure_packages "${WINDOW_PACKAGES[@]}" xdotool pulseaudio pulseaudio-utils
ensure_dotnet

log="$(mktemp "${TMPDIR:-/tmp}/cargame-tests.XXXXXX")"
trap 'rm -f "$log"' EXIT

# Build in parallel first, then run the test assemblies one after another: their window tests share one display,
# and a window of one assembly would take the focus from another's.
dotnet build CarGame.slnx -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }
cmd=(dotnet test CarGame.slnx -nologo --no-build -m:1 "$@")
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}" 2>&1 | tee "$log"
  rc=${PIPESTATUS[0]}
else
  say "test: xvfb-run is missing: window tests run only if a display is open, else they are skipped."
  "${cmd[@]}" 2>&1 | tee "$log"
  rc=${PIPESTATUS[0]}
fi

# One summary line per test assembly: "Passed!  - Failed:     0, Passed:    29, Skipped:     0, Total:    29, …"
passed=0; failed=0; skipped=0; assemblies=0
while IFS= read -r line; do
  n() { printf '%s' "$line" | sed -n "s/.*$1: *\([0-9]*\).*/\1/p"; }
  assemblies=$((assemblies + 1))
  failed=$((failed + $(n Failed)))
  passed=$((passed + $(n Passed)))
  skipped=$((skipped + $(n Skipped)))
done < <(grep -E '^(Passed|Failed)! +- Failed: ' "$log")

if [ "$assemblies" -eq 0 ]; then
  say "test: no test summary was printed (did the build fail?)."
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
echo "$passed passed, $failed failed"
exit "$rc"
