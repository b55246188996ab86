#!/usr/bin/env bash
# Builds the solution and runs every test. The window tests need a screen: without one, the tests run
# under a virtual screen (xvfb-run, from the Debian/Ubuntu package "xvfb").
set -euo pipefail
cd "$(dirname "$0")"

# Mesa keeps a shader cache under ~/.cache; keep test runs out of the user's home.
scratch="$(mktemp -d)"
trap 'rm -rf "$scratch"' EXIT
export XDG_CACHE_HOME="${XDG_CACHE_HOME:-$scratch/cache}"
export MESA_SHADER_CACHE_DIR="${MESA_SHADER_CACHE_DIR:-$XDG_CACHE_HOME/mesa}"
mkdir -p "$MESA_SHADER_CACHE_DIR"
export PLANET_TURF_ARTIFACTS="${PLANET_TURF_ARTIFACTS:-$PWD/artifacts}"
mkdir -p "$PLANET_TURF_ARTIFACTS"

dotnet build PlanetTurf.slnx -c Release --nologo -v quiet

run_tests() {
  dotnet test PlanetTurf.slnx -c Release --no-build --nologo "$@"
}

if [ -n "${DISPLAY:-}" ] || [ "$(uname)" != "Linux" ]; then
  run_tests "$@"
elif command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet test PlanetTurf.slnx -c Release --no-build --nologo "$@"
else
  echo "warning: no display and no xvfb-run: the window tests are skipped (apt install xvfb to run them)" >&2
  run_tests "$@"
fi
echo "Screenshots: $PLANET_TURF_ARTIFACTS"
