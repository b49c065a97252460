#!/usr/bin/env bash
# The window's frame on the busy scene (level 40, every knife kind), through the real window host under Xvfb and
# Mesa's software renderer: update and draw milliseconds, frames a second, texture changes and batch flushes a
# frame, and the CPU the process used. Usage: bench/window/frame.sh [frames] [scenario]
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-900}"
scenario="${2:-busy}"
out="$(mktemp -d)"
dotnet build src/Desktop -c Release -o "$out/bin" -v q -nologo >/dev/null
export LIBGL_ALWAYS_SOFTWARE=1
xvfb-run -a -s "-screen 0 1280x1024x24" /usr/bin/time -f "cpu: %U s user, %S s system, %e s wall, peak %M KB" \
    dotnet "$out/bin/Quenmarrow.dll" --scenario "$scenario" --frames "$frames" --data-dir "$out/data" --seed 1 2>&1 \
    | grep -E "^cpu:|Window: [0-9]+ frames|Drawing:|first frame" || true
rm -rf "$out"
