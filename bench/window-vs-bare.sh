#!/usr/bin/env bash
# The main scene's frame rate beside a bare raylib loop with the same window, uncapped, under Xvfb: ROUNDS rounds of
# SECONDS a run (the bare loop, then each program), then the median of each program's ratios to its round's bare
# loop. The stand-ins listen on free ports and each run keeps its data in a folder of its own.
# Beside the frame rates, the processor time a frame takes (all threads, the software renderer's included), which a
# busy machine disturbs far less: the program runs twice, for SECONDS and for twice that, and the difference of its
# processor time over the difference of its frames leaves out the start. The second ratio is the bare loop's time
# a frame over the program's.
# Each round also runs the bare loop laying one camera-sized picture over the whole window: the least that any view
# of the street draws, so its ratio bounds what any program that fills the window can reach on this renderer.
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

. bench/own-display.sh

fps() { sed -n 's/^frames: .*(\([0-9.]*\) fps).*/\1/p' "$1" | head -n 1; }

# Runs the program at $1 for $2 seconds; sets frames and cpu (processor milliseconds, read just before the end).
run_program() {
  start_own_display "$work"
  XDG_DATA_HOME="$(mktemp -d -p "$work")" dotnet "$1/app/bin/Release/net10.0/Ovarek.dll" --scene main \
    --size "$size" --stats --set Render.FrameRateCap=0 --set Devstack.StartChain=false "${ports[@]}" >"$work/app.out" 2>&1 &
  local pid=$!
  # The stand-ins and the window take a few seconds before the first frame.
  sleep "$(($2 + 4))"
  local ticks
  ticks=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" || true
  stop_own_display
  cpu=$(python3 -c "import os; print($ticks * 1000 / os.sysconf('SC_CLK_TCK'))")
  frames=$(sed -n 's/^frames: \([0-9]*\),.*/\1/p' "$work/app.out" | head -n 1)
  rate=$(fps "$work/app.out")
}

for i in $(seq "$rounds"); do
  start_own_display "$work"
  dotnet bench/bin/Release/net10.0/Bench.dll bare-loop "$size" "$seconds" >"$work/bare.out" 2>&1
  stop_own_display
  bare=$(fps "$work/bare.out")
  bare_cpu=$(sed -n 's/^cpu: \([0-9.]*\) ms.*/\1/p' "$work/bare.out")
  start_own_display "$work"
  dotnet bench/bin/Release/net10.0/Bench.dll bare-loop "$size" "$seconds" picture >"$work/picture.out" 2>&1
  stop_own_display
  picture=$(fps "$work/picture.out")
  picture_ratio=$(python3 -c "print(f'{$picture / $bare:.3f}')")
  echo "$picture_ratio" >>"$work/picture-ratios"
  line="round $i: bare $bare fps, $bare_cpu ms cpu; one picture $picture fps ($picture_ratio)"

  for k in "${!programs[@]}"; do
    run_program "${programs[$k]}" "$seconds"
    short_cpu=$cpu; short_frames=$frames
    run_program "${programs[$k]}" "$((seconds * 2))"
    app_cpu=$(python3 -c "print(f'{($cpu - $short_cpu) / max(1, $frames - $short_frames):.3f}')")
    ratio=$(python3 -c "print(f'{$rate / $bare:.3f}')")
    cpu_ratio=$(python3 -c "print(f'{$bare_cpu / $app_cpu:.3f}')")
    echo "$ratio $cpu_ratio" >>"$work/ratios$k"
    line="$line; ${programs[$k]} $rate fps ($ratio), $app_cpu ms cpu ($cpu_ratio)"
  done
  echo "$line"
done
python3 -c "import statistics, sys; r = [float(l) for l in open(sys.argv[1]) if l.strip()]; print(f'bare loop with one picture: median frame-rate ratio {statistics.median(r):.3f}')" "$work/picture-ratios"
for k in "${!programs[@]}"; do
  python3 - "${programs[$k]}" "$work/ratios$k" <<'PY'
import statistics, sys
rows = [tuple(map(float, l.split())) for l in open(sys.argv[2]) if l.strip()]
print(f"{sys.argv[1]}: {len(rows)} rounds, median frame-rate ratio {statistics.median(r[0] for r in rows):.3f}, "
      f"median processor-time ratio {statistics.median(r[1] for r in rows):.3f}")
PY
done
