#!/usr/bin/env bash
# Runs every test project. On a fresh Debian/Ubuntu machine it first installs what the tests
# need (a virtual display and Mesa's software OpenGL for the desktop tests).
set -euo pipefail
cd "$(dirname "$0")/.."

need_packages=()
command -v xvfb-run >/dev/null 2>&1 || need_packages+=(xvfb xauth)
# The full-disk test mounts a small tmpfs (as root; it skips and says why otherwise).
command -v mount >/dev/null 2>&1 || need_packages+=(mount)
# SDL3 opens these X11 libraries at run time (dlopen), so a missing one only shows when the window opens.
for lib in libGL.so.1 libEGL.so.1 libX11.so.6 libXext.so.6 libXrandr.so.2 libXcursor.so.1 libXi.so.6 libxkbcommon.so.0 libXfixes.so.3 libXrender.so.1 libXss.so.1; do
  ldconfig -p 2>/dev/null | grep -q "$lib" || { need_packages+=(libgl1 libegl1 libgl1-mesa-dri libx11-6 libxext6 libxrandr2 libxcursor1 libxi6 libxss1 libxkbcommon0 libxfixes3 libxrender1); break; }
done
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need_packages+=(libgl1-mesa-dri)

if [ ${#need_packages[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "Missing packages (${need_packages[*]}) and no apt-get to install them." >&2
    exit 1
  fi
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "Installing: ${need_packages[*]}"
  $sudo apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need_packages[@]}" >/dev/null
fi

# The analytics collector's tests run a real ClickHouse (one server, and a two-shard cluster with ZooKeeper)
# and a headless Chromium; without them those tests skip.
collector_packages=()
[ -x /usr/sbin/clickhouse-server ] || command -v clickhouse-server >/dev/null 2>&1 || collector_packages+=(clickhouse-server)
[ -e /usr/share/java/zookeeper.jar ] && [ -x /usr/bin/java ] || collector_packages+=(zookeeper)
command -v chromium >/dev/null 2>&1 || collector_packages+=(chromium)
if [ ${#collector_packages[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "Installing: ${collector_packages[*]}"
  { $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${collector_packages[@]}" >/dev/null; } \
    || echo "Could not install ${collector_packages[*]}; the collector's ClickHouse, cluster and browser tests will skip." >&2
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed (dotnet on PATH)." >&2
  exit 1
fi

dotnet build Nursery.slnx -c Release -nologo -v q
# Software OpenGL for the window tests; one display for the whole run.
export LIBGL_ALWAYS_SOFTWARE=1
if [ $# -gt 0 ]; then
  # Options of the caller's own (a filter, a logger) go to one plain run.
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Nursery.slnx -c Release --no-build -nologo -v q "$@"
fi
# The window tests go first and alone: SDL's sound device plays in real time and its event queue is
# one per process, so they must not starve behind the rest (run beside it, the collector's cluster
# test, which races senders against a killed shard, failed in 2 runs of 9).
# Then every other project at once, each running its test classes side by side (an engine run
# belongs to its thread), the longest classes first.
xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
  for project in tests/Engine.Desktop.Tests tests/Game.Desktop.Tests; do
    dotnet test "$project" -c Release --no-build -nologo -v q || exit 1
  done
  dotnet test Nursery.slnx -c Release --no-build -nologo -v q --filter "FullyQualifiedName!~.Desktop.Tests."
'
