#!/usr/bin/env bash
# Installs what the tests need (Debian and npm packages) when it is missing, then runs every test.
# Ends with one line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; else sudo "$@"; fi; }

need=()
for pkg in xvfb xauth xdotool xclip ffmpeg fonts-dejavu-core libgl1-mesa-dri libglx-mesa0 libturbojpeg0 libjpeg-turbo-progs; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "Installing ${need[*]}"
  as_root apt-get update -qq && DEBIAN_FRONTEND=noninteractive as_root apt-get install -y -qq "${need[@]}" >/dev/null || { echo "apt-get failed"; exit 1; }
fi

if [ -f devstack/chain/package.json ] && [ ! -d devstack/chain/node_modules ]; then
  (cd devstack/chain && npm ci --no-audit --no-fund --loglevel=error) || { echo "npm ci failed"; exit 1; }
fi

results=$(mktemp -d)
dotnet build Ovarek.sln -nologo -v q || { echo "build failed"; echo "0 passed, 1 failed"; exit 1; }
# The style file, checked the way `dotnet format` writes the code: a change that breaks it fails here with its file
# and line (fix it with `dotnet format Ovarek.sln`).
dotnet format Ovarek.sln --verify-no-changes --no-restore -v q || { echo "style check failed (dotnet format)"; echo "0 passed, 1 failed"; exit 1; }
dotnet test Ovarek.sln --no-build -nologo --logger "trx" --results-directory "$results" "$@"
status=$?

passed=0; failed=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  x=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${x:-0}))
done
rm -rf "$results"
echo "$passed passed, $failed failed"
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then exit $status; fi
[ $failed -eq 0 ]
