#!/usr/bin/env bash
# The main scene for SECONDS (default 60) seconds, uncapped, with --stats: once as it runs and once with the camera
# capture switched off, then the ratio of their frame rates. Each stretch of noted work (a localization: capture,
# request, answer and the frames just after it) shows its own worst frame. Relocalizations come every 20 s (the default interval).
# The stand-ins listen on free ports and the program keeps its data in a folder of its own, so runs don't collide.
# Usage: bench/main-scene-stats.sh [SECONDS] [SIZE]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-60}
size=${2:-540x960}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release app -nologo -v q >/dev/null

. bench/own-display.sh

run() {
  local name=$1; shift
  start_own_display "$work"
  XDG_DATA_HOME="$work/$name" dotnet app/bin/Release/net10.0/Ovarek.dll --scene main --size "$size" --stats \
    --set Render.FrameRateCap=0 --set Devstack.StartChain=false "${ports[@]}" "$@" >"$work/$name.out" 2>&1 &
  local pid=$!
  # The stand-ins and the window take a few seconds before the first frame.
  sleep "$((seconds + 8))"
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" || true
  stop_own_display
  echo "== $name"
  grep -E '^(frames:|worst:|noted stretch|mean by phase|[a-z -]+: [0-9]+ frames)' "$work/$name.out" || tail -n 20 "$work/$name.out"
  echo "localizations sent: $(grep -c 'bytes length = ' "$work/$name/ovarek/ovarek.log" || true)"
}

run capture
run no-capture --set Ar.CameraCapture=false
python3 - "$work" <<'PY'
import re, sys
fps = {}
for name in ("capture", "no-capture"):
    m = re.search(r"\(([\d.]+) fps\)", open(f"{sys.argv[1]}/{name}.out").read())
    fps[name] = float(m.group(1)) if m else None
if all(fps.values()):
    print(f"frame rate with capture / without: {fps['capture']:.1f} / {fps['no-capture']:.1f} = {fps['capture'] / fps['no-capture']:.2f}")
PY
