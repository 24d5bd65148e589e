#!/usr/bin/env bash
# Runs the program with the arguments given (the README lists them). It is built ahead of time (ReadyToRun) into
# app/bin/run, so that it starts without waiting for the JIT; a build that is up to date takes a few seconds.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
dotnet publish "$here/app" -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
  -o "$here/app/bin/run" -nologo -v q
exec dotnet "$here/app/bin/run/Ovarek.dll" "$@"
