#!/usr/bin/env bash
# Start-up to the first drawn frame, median of RUNS starts, for the plain Release build and for the
# published ReadyToRun build (what a player gets): the first frame of the loading scene and the
# first frame of the main scene after it. Needs a display (xvfb-run; LIBGL_ALWAYS_SOFTWARE=1 without a GPU).
#   scripts/bench-startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
rid="$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)"
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
dotnet build src/Nursery -c Release -nologo -v q >/dev/null
dotnet publish src/Nursery -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$work/r2r" -nologo -v q >/dev/null

measure() {
  local label="$1"; shift
  local loading=() main=()
  for _ in $(seq "$runs"); do
    out="$("$@" --frames 400 --data-dir "$work/data" 2>/dev/null | grep 'Start-up:')"
    loading+=("$(sed -n "s/.*first frame of 'Loading' drawn \([0-9.]*\) s.*/\1/p" <<<"$out")")
    main+=("$(sed -n "s/.*first frame of 'Main' (after 'Loading') drawn \([0-9.]*\) s.*/\1/p" <<<"$out")")
    grep "first frame of 'Loading'" <<<"$out" | sed "s/^/  $label: /"
  done
  med() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
  echo "$label: first frame (loading scene) median $(med "${loading[@]}") s; first frame of the main scene median $(med "${main[@]}") s (goal <= 1.0 s)"
}
measure "build" dotnet src/Nursery/bin/Release/net10.0/Nursery.dll
measure "ReadyToRun" "$work/r2r/Nursery"
