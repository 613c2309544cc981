#!/usr/bin/env bash
# Start-up to the first drawn frame, median of RUNS starts, for the plain Release build and for the
# published ReadyToRun build (what a player gets): the first frame of the loading scene and the first
# frame of the main scene after it. With BASELINE (a commit or branch, e.g. main), the same two builds
# of that commit are made in a scratch worktree and the starts alternate between them and ours, so
# both are measured under the same load; the ratios are ours / baseline.
# Needs a display (xvfb-run; LIBGL_ALWAYS_SOFTWARE=1 without a GPU).
#   scripts/bench-startup.sh [RUNS] [BASELINE]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
baseline="${2:-}"
rid="$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)"
work="$(mktemp -d)"
cleanup() {
  [ -n "$baseline" ] && git worktree remove --force "$work/base" >/dev/null 2>&1 || true
  rm -rf "$work"
}
trap cleanup EXIT

# build LABEL REPO_DIR: the plain Release build and the ReadyToRun publish of the tree at REPO_DIR.
labels=() commands=() assets=()
build() {
  local label="$1" repo="$2"
  dotnet build "$repo/src/Nursery" -c Release -nologo -v q >/dev/null
  dotnet publish "$repo/src/Nursery" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$work/$label-r2r" -nologo -v q >/dev/null
  labels+=("$label build" "$label ReadyToRun")
  commands+=("dotnet $repo/src/Nursery/bin/Release/net10.0/Nursery.dll" "$work/$label-r2r/Nursery")
  assets+=("$repo/assets" "$repo/assets")
}
build ours "$PWD"
if [ -n "$baseline" ]; then
  git worktree add --detach "$work/base" "$baseline" >/dev/null 2>&1
  build baseline "$work/base"
fi

echo "load before: $(uptime)"
declare -A loading main
for _ in $(seq "$runs"); do
  for i in "${!labels[@]}"; do
    out="$(NURSERY_ASSETS="${assets[$i]}" ${commands[$i]} --frames 400 --data-dir "$work/data-$i" 2>/dev/null | grep 'Start-up:' || true)"
    loading[$i]+=" $(sed -n "s/.*first frame of 'Loading' drawn \([0-9.]*\) s.*/\1/p" <<<"$out")"
    main[$i]+=" $(sed -n "s/.*first frame of 'Main' (after 'Loading') drawn \([0-9.]*\) s.*/\1/p" <<<"$out")"
  done
done
echo "load after:  $(uptime)"

med() { printf '%s\n' $1 | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
for i in "${!labels[@]}"; do
  printf '%-20s first frame (loading scene) median %s s; main scene median %s s (goal <= 1.0 s)   [main:%s ]\n' \
    "${labels[$i]}:" "$(med "${loading[$i]}")" "$(med "${main[$i]}")" "${main[$i]}"
done
if [ -n "$baseline" ]; then
  for i in 0 1; do
    printf '%-20s ours / baseline: loading scene %s, main scene %s\n' "${labels[$i]#ours }:" \
      "$(awk -v a="$(med "${loading[$i]}")" -v b="$(med "${loading[$((i + 2))]}")" 'BEGIN { printf "%.2f", a / b }')" \
      "$(awk -v a="$(med "${main[$i]}")" -v b="$(med "${main[$((i + 2))]}")" 'BEGIN { printf "%.2f", a / b }')"
  done
fi
