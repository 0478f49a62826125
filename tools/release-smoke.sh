#!/usr/bin/env bash
# Builds the Linux release package and plays it from a folder outside the checkout with no .NET
# SDK on the path: stage 11 headless under the autopilot to completion, then one windowed frame
# saved as a screenshot (needs DISPLAY).
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
OUT="$work/out" tools/release.sh linux-x64 >/dev/null
tar -C "$work" -xzf "$work"/out/curbside-*-linux-x64.tar.gz
app=$(echo "$work"/curbside-*-linux-x64)
clean_env=(env -i "HOME=$work/home" "PATH=/usr/bin:/bin" "DISPLAY=${DISPLAY:-}" "LIBGL_ALWAYS_SOFTWARE=1")

version=$("${clean_env[@]}" "$app/curbside" --version)
echo "release smoke: curbside $version from $app"

"${clean_env[@]}" "$app/curbside" --headless --stage 11 --autopilot --seconds 120 \
  --prefs "$work/prefs.json" --events "$work/events.jsonl"
if ! grep -q '"type":"complete","stage":11' "$work/events.jsonl"; then
  echo "release smoke: stage 11 did not complete headless" >&2
  tail -5 "$work/events.jsonl" >&2
  exit 1
fi
echo "release smoke: stage 11 completed headless"

if [ -n "${DISPLAY:-}" ]; then
  "${clean_env[@]}" "$app/curbside" --stage 11 --seconds 4 --prefs "$work/prefs2.json" --screenshot "$work/shot.png"
  if [ ! -s "$work/shot.png" ]; then
    echo "release smoke: the windowed run saved no screenshot" >&2
    exit 1
  fi
  cp "$work/shot.png" "${SMOKE_SHOT:-/tmp/curbside-release-smoke.png}"
  echo "release smoke: windowed frame saved (${SMOKE_SHOT:-/tmp/curbside-release-smoke.png})"
fi
