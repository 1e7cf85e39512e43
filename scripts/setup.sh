#!/usr/bin/env bash
# Shared set-up for play.sh and test.sh (sourced, not run): system packages for the window, the .NET SDK check,
# and the NuGet restore. Installs packages only as root and only those missing; otherwise says what to install.

WINDOW_PACKAGES=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxrandr2
  libxinerama1 libxi6 libxext6 libxrender1 libxxf86vm1 fonts-dejavu-core)

say() { printf '%s\n' "$*" >&2; }

# ensure_packages PKG... : installs the missing ones when run as root on a Debian-like system.
ensure_packages() {
  if ! command -v dpkg >/dev/null 2>&1; then
    say "setup: not a Debian-like system (no dpkg); make sure X11/Mesa libraries and xvfb are installed."
    return 0
  fi
  local missing=() p
  for p in "$@"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    say "setup: installing ${missing[*]}"
    if [ -z "${SETUP_APT_UPDATED:-}" ]; then
      DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
      SETUP_APT_UPDATED=1
    fi
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    say "setup: missing packages: ${missing[*]}"
    say "setup: install them with: sudo apt-get install ${missing[*]}"
  fi
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    say "setup: the .NET SDK is not installed ('dotnet' was not found)."
    say "setup: install the .NET 10 SDK (https://learn.microsoft.com/dotnet/core/install/linux-debian), then run this again."
    exit 1
  fi
  local v
  v="$(dotnet --version 2>/dev/null || true)"
  case "$v" in
    1[0-9].*|[2-9][0-9].*) ;;
    *) say "setup: the .NET 10 SDK is needed; 'dotnet --version' says '${v:-nothing}'."; exit 1 ;;
  esac
}

# has_display: true when a window can be shown here.
has_display() {
  [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]
}

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
