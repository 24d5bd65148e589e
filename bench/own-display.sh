# Sourced by the window benchmarks: the stand-ins on free ports, and an X server of our own on a free display, so
# runs never collide and the program itself gets the signals that end a run.
# After `start_own_display DIR`: DISPLAY is exported and $xvfb holds the X server's process id; `stop_own_display`
# ends that server.

ports=()
for p in Localization Content Markers NftCache ChainConfig Metadata Chain; do ports+=(--set "Devstack.Port.$p=0"); done

start_own_display() {
  rm -f "$1/display"
  Xvfb -displayfd 3 -screen 0 1400x1400x24 -nolisten tcp 3>"$1/display" >/dev/null 2>&1 &
  xvfb=$!
  while [ ! -s "$1/display" ]; do sleep 0.1; done
  export DISPLAY=":$(cat "$1/display")"
}

stop_own_display() {
  kill -TERM "$xvfb" 2>/dev/null || true
  wait "$xvfb" 2>/dev/null || true
}
