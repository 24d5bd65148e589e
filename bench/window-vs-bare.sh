#!/usr/bin/env bash
# The main scene's frame rate beside a bare raylib loop with the same window, uncapped, under Xvfb: ROUNDS rounds of
# SECONDS a run (the bare loop, then each program), then the median of each program's ratios to its round's bare
# loop. The stand-ins listen on free ports and each run keeps its data in a folder of its own.
# Usage: bench/window-vs-bare.sh [ROUNDS] [SECONDS] [SIZE] [PROGRAM_DIR...]
# Each PROGRAM_DIR is a checkout whose program to measure (default: this one), e.g. an older commit beside this
# one; the bare loop is always this one's.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-23}
seconds=${2:-15}
size=${3:-540x960}
shift $(($# < 3 ? $# : 3))
programs=("${@:-.}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release bench -nologo -v q >/dev/null
for program in "${programs[@]}"; do dotnet build -c Release "$program/app" -nologo -v q >/dev/null; done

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

for i in $(seq "$rounds"); do
  xserver
  DISPLAY=$display dotnet bench/bin/Release/net10.0/Bench.dll bare-loop "$size" "$seconds" >"$work/bare.out" 2>&1
  stop_xserver
  bare=$(fps "$work/bare.out")
  line="round $i: bare $bare fps"

  for k in "${!programs[@]}"; do
    ports=()
    for p in Localization Content Markers NftCache ChainConfig Metadata Chain; do ports+=(--set "Devstack.Port.$p=0"); done
    xserver
    DISPLAY=$display XDG_DATA_HOME="$work/data$i-$k" dotnet "${programs[$k]}/app/bin/Release/net10.0/Ovarek.dll" --scene main \
      --size "$size" --stats --set Render.FrameRateCap=0 --set Devstack.StartChain=false "${ports[@]}" >"$work/app.out" 2>&1 &
    pid=$!
    # The stand-ins and the window take a few seconds before the first frame.
    sleep "$((seconds + 4))"
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" || true
    stop_xserver
    app=$(fps "$work/app.out")
    ratio=$(python3 -c "print(f'{$app / $bare:.3f}')")
    echo "$ratio" >>"$work/ratios$k"
    line="$line, ${programs[$k]} $app fps ($ratio)"
  done
  echo "$line"
done
for k in "${!programs[@]}"; do
  python3 -c "import statistics, sys; r = [float(x) for x in open(sys.argv[2]).read().split()]; print(f'{sys.argv[1]}: median ratio of {len(r)} rounds {statistics.median(r):.3f}')" "${programs[$k]}" "$work/ratios$k"
done
