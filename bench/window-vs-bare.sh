#!/usr/bin/env bash
# The main scene's frame rate beside a bare raylib loop with the same window, uncapped, under Xvfb: PAIRS interleaved
# pairs of SECONDS each, then the median of the ratios. The stand-ins listen on free ports and each run keeps its
# data in a folder of its own. Usage: bench/window-vs-bare.sh [PAIRS] [SECONDS] [SIZE] [PROGRAM_DIR]
# PROGRAM_DIR is a checkout whose program to measure (default: this one); the bare loop is always this one's.
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-23}
seconds=${2:-15}
size=${3:-540x960}
program=${4:-.}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release bench -nologo -v q >/dev/null
dotnet build -c Release "$program/app" -nologo -v q >/dev/null

xserver() {
  Xvfb -displayfd 3 -screen 0 1400x1400x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
  xvfb=$!
  while [ ! -s "$work/display" ]; do sleep 0.1; done
  display=":$(cat "$work/display")"
}

stop_xserver() {
  kill -TERM "$xvfb" 2>/dev/null || true
  wait "$xvfb" 2>/dev/null || true
  rm -f "$work/display"
}

fps() { sed -n 's/^frames: .*(\([0-9.]*\) fps).*/\1/p' "$1" | head -n 1; }

ratios=()
for i in $(seq "$pairs"); do
  xserver
  DISPLAY=$display dotnet bench/bin/Release/net10.0/Bench.dll bare-loop "$size" "$seconds" >"$work/bare.out" 2>&1
  stop_xserver

  ports=()
  for p in Localization Content Markers NftCache ChainConfig Metadata Chain; do ports+=(--set "Devstack.Port.$p=0"); done
  xserver
  DISPLAY=$display XDG_DATA_HOME="$work/data$i" dotnet "$program/app/bin/Release/net10.0/Ovarek.dll" --scene main \
    --size "$size" --stats --set Render.FrameRateCap=0 --set Devstack.StartChain=false "${ports[@]}" >"$work/app.out" 2>&1 &
  pid=$!
  # The stand-ins and the window take a few seconds before the first frame.
  sleep "$((seconds + 4))"
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" || true
  stop_xserver

  bare=$(fps "$work/bare.out"); app=$(fps "$work/app.out")
  ratio=$(python3 -c "print(f'{$app / $bare:.3f}')")
  echo "pair $i: program $app fps, bare $bare fps, ratio $ratio"
  ratios+=("$ratio")
done
python3 -c "import statistics, sys; print(f'median ratio of {len(sys.argv) - 1} pairs: {statistics.median(map(float, sys.argv[1:])):.3f}')" "${ratios[@]}"
