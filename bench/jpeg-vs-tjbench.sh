#!/usr/bin/env bash
# The camera frame's JPEG encode (quality 100, 4:4:4) on our encoders and on tjbench, one after the other on the
# same frames, then the ratio of each of ours to tjbench. Needs Debian's libturbojpeg0 and libjpeg-turbo-progs.
# Usage: bench/jpeg-vs-tjbench.sh [--job short]
set -euo pipefail
cd "$(dirname "$0")/.."
command -v tjbench >/dev/null || { echo "tjbench is missing: apt-get install libjpeg-turbo-progs"; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release bench -nologo -v q >/dev/null
dotnet bench/bin/Release/net10.0/Bench.dll write-frames "$work"

dotnet bench/bin/Release/net10.0/Bench.dll --filter '*JpegEncodeBenchmark*' --exporters json --artifacts "$work/bdn" "$@" >"$work/bdn.log" \
  || { tail -n 30 "$work/bdn.log"; exit 1; }

for frame in street noise; do
  # tjbench prints compression speed in megapixels a second; RGBX is its four-byte layout, as our RGBA.
  (cd "$work" && tjbench "$frame.ppm" 100 -subsamp 444 -rgbx -componly -nowrite -quiet -benchtime 5 -warmup 1) \
    | awk -v f="$frame" '$1 == "RGBX" { print f, $7 }' >>"$work/tjbench.txt"
done

python3 - "$work" <<'PY'
import json, glob, sys
work = sys.argv[1]
report = json.load(open(glob.glob(work + "/bdn/results/*JpegEncodeBenchmark*.json")[0]))
ours = {}
for b in report["Benchmarks"]:
    frame = b["Parameters"].split("=")[1]
    ours[(b["Method"], frame)] = b["Statistics"]["Mean"] / 1e6
pixels = 1920 * 1080
tj = {}
for line in open(work + "/tjbench.txt"):
    frame, mpix = line.split()
    tj[frame] = pixels / (float(mpix) * 1e6) * 1e3
print(f"{'frame':8} {'encoder':10} {'ms':>8} {'tjbench ms':>11} {'ratio':>7}")
for frame in ("street", "noise"):
    for method in ("TurboJpeg", "Skia", "Managed"):
        ms = ours.get((method, frame))
        if ms is None: continue
        print(f"{frame:8} {method:10} {ms:8.2f} {tj[frame]:11.2f} {ms / tj[frame]:7.2f}x")
PY
