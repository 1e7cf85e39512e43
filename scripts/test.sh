#!/usr/bin/env bash
# Sets up what the tests need and runs the whole suite (under a virtual display when xvfb-run exists, so the
# window tests run). Ends with one line "N passed, N failed"; exits non-zero when anything failed.
set -uo pipefail
cd "$(dirname "$0")/.."
source scripts/setup.sh

ensure_packages "${WINDOW_PACKAGES[@]}" xdotool
ensure_dotnet

results="$(mktemp -d "${TMPDIR:-/tmp}/cargame-tests.XXXXXX")"
trap 'rm -rf "$results"' EXIT

cmd=(dotnet test CarGame.slnx -nologo --logger "trx;LogFilePrefix=results" --results-directory "$results" "$@")
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${cmd[@]}"
  rc=$?
else
  say "test: xvfb-run is missing: window tests run only if a display is open, else they are skipped."
  "${cmd[@]}"
  rc=$?
fi

passed=0; failed=0; skipped=0; files=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  files=$((files + 1))
  counters="$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)"
  get() { printf '%s' "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
  passed=$((passed + $(get passed)))
  failed=$((failed + $(get failed) + $(get error) + $(get timeout) + $(get aborted)))
  skipped=$((skipped + $(get notExecuted)))
done

if [ "$files" -eq 0 ]; then
  say "test: no test results were written (did the build fail?)."
  [ "$rc" -eq 0 ] && rc=1
fi
[ "$skipped" -gt 0 ] && echo "$skipped skipped"
[ "$failed" -gt 0 ] && [ "$rc" -eq 0 ] && rc=1
echo "$passed passed, $failed failed"
exit "$rc"
