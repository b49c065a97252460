#!/usr/bin/env bash
# Start-up: the milliseconds from the process's start to the first frame on screen (the log's "first frame shown"
# line): the first start on a machine (an empty user cache: the font atlas is made), a fresh data directory with the
# cache made (a new player on a machine that ran the game before), and again on the directory the previous start
# left (a later start), side by side with a bare start of the same runtime (the program printing its usage and
# leaving), each run several times under Xvfb and Mesa's software renderer. Usage: bench/window/startup.sh [runs]
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-5}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
dotnet build src/Desktop -c Release -o "$out/bin" -v q -nologo >/dev/null
export LIBGL_ALWAYS_SOFTWARE=1
median() { sort -n | awk '{a[NR]=$1} END {if (NR) print a[int((NR+1)/2)]; else print "?"}'; }
export XDG_CACHE_HOME="$out/cache"
bare=() machine=() fresh=() again=()
for i in $(seq 1 "$runs"); do
    t0=$(date +%s%N)
    dotnet "$out/bin/Quenmarrow.dll" --help >/dev/null
    bare+=($(( ($(date +%s%N) - t0) / 1000000 )))
    rm -rf "$out/data" "$out/cache"
    for kind in machine fresh again; do
        [ "$kind" = fresh ] && rm -rf "$out/data"
        xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$out/bin/Quenmarrow.dll" --frames 2 --data-dir "$out/data" --seed 1 >/dev/null 2>&1 || true
        ms=$(grep -oE 'first frame shown [0-9]+ ms' "$out/data/quenmarrow.log" | grep -oE '[0-9]+' || echo 0)
        case "$kind" in machine) machine+=("$ms") ;; fresh) fresh+=("$ms") ;; *) again+=("$ms") ;; esac
    done
done
echo "bare start of the runtime (usage printed, wall ms): ${bare[*]}; median $(printf '%s\n' "${bare[@]}" | median)"
echo "first frame, first start on the machine (ms from process start): ${machine[*]}; median $(printf '%s\n' "${machine[@]}" | median)"
echo "first frame, fresh data directory (ms from process start): ${fresh[*]}; median $(printf '%s\n' "${fresh[@]}" | median)"
echo "first frame, a later start on the same directory: ${again[*]}; median $(printf '%s\n' "${again[@]}" | median)"
