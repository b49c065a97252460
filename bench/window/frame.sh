#!/usr/bin/env bash
# The window's frame through the real window host under Xvfb and Mesa's software renderer, side by side with an
# empty window (the baseline, same run): update and draw milliseconds (the draw includes the buffer swap, where the
# software renderer fills the pixels), the whole frame and frames a second, the process CPU a frame (every thread:
# the renderer's too), texture changes and batch flushes a frame, and the peak memory.
# Usage: bench/window/frame.sh [frames] [scenario...]   (default: 900 frames of busy and booster-stress)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-900}"
shift || true
scenarios=("$@")
[ ${#scenarios[@]} -gt 0 ] || scenarios=(busy booster-stress)
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build src/Desktop -c Release -o "$out/bin" -v q -nologo >/dev/null
export LIBGL_ALWAYS_SOFTWARE=1
run() {
    local name="$1"
    shift
    echo "== $name"
    rm -rf "$out/data"
    xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -f "cpu: %U s user, %S s system, %e s wall, peak %M KB" \
        dotnet "$out/bin/Quenmarrow.dll" "$@" --frames "$frames" --data-dir "$out/data" --seed 1 2>&1 \
        | grep -E "^cpu:|Window: [0-9]+ frames|Drawing:|first frame" || true
}
run "empty window (baseline)" --empty-window
for s in "${scenarios[@]}"; do run "$s" --scenario "$s"; done
