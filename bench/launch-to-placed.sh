#!/usr/bin/env bash
# Launch to objects placed, warm: RUNS (default 5) starts of the main scene after one start that fills the caches,
# each timed from just before the process starts to the log line of the first placed object's label ("WIDTH ssText",
# written as the labels built from the first answer lay out, the frame after the objects were placed). The program
# runs under an X server of its own, on free ports and with its own data folder (kept across the runs, as a user's is).
# The program is the one ./run.sh starts (built ahead of time), unless PROGRAM names another build's Ovarek.dll, e.g.
# app/bin/Release/net10.0/Ovarek.dll for the plain build.
# Usage: bench/launch-to-placed.sh [RUNS] [SIZE] [PROGRAM]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
size=${2:-540x960}
program=${3:-app/bin/run/Ovarek.dll}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ "$program" = app/bin/run/Ovarek.dll ]; then ./run.sh --help >/dev/null; else dotnet build -c Release app -nologo -v q >/dev/null; fi

. bench/own-display.sh
start_own_display "$work"
export XDG_DATA_HOME="$work/data"
log="$work/data/ovarek/ovarek.log"

for ((i = 0; i <= runs; i++)); do
  rm -f "$log"
  start=$(date +%s.%N)
  dotnet "$program" --scene main --size "$size" --set Devstack.StartChain=false "${ports[@]}" >"$work/run.out" 2>&1 &
  pid=$!
  for ((w = 0; w < 300; w++)); do
    grep -q 'WIDTH ssText' "$log" 2>/dev/null && break
    sleep 0.1
  done
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  placed=$(grep -m1 'WIDTH ssText' "$log" | cut -d' ' -f1)
  [ "$i" -eq 0 ] && continue
  python3 -c "import datetime,sys; print('run %s: %.2f s' % (sys.argv[3], datetime.datetime.fromisoformat(sys.argv[1]).timestamp() - float(sys.argv[2])))" "$placed" "$start" "$i"
done
stop_own_display
