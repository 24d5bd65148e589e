#!/usr/bin/env bash
# Makes the sample content again: pictures and models from generate.py, the JPEG files and the
# video with ffmpeg (its test source). Needs python3 and ffmpeg (with libx264).
set -euo pipefail
cd "$(dirname "$0")"
python3 generate.py
ff() { ffmpeg -hide_banner -loglevel error -nostdin -y "$@"; }
ff -i card.src.png -q:v 2 card.jpg
rm card.src.png
ff -f lavfi -i testsrc=duration=3:size=320x240:rate=25 -c:v libx264 -preset veryslow -crf 28 \
   -pix_fmt yuv420p -movflags +faststart -map_metadata -1 -fflags +bitexact clip.mp4
ff -ss 0.5 -i clip.mp4 -frames:v 1 -q:v 3 clip_preview.jpg
# The defaults the client falls back to when an object names no media of its own.
mkdir -p media/resources/images media/video
ff -i card.jpg media/resources/images/freeNFT.png
cp clip.mp4 media/video/freeNFT.mp4
cp cube.glb bundles/02d689bc-b2ea-4170-a0fd-e37fe786d92a.glb
du -ch ./*.png ./*.jpg ./*.mp4 ./*.glb bundles/*.glb | tail -1
