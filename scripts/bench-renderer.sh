#!/usr/bin/env bash
# Times our renderer against the two reference renderers in one run on this machine and prints
# the ratios: the reference picture (BenchReferenceCubes) with the reference's settings (quality low,
# no shadows, no multisampling) and with our full quality (high), then the main scene on the
# automatic preset at 1280x720 and 1920x1080, fresh and at step 4 with the garden's grass on, and that step-4
# frame on medium at 1920x1080 with and without the grass's own shadows.
#   scripts/bench-renderer.sh [REFERENCE_DIR] [FRAMES] [ROUNDS]
# REFERENCE_DIR holds run.sh of the reference renderers (default: ../shared/bench beside the repo).
# ROUNDS (default 1) repeats the references and the reference picture back to back and reports the
# median of each round's ratios: on a shared machine the load moves between rounds, not within one.
# Needs a display: run it under xvfb-run (and LIBGL_ALWAYS_SOFTWARE=1 without a GPU).
set -euo pipefail
cd "$(dirname "$0")/.."
reference="${1:-../shared/bench}"
frames="${2:-300}"
rounds="${3:-1}"
[ -x "$reference/run.sh" ] || { echo "No reference renderers at '$reference' (run.sh missing)." >&2; exit 1; }

dotnet build src/Nursery -c Release -nologo -v q >/dev/null
nursery=(dotnet src/Nursery/bin/Release/net10.0/Nursery.dll --data-dir "$(mktemp -d)")
median() { sed -n 's/.*median[_ms= ]*\([0-9.]*\).*/\1/p' | head -1; }

run() { "${nursery[@]}" --bench-frames "$frames" "$@" 2>/dev/null | grep -E '^(Scene|Passes)'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
middle() { sort -n | awk '{ v[NR] = $1 } END { printf "%.2f", NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
low_floor=(); immediate_low=(); instanced_low=(); high_floor=()
for ((round = 1; round <= rounds; round++)); do
  [ "$rounds" -gt 1 ] && echo "round $round of $rounds ($(uptime | sed 's/.*load/load/'))"
  refs="$("$reference/run.sh" 10000 "$frames")"
  echo "$refs"
  floor="$(grep '^gl-floor' <<<"$refs" | median)"
  immediate="$(grep 'immediate' <<<"$refs" | median)"
  instanced="$(grep 'raylib instanced' <<<"$refs" | median)"
  low="$(run --scene BenchReferenceCubes --size 1280x720 --quality low)"; echo "$low"
  high="$(run --scene BenchReferenceCubes --size 1280x720 --quality high)"; echo "$high"
  ours_low="$(grep '^Scene' <<<"$low" | median)"
  ours_high="$(grep '^Scene' <<<"$high" | median)"
  low_floor+=("$(ratio "$ours_low" "$floor")"); immediate_low+=("$(ratio "$immediate" "$ours_low")")
  instanced_low+=("$(ratio "$instanced" "$ours_low")"); high_floor+=("$(ratio "$ours_high" "$floor")")
done
main720="$(run --scene Main --size 1280x720)"; echo "$main720"
main1080="$(run --scene Main --size 1920x1080)"; echo "$main1080"
# The main scene as a player at step 4 sees it: the garden's grass on beyond the room's top door. The game
# makes its own store; sqlite3 (when installed) marks the step and the feedback question as already asked.
garden=""
if command -v sqlite3 >/dev/null 2>&1; then
  garden="$(mktemp -d)"
  dotnet src/Nursery/bin/Release/net10.0/Nursery.dll --headless --frames 2 --data-dir "$garden" >/dev/null 2>&1
  sqlite3 "$garden/preferences.db" "INSERT OR REPLACE INTO entries VALUES ('ProgressionStep', 0, 4), ('UserFeedbackPopup', 0, 1);"
  step4() { local copy; copy="$(mktemp -d)"; cp "$garden/preferences.db" "$copy/"; dotnet src/Nursery/bin/Release/net10.0/Nursery.dll --data-dir "$copy" --bench-frames "$frames" "$@" 2>/dev/null | grep -E '^(Scene|Passes)'; }
  garden720="$(step4 --scene Main --size 1280x720)"; echo "$garden720"
  garden1080="$(step4 --scene Main --size 1920x1080)"; echo "$garden1080"
  # The grass's own shadows on medium (hard shadows): the same frame with and without them, back to back. The
  # second run reads a copy of the assets whose medium preset says "grassShadows": "off".
  plain="$(mktemp -d)"
  cp -rs "$PWD/assets/." "$plain/"
  rm "$plain/settings/quality.json"
  sed 's/\("medium": *{[^}]*\)}/\1, "grassShadows": "off" }/' assets/settings/quality.json > "$plain/settings/quality.json"
  grep -q '"grassShadows": "off"' "$plain/settings/quality.json" || { echo "could not switch the grass's shadows off in the medium preset" >&2; exit 1; }
  shadowed=(); unshadowed=()
  for ((round = 1; round <= rounds; round++)); do
    with="$(step4 --scene Main --size 1920x1080 --quality medium)"; echo "$with"
    without="$(NURSERY_ASSETS="$plain" step4 --scene Main --size 1920x1080 --quality medium)"; echo "$without"
    shadowed+=("$(grep '^Scene' <<<"$with" | median)"); unshadowed+=("$(grep '^Scene' <<<"$without" | median)")
  done
fi

echo
of() { printf '%s\n' "$@" | middle; }
[ "$rounds" -gt 1 ] && echo "per round: ours / gl-floor ${low_floor[*]}; raylib immediate / ours ${immediate_low[*]}; full quality ours / gl-floor ${high_floor[*]}"
echo "reference picture, reference settings: ours / gl-floor = $(of "${low_floor[@]}") (goal <= 1.2); raylib immediate / ours = $(of "${immediate_low[@]}") (goal >= 1.5); raylib instanced / ours = $(of "${instanced_low[@]}")"
echo "reference picture, full quality: ours / gl-floor = $(of "${high_floor[@]}") (goal <= 2)"
echo "main scene, automatic preset: 1280x720 median $(grep '^Scene' <<<"$main720" | median) ms (goal <= 16.7); 1920x1080 median $(grep '^Scene' <<<"$main1080" | median) ms (goal <= 25)"
[ -n "$garden" ] && echo "main scene at step 4 (garden grass on), automatic preset: 1280x720 median $(grep '^Scene' <<<"$garden720" | median) ms; 1920x1080 median $(grep '^Scene' <<<"$garden1080" | median) ms"
if [ -n "$garden" ]; then
  ratios=(); for ((i = 0; i < ${#shadowed[@]}; i++)); do ratios+=("$(ratio "${shadowed[i]}" "${unshadowed[i]}")"); done
  echo "main scene at step 4, medium preset, 1920x1080: grass casting shadows median $(of "${shadowed[@]}") ms, without $(of "${unshadowed[@]}") ms; with / without = $(of "${ratios[@]}")"
fi
