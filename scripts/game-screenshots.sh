#!/usr/bin/env bash
# Pictures of the first room under a virtual display: idle, the radial bar filling, a full stack
# with "MAX" next to a crying child, and a served child with its coins. The bot plays the later ones,
# so every run shows the same moments.
set -euo pipefail
out="${1:-screenshots}"
mkdir -p "$out"
root="$(cd "$(dirname "$0")/.." && pwd)"
dotnet build "$root/src/Nursery" -v quiet -nologo >/dev/null
shot() {
  local name="$1" frames="$2"; shift 2
  local data; data="$(mktemp -d)"
  xvfb-run -a -s "-screen 0 1280x1024x24" env LIBGL_ALWAYS_SOFTWARE=1 \
    dotnet run --no-build --project "$root/src/Nursery" -- --scene Main --data-dir "$data" \
    --screenshot "$out/$name.png" --frames "$frames" "$@"
  rm -rf "$data"
}
shot idle 60
shot radial-bar 135 --autoplay
shot max-stack-crying-child 240 --autoplay
shot served-child 420 --autoplay
