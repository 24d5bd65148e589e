#!/usr/bin/env bash
# Resident memory of the main scene over MINUTES (default 10) minutes, relocalizing every INTERVAL (default 3) seconds:
# the program runs under an X server of its own on free ports and its own data folder, and its RSS is read from
# /proc every 30 s. A first short run makes the preferences, into which the relocalization interval is written.
# Usage: bench/main-scene-rss.sh [MINUTES] [INTERVAL] [SIZE]
set -euo pipefail
cd "$(dirname "$0")/.."
minutes=${1:-10}
interval=${2:-3}
size=${3:-540x960}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release app -nologo -v q >/dev/null

. bench/own-display.sh
start_own_display "$work"
export XDG_DATA_HOME="$work/data"
program=(dotnet app/bin/Release/net10.0/Ovarek.dll --scene main --size "$size" --set Devstack.StartChain=false "${ports[@]}")

"${program[@]}" --frames 60 --screenshot "$work/first.png" >"$work/first.out" 2>&1
python3 - "$work/data/ovarek/prefs.json" "$interval" <<'PY'
import json, sys
prefs = json.load(open(sys.argv[1]))
prefs["TimeForRelocation"] = {"float": float(sys.argv[2])}
json.dump(prefs, open(sys.argv[1], "w"), indent=2)
PY

"${program[@]}" >"$work/run.out" 2>&1 &
pid=$!
echo "seconds rss_mb localizations"
for ((t = 0; t <= minutes * 60; t += 30)); do
  [ "$t" -gt 0 ] && sleep 30
  kill -0 "$pid" 2>/dev/null || { echo "the program ended early"; tail -n 20 "$work/run.out"; break; }
  rss=$(awk '/^VmRSS:/ { printf "%.1f", $2 / 1024 }' "/proc/$pid/status")
  echo "$t $rss $(cat "$work"/data/ovarek/ovarek.log* | grep -c "bytes length = " || true)"
done
kill -TERM "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
stop_own_display
