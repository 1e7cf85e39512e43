#!/usr/bin/env bash
# Sets up what the game needs and starts it in a window. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/setup.sh

ensure_packages "${WINDOW_PACKAGES[@]}"
ensure_dotnet

# Only --help and --headless work without a display; say so rather than fail inside the game.
needs_window=1
for a in "$@"; do
  case "$a" in --help|-h|--headless) needs_window=0 ;; esac
done
if [ "$needs_window" -eq 1 ] && ! has_display; then
  say "play: there is no display (DISPLAY is not set), so the game window cannot open."
  if command -v xvfb-run >/dev/null 2>&1; then
    say "play: to check that it runs off-screen: xvfb-run -a -s '-screen 0 1280x720x24' ./scripts/play.sh --frames 120 --screenshot shot.png"
  fi
  say "play: or run it without a window: ./scripts/play.sh --headless --frames 600"
  exit 1
fi

say "play: building (Release)…"
if ! build_log="$(dotnet build app/App.csproj -c Release -nologo 2>&1)"; then
  printf '%s\n' "$build_log" >&2
  say "play: the build failed."
  exit 1
fi
exec dotnet app/bin/Release/net10.0/CarGame.dll "$@"
