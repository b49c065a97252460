#!/usr/bin/env bash
# Checks the two packages release.sh built with lintian, installs them on this machine and tries them as a
# player and an operator would: the game from PATH with .NET out of reach (headless, then in a window under Xvfb
# with a screenshot), its desktop entry, metainfo, icons and copyright file; the server under systemd where the
# machine runs it and as its unit would run it where not (its health, a score kept, the wire protocol's table
# against the installed program); then it removes both packages and checks the player's saves are still there.
#
# Every check is one result in a TRX file (--results DIR, default TestResults/install), so the totals of a CI
# run count them; the script exits 1 when any check failed. It needs root (apt-get), or sudo.
#
# Usage: tools/release/check-install.sh [--dist DIR] [--results DIR]
#   --dist DIR      where release.sh put the packages (default dist/)
#   --results DIR   where the TRX file, the screenshot and the logs go
set -uo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
dist="$root/dist"
results="$root/TestResults/install"
while [ $# -gt 0 ]; do
    case "$1" in
        --dist) dist="$(cd "$2" && pwd)"; shift 2 ;;
        --results) results="$2"; shift 2 ;;
        -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "check-install: unknown option '$1' (see --help)" >&2; exit 2 ;;
    esac
done
mkdir -p "$results"
results="$(cd "$results" && pwd)"

SUDO=""
if [ "$(id -u)" != "0" ]; then
    command -v sudo >/dev/null 2>&1 || { echo "check-install: needs root or sudo to install packages" >&2; exit 2; }
    SUDO="sudo"
fi
export DEBIAN_FRONTEND=noninteractive

version="$(tr -d ' \t\r\n' < "$root/VERSION")"
game_deb="$dist/quenmarrow_${version}_amd64.deb"
server_deb="$dist/quenmarrow-leaderboard_${version}_amd64.deb"
work="$(mktemp -d "${TMPDIR:-/tmp}/quenmarrow-check.XXXXXX")"
chmod 0755 "$work"
# A server the check starts itself (no systemd) is stopped by the id it writes here, also when the check fails.
server_pid_file="$work/server.pid"
stop_direct_server() {
    [ -s "$server_pid_file" ] || return 0
    local pid
    pid="$(cat "$server_pid_file")"
    kill "$pid" 2>/dev/null
    local i
    for i in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    rm -f "$server_pid_file"
}
cleanup() {
    stop_direct_server
    rm -rf "$work"
}
trap cleanup EXIT

# ------------------------------------------------------------------------------------------- results
trx="$results/installed-packages.trx"
entries="$work/entries.xml"
: > "$entries"
passed=0 failed=0 skipped=0
xml() { sed -e 's/&/\&amp;/g' -e 's/</\&lt;/g' -e 's/>/\&gt;/g' -e 's/"/\&quot;/g' | tr -d '\000-\010\013\014\016-\037'; }
record() { # record NAME OUTCOME SECONDS MESSAGE
    local name="$1" outcome="$2" secs="$3" message="$4"
    case "$outcome" in Passed) passed=$((passed + 1)) ;; Failed) failed=$((failed + 1)) ;; *) skipped=$((skipped + 1)) ;; esac
    printf '%-8s %s%s\n' "$outcome" "$name" "${message:+: $(printf '%s' "$message" | tail -n 3 | tr '\n' ' ')}"
    local id
    id="$(cat /proc/sys/kernel/random/uuid 2>/dev/null || echo "$RANDOM-$RANDOM")"
    {
        printf '    <UnitTestResult testId="%s" executionId="%s" testName="installed packages: %s" outcome="%s" duration="%s" computerName="%s">\n' \
            "$id" "$id" "$(printf '%s' "$name" | xml)" "$outcome" "$(printf '00:00:%09.6f' "$secs")" "$(hostname | xml)"
        if [ -n "$message" ]; then
            printf '      <Output><StdOut>%s</StdOut></Output>\n' "$(printf '%s' "$message" | tail -n 40 | xml)"
        fi
        printf '    </UnitTestResult>\n'
    } >> "$entries"
}
write_trx() {
    local outcome=Completed
    [ "$failed" = 0 ] || outcome=Failed
    {
        echo '<?xml version="1.0" encoding="UTF-8"?>'
        echo '<TestRun id="installed-packages" name="installed packages" xmlns="http://microsoft.com/schemas/VisualStudio/TeamTest/2010">'
        echo '  <Results>'
        cat "$entries"
        echo '  </Results>'
        printf '  <ResultSummary outcome="%s"><Counters total="%d" executed="%d" passed="%d" failed="%d" notExecuted="%d" /></ResultSummary>\n' \
            "$outcome" $((passed + failed + skipped)) $((passed + failed)) "$passed" "$failed" "$skipped"
        echo '</TestRun>'
    } > "$trx"
}

# check NAME COMMAND...: runs the command (a shell function, usually); its status decides, its output explains.
check() {
    local name="$1"
    shift
    local out start
    start=$(date +%s.%N)
    out="$("$@" 2>&1)"
    local status=$?
    local secs
    secs=$(awk -v a="$start" -v b="$(date +%s.%N)" 'BEGIN { printf "%.3f", b - a }')
    if [ "$status" = 0 ]; then record "$name" Passed "$secs" "$out"
    else record "$name" Failed "$secs" "${out:-exit status $status}"; fi
}
skip() { record "$1" NotExecuted 0 "$2"; }

# ------------------------------------------------------------------------------------------- .NET out of reach
# A player's machine has no .NET: the game runs with a clean environment, a PATH on which no dotnet is found,
# and, where this machine lets a process have a mount namespace of its own, the .NET install itself hidden
# under an empty directory.
shadow="$work/path"
# The PATH's programs as links in one folder, all but dotnet; made again after an install adds programs.
make_shadow() {
    rm -rf "$shadow"
    mkdir -p "$shadow"
    local dir f name
    for dir in /usr/local/sbin /usr/local/bin /usr/sbin /usr/bin /sbin /bin; do
        [ -d "$dir" ] || continue
        for f in "$dir"/*; do
            name="$(basename "$f")"
            [ "$name" = dotnet ] && continue
            [ -e "$shadow/$name" ] || ln -s "$f" "$shadow/$name"
        done
    done
}
dotnet_home=""
if command -v dotnet >/dev/null 2>&1; then dotnet_home="$(dirname "$(readlink -f "$(command -v dotnet)")")"; fi
hide_mount=0
if [ -n "$dotnet_home" ] && [ "$(id -u)" = 0 ] && unshare -m sh -c "mount -t tmpfs -o ro,size=1k none '$dotnet_home'" >/dev/null 2>&1; then hide_mount=1; fi
# A player is no root: run as root, the check plays as nobody, who can write nothing but the player's home.
player_user=(env)
player_name="$(id -un)"
if [ "$(id -u)" = 0 ]; then
    player_user=(setpriv --reuid=nobody --regid=nogroup --clear-groups --)
    player_name=nobody
fi
without_dotnet() { # without_dotnet HOME COMMAND...
    local home="$1"
    shift
    local envs=(env -i HOME="$home" PATH="$shadow" LANG=C.UTF-8 USER="$player_name" LIBGL_ALWAYS_SOFTWARE=1 TMPDIR="$home/tmp" ${DISPLAY:+DISPLAY="$DISPLAY"}
        ${MESA_SHADER_CACHE_DISABLE:+MESA_SHADER_CACHE_DISABLE="$MESA_SHADER_CACHE_DISABLE"})
    if [ "$hide_mount" = 1 ]; then
        unshare -m sh -c 'mount -t tmpfs -o ro,size=1k none "$0" && exec "$@"' "$dotnet_home" "${player_user[@]}" "${envs[@]}" "$@"
    else
        "${player_user[@]}" "${envs[@]}" "$@"
    fi
}
how_hidden="PATH without dotnet"
[ "$hide_mount" = 1 ] && how_hidden="$how_hidden, $dotnet_home hidden under an empty mount"
echo "The installed game runs as $player_name with a clean environment: $how_hidden."

# ------------------------------------------------------------------------------------------- the game
player="$work/player"          # the player's home; saves go to ~/.local/share/quenmarrow
saves="$player/.local/share/quenmarrow"
mkdir -p "$player/tmp"
[ "$player_name" = nobody ] && chown -R nobody:nogroup "$player"

# Debian's own package checker, with the overrides the packages carry (a self-contained build under /opt).
lintian_clean() {
    local out status=0 deb
    for deb in "$game_deb" "$server_deb"; do
        [ -f "$deb" ] || { echo "$deb is missing"; return 1; }
        out="$(lintian --tag-display-limit 0 "$deb" 2>&1 | grep -v 'running with root privileges')"
        [ -n "$out" ] && echo "$out"
        [[ $'\n'"$out" == *$'\nE: '* ]] && status=1
    done
    return $status
}
if command -v lintian >/dev/null 2>&1; then check "lintian finds no errors in either package" lintian_clean
else skip "lintian finds no errors in either package" "lintian is not installed (Debian: lintian)"; fi

install_game() {
    [ -f "$game_deb" ] || { echo "$game_deb is missing: run tools/release/release.sh first"; return 1; }
    $SUDO apt-get install -y -q --no-install-recommends "$game_deb"
}
check "apt-get installs the game's package" install_game
make_shadow

game_on_path() {
    local found
    found="$(PATH=/usr/local/bin:/usr/bin:/bin command -v quenmarrow)" || { echo "no quenmarrow on PATH"; return 1; }
    [ "$(readlink -f "$found")" = /opt/quenmarrow/Quenmarrow ] || { echo "$found leads to $(readlink -f "$found"), not /opt/quenmarrow/Quenmarrow"; return 1; }
    echo "$found -> /opt/quenmarrow/Quenmarrow"
}
check "quenmarrow is on PATH and starts the game in /opt/quenmarrow" game_on_path

game_version() {
    local out
    out="$(without_dotnet "$player" quenmarrow --version)" || { echo "$out"; return 1; }
    echo "$out"
    [[ "$out" == "Quenmarrow $version"* ]] || { echo "expected Quenmarrow $version"; return 1; }
    if without_dotnet "$player" sh -c 'command -v dotnet' >/dev/null 2>&1; then echo "dotnet is still on the game's PATH"; return 1; fi
}
check "quenmarrow --version names VERSION with .NET out of reach" game_version

game_headless() {
    without_dotnet "$player" quenmarrow --headless --frames 120 || return 1
    local log="$saves/quenmarrow.log"
    [ -f "$log" ] || { echo "no log at $log"; return 1; }
    head -1 "$log"
    head -1 "$log" | grep -q "Quenmarrow $version" || { echo "the log's first line does not name $version"; return 1; }
    grep -q 'first frame shown' "$log" || { echo "no first frame in the log"; return 1; }
    [ -f "$saves/prefs.json" ] || { echo "no saves in $saves"; return 1; }
    cp "$log" "$results/headless.log"
}
check "the installed game plays headless and saves in ~/.local/share/quenmarrow" game_headless

first_frame_ms() { grep -oE 'first frame shown[^0-9]*[0-9]+ ms' "$1" | grep -oE '[0-9]+' | head -1; }
shot="$results/installed-window.png"
game_window() {
    rm -f "$shot"
    command -v xvfb-run >/dev/null 2>&1 || { echo "xvfb-run is missing (Debian: xvfb xauth)"; return 1; }
    without_dotnet "$player" xvfb-run -a -s "-screen 0 1280x1024x24" quenmarrow --frames 90 --screenshot "$player/window.png" || return 1
    cp "$player/window.png" "$shot" 2>/dev/null
    local log="$saves/quenmarrow.log"
    grep -q 'starting: window' "$log" || { echo "the game did not open its window"; return 1; }
    local ms
    ms="$(first_frame_ms "$log")"
    [ -n "$ms" ] || { echo "no first frame in the log"; return 1; }
    [ -f "$shot" ] || { echo "no screenshot"; return 1; }
    [ "$(od -An -tx1 -N 8 "$shot" | tr -d ' \n')" = 89504e470d0a1a0a ] || { echo "the screenshot is no PNG"; return 1; }
    local bytes
    bytes=$(stat -c %s "$shot")
    # A frame of the game is a full picture; an empty or one-colour window compresses to a few kilobytes.
    [ "$bytes" -gt 50000 ] || { echo "the screenshot holds $bytes bytes: an empty window?"; return 1; }
    cp "$log" "$results/window.log"
    echo "first frame ${ms} ms after the process started; screenshot $bytes bytes"
}
check "the installed game opens its window under Xvfb with .NET out of reach" game_window

# A measurement, not a check: the first frame of the installed build beside `dotnet run`'s, each started five
# times on a fresh data directory on one virtual display in this same run. Two figures each: from the game's own
# process start (its log says it) and from the command, as the player waits (the log is polled for the line).
median() { sort -n | awk '{ a[NR] = $1 } END { if (NR) print a[int((NR + 1) / 2)]; else print "?" }'; }
wall_to_first_frame() { # wall_to_first_frame LOG COMMAND...
    local log="$1"
    shift
    local t0 ms=""
    t0=$(date +%s%N)
    "$@" >/dev/null 2>&1 &
    local pid=$!
    while kill -0 "$pid" 2>/dev/null; do
        if grep -qs 'first frame shown' "$log"; then ms=$((($(date +%s%N) - t0) / 1000000)); break; fi
        sleep 0.01
    done
    wait "$pid"
    echo "${ms:-?}"
}
measure_first_frames() {
    local display_file="$work/display"
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$display_file" >/dev/null 2>&1 &
    local xvfb=$! i
    for i in $(seq 1 100); do [ -s "$display_file" ] && break; sleep 0.05; done
    [ -s "$display_file" ] || { kill "$xvfb" 2>/dev/null; echo "no virtual display for the measurement"; return; }
    local DISPLAY=":$(cat "$display_file")"
    export DISPLAY
    # Neither start finds shaders compiled by an earlier one; the two take turns, so a busy moment of the
    # machine falls on both.
    local MESA_SHADER_CACHE_DISABLE=true
    export MESA_SHADER_CACHE_DISABLE
    local from_source=0
    if command -v dotnet >/dev/null 2>&1 && [ -f "$root/src/Desktop/Quenmarrow.Desktop.csproj" ]; then
        dotnet build "$root/src/Desktop" -c Release -nologo -v q >/dev/null 2>&1 && from_source=1
    fi
    local dir installed=() installed_wall=() source=() source_wall=()
    for i in 1 2 3 4 5; do
        dir="$player/measure-installed-$i"
        installed_wall+=("$(wall_to_first_frame "$dir/quenmarrow.log" without_dotnet "$player" quenmarrow --frames 2 --seed 1 --data-dir "$dir")")
        installed+=("$(first_frame_ms "$dir/quenmarrow.log" || echo '?')")
        [ "$from_source" = 1 ] || continue
        dir="$work/measure-source-$i"
        source_wall+=("$(LIBGL_ALWAYS_SOFTWARE=1 wall_to_first_frame "$dir/quenmarrow.log" dotnet run --no-build --project "$root/src/Desktop" -c Release -- --frames 2 --seed 1 --data-dir "$dir")")
        source+=("$(first_frame_ms "$dir/quenmarrow.log" || echo '?')")
    done
    kill "$xvfb" 2>/dev/null
    wait "$xvfb" 2>/dev/null
    row() { printf '  %-42s %-26s median %5s ms   %-26s median %5s ms\n' "$1" "$2" "$(printf '%s\n' $2 | median)" "$3" "$(printf '%s\n' $3 | median)"; }
    {
        echo "first frame (ms; fresh data directory, Xvfb, software OpenGL), from the game's process start | from the command:"
        row "installed package (self-contained, ReadyToRun)" "${installed[*]}" "${installed_wall[*]}"
        [ ${#source[@]} -gt 0 ] && row "dotnet run --no-build -c Release" "${source[*]}" "${source_wall[*]}"
    } | tee "$results/first-frame.txt"
}
command -v Xvfb >/dev/null 2>&1 && measure_first_frames

desktop_entry() {
    local entry=/usr/share/applications/org.quenmarrow.Quenmarrow.desktop
    [ -f "$entry" ] || { echo "no $entry"; return 1; }
    desktop-file-validate "$entry" || return 1
    grep -qx 'Exec=quenmarrow' "$entry" && grep -qx 'Icon=quenmarrow' "$entry" || { echo "the entry does not start quenmarrow with its icon"; return 1; }
}
if command -v desktop-file-validate >/dev/null 2>&1; then check "the desktop entry validates" desktop_entry
else skip "the desktop entry validates" "desktop-file-validate is not installed (Debian: desktop-file-utils)"; fi

metainfo() {
    local file=/usr/share/metainfo/org.quenmarrow.Quenmarrow.metainfo.xml
    [ -f "$file" ] || { echo "no $file"; return 1; }
    appstreamcli validate --no-net --explain "$file" || return 1
    grep -q "<release version=\"$version\"" "$file" || { echo "the metainfo names no release $version"; return 1; }
    grep -q '<screenshot' "$file" || { echo "no screenshot in the metainfo"; return 1; }
}
if command -v appstreamcli >/dev/null 2>&1; then check "the AppStream metainfo validates" metainfo
else skip "the AppStream metainfo validates" "appstreamcli is not installed (Debian: appstream)"; fi

png_size() { echo "$((16#$(od -An -tx1 -j 16 -N 4 "$1" | tr -d ' \n')))x$((16#$(od -An -tx1 -j 20 -N 4 "$1" | tr -d ' \n')))"; }
icons() {
    local size file bad=0
    for size in 16x16 22x22 24x24 32x32 48x48 64x64 128x128 256x256; do
        file=/usr/share/icons/hicolor/$size/apps/quenmarrow.png
        if [ ! -f "$file" ]; then echo "missing $file"; bad=1
        elif [ "$(png_size "$file")" != "$size" ]; then echo "$file is $(png_size "$file")"; bad=1; fi
    done
    return $bad
}
check "the icon is in hicolor at every size, each as large as its folder says" icons

# Every stanza of a package's copyright file names files the package really ships, and every library or program
# from elsewhere that it ships is named by a stanza after the first, "Files: *" (ours), since the last stanza
# naming a file is the one that applies.
copyright() { # copyright PACKAGE
    local file="/usr/share/doc/$1/copyright" dir="/opt/$1" bad=0
    [ -f "$file" ] || { echo "no $file"; return 1; }
    head -1 "$file" | grep -q '^Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/' || { echo "not a machine-readable copyright file"; return 1; }
    [ "$(grep -m1 '^Files:' "$file")" = "Files: *" ] || { echo "the first stanza is not Files: *"; return 1; }
    local patterns
    patterns="$(awk '/^Files:/ { sub(/^Files: */, ""); files = 1; print; next } files && /^ / { print; next } { files = 0 }' "$file" | tr ' ' '\n' | grep -v '^$' | grep -vx '\*')"
    local p
    for p in $patterns; do
        compgen -G "/$p" >/dev/null || { echo "the copyright file names $p, which the package does not ship"; bad=1; }
    done
    local f covered
    while IFS= read -r f; do
        covered=0
        for p in $patterns; do
            # shellcheck disable=SC2053
            [[ "${f#/}" == $p ]] && { covered=1; break; }
        done
        [ "$covered" = 1 ] || { echo "$f is shipped, but no copyright stanza names it"; bad=1; }
    done < <(find "$dir" -maxdepth 1 -type f \( -name '*.dll' -o -name '*.so' -o -perm -u+x \) ! -name 'Quenmarrow.*dll' | sort; find "$dir" -name '*.ttf')
    return $bad
}
check "the game's copyright file is machine-readable and names every library it ships" copyright quenmarrow

# ------------------------------------------------------------------------------------------- the server
install_server() {
    [ -f "$server_deb" ] || { echo "$server_deb is missing: run tools/release/release.sh first"; return 1; }
    $SUDO apt-get install -y -q --no-install-recommends "$server_deb"
}
check "apt-get installs the server's package" install_server
check "the server's copyright file is machine-readable and names every library it ships" copyright quenmarrow-leaderboard

unit=/lib/systemd/system/quenmarrow-leaderboard.service
unit_verifies() {
    [ -f "$unit" ] || { echo "no $unit"; return 1; }
    # Warnings about the machine (no running systemd in a container) are no fault of the unit; errors name it.
    local out
    out="$(SYSTEMD_LOG_LEVEL=warning systemd-analyze verify "$unit" 2>&1)"
    echo "$out"
    [[ "$out" != *quenmarrow-leaderboard.service:* ]]
}
if command -v systemd-analyze >/dev/null 2>&1; then check "the server's unit verifies" unit_verifies
else skip "the server's unit verifies" "systemd-analyze is not installed (Debian: systemd)"; fi

unit_on_boot() {
    local link=/etc/systemd/system/multi-user.target.wants/quenmarrow-leaderboard.service
    [ -L "$link" ] || { echo "the package did not enable the unit: no $link"; return 1; }
    grep -qx 'WantedBy=multi-user.target' "$unit" || { echo "the unit is not wanted by multi-user.target"; return 1; }
    echo "$link -> $(readlink "$link")"
}
check "the package enables the server's unit to start on boot" unit_on_boot

http() { # http URL: prints the status and the body
    if command -v curl >/dev/null 2>&1; then curl -s -m 5 -w '\n%{http_code}' "$1"
    else python3 -c 'import sys, urllib.request, urllib.error
try:
    r = urllib.request.urlopen(sys.argv[1], timeout=5); print(r.read().decode()); print(r.status)
except urllib.error.HTTPError as e:
    print(e.read().decode()); print(e.code)' "$1"
    fi
}
port_open() { (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

base="http://127.0.0.1:5080"
state=""
if [ -d /run/systemd/system ]; then
    how="under systemd"
    state=/var/lib/quenmarrow-leaderboard
    start_server() {
        $SUDO systemctl start quenmarrow-leaderboard.service || { $SUDO journalctl -u quenmarrow-leaderboard -n 30 --no-pager; return 1; }
        local i
        for i in $(seq 1 100); do
            port_open 5080 && { $SUDO systemctl is-active quenmarrow-leaderboard.service; return; }
            sleep 0.1
        done
        echo "the service did not listen within 10 s"
        $SUDO journalctl -u quenmarrow-leaderboard -n 30 --no-pager
        return 1
    }
    stop_server() { $SUDO systemctl stop quenmarrow-leaderboard.service; }
    server_log() { $SUDO journalctl -u quenmarrow-leaderboard -n 200 --no-pager; }
else
    # No systemd here: start the program as its unit would, with the unit's environment and its environment
    # file, as an unprivileged user, with a state directory of the check's own.
    how="directly, as its unit would (no systemd on this machine)"
    state="$work/state"
    start_server() {
        local envs=() line
        while IFS= read -r line; do envs+=("$line"); done < <(sed -n 's/^Environment=//p' "$unit")
        local file
        file="$(sed -n 's/^EnvironmentFile=-\{0,1\}//p' "$unit")"
        [ -n "$file" ] && [ -f "$file" ] && while IFS= read -r line; do envs+=("$line"); done < <($SUDO grep -Ev '^[[:space:]]*(#|$)' "$file")
        envs+=("Leaderboard__SqlitePath=$state/leaderboard.db")
        install -d -m 0750 -o nobody -g nogroup "$state"
        if [ "$base" != "http://127.0.0.1:5080" ]; then
            envs+=("Urls=$base")
            echo "port 5080 is taken on this machine; the server listens on ${base##*:} for this check"
        fi
        local exec_start
        exec_start="$(sed -n 's/^ExecStart=//p' "$unit")"
        (cd "$(sed -n 's/^WorkingDirectory=//p' "$unit")" && exec env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin "${envs[@]}" \
            setpriv --reuid=nobody --regid=nogroup --clear-groups --no-new-privs -- $exec_start) > "$results/server.log" 2>&1 &
        local pid=$!
        echo "$pid" > "$server_pid_file"
        local i
        for i in $(seq 1 100); do
            port_open "${base##*:}" && return 0
            kill -0 "$pid" 2>/dev/null || { echo "the server exited:"; cat "$results/server.log"; return 1; }
            sleep 0.1
        done
        echo "the server did not listen within 10 s"
        return 1
    }
    stop_server() { stop_direct_server; }
    server_log() { cat "$results/server.log"; }
    # Something else on this machine may hold the server's port (a developer's own server); then the check
    # uses another one. Chosen here, outside the checks, which run in subshells.
    if port_open 5080; then
        base="http://127.0.0.1:$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])' 2>/dev/null || echo 5981)"
    fi
fi
check "the installed server starts $how" start_server

health() {
    local out
    out="$(http "$base/health")"
    echo "$out" | tr '\n' ' '
    [ "$(echo "$out" | tail -1)" = 200 ] || return 1
}
check "the installed server answers its health" health

loopback() {
    local log
    log="$(server_log)"
    grep -ao 'serving at [^ ]*' <<< "$log" | head -1
    [[ "$log" == *"serving at http://127.0.0.1:"* ]] || { echo "the server does not say it serves on loopback"; return 1; }
    [[ "$log" == *"serving at http://0.0.0.0"* || "$log" == *"serving at http://[::]"* ]] && { echo "the server listens on every address"; return 1; }
    return 0
}
check "the installed server listens on loopback alone" loopback

board_query() { printf '!&;%s' "$(printf '%s' "$1" | base64 -w0)"; }
keeps_a_score() {
    local out
    out="$(http "$base/leaderboard?$(board_query 'request=update&package_game_name=quenmarrow&user_id=check1&user_score=42&type=3&user_name=Check&score_overwrite=1&user_params=1&token=token-of-check1-0123456789')")"
    [ "$(echo "$out" | tail -1)" = 200 ] || { echo "update: $out"; return 1; }
    out="$(http "$base/leaderboard?$(board_query 'request=getrangerank&package_game_name=quenmarrow&user_id=check1&type=3')")"
    echo "$out" | tr '\n' ' '
    echo "$out" | head -1 | grep -q 'check1!&Check!&42' || return 1
    $SUDO sh -c "ls $state/leaderboard.db* 2>/dev/null" | head -1 | grep -q . || { echo "no board in $state"; return 1; }
}
check "the installed server keeps a score in its state directory" keeps_a_score

stop_server >/dev/null 2>&1

# The wire protocol's whole table, each case against a fresh start of the installed program.
table_failed=0
if command -v dotnet >/dev/null 2>&1 && [ -f "$root/tests/Leaderboard.Tests/Quenmarrow.Leaderboard.Tests.csproj" ]; then
    echo "The protocol's table against /opt/quenmarrow-leaderboard/Quenmarrow.Leaderboard:"
    if ! QUENMARROW_LEADERBOARD_PROGRAM=/opt/quenmarrow-leaderboard/Quenmarrow.Leaderboard \
        dotnet test "$root/tests/Leaderboard.Tests" --filter "FullyQualifiedName~ConformanceTests" -nologo \
        --logger "trx;LogFileName=installed-server-conformance.trx" --results-directory "$results" > "$results/conformance.log" 2>&1; then
        tail -20 "$results/conformance.log"
        # The run's own TRX holds its failures; a run that made none (it did not build) is one more.
        [ -f "$results/installed-server-conformance.trx" ] || record "the protocol's table runs against the installed server" Failed 0 "$(tail -20 "$results/conformance.log")"
        table_failed=1
    else
        tail -2 "$results/conformance.log"
    fi
else
    skip "the protocol's table runs against the installed server" "no .NET SDK or no checkout here to run the table"
fi

# ------------------------------------------------------------------------------------------- removal
# The saves as the player left them, the log aside (each start rewrites it).
fingerprint() { (cd "$saves" 2>/dev/null && find . -type f ! -name 'quenmarrow*.log' ! -name quenmarrow.lock -print0 | LC_ALL=C sort -z | xargs -0 sha256sum); }
before="$(fingerprint)"
saves_kept() {
    local now
    now="$(fingerprint)"
    [ -n "$before" ] || { echo "there were no saves to keep"; return 1; }
    [ "$now" = "$before" ] || { echo "the saves changed:"; diff <(echo "$before") <(echo "$now"); return 1; }
    echo "$(echo "$now" | wc -l) files kept in $saves"
}

remove_both() {
    $SUDO apt-get remove -y -q quenmarrow quenmarrow-leaderboard || return 1
    local gone
    for gone in /opt/quenmarrow /opt/quenmarrow-leaderboard /usr/bin/quenmarrow /usr/share/applications/org.quenmarrow.Quenmarrow.desktop; do
        [ ! -e "$gone" ] || { echo "$gone is still there"; return 1; }
    done
}
check "apt-get removes both packages" remove_both
check "the player's saves survive removing the game" saves_kept

purge_both() {
    # dpkg, since apt no longer knows a package that is removed and came from no archive.
    $SUDO dpkg --purge quenmarrow quenmarrow-leaderboard || return 1
    [ ! -e /etc/quenmarrow-leaderboard/leaderboard.env ] || { echo "the server's settings outlived the purge"; return 1; }
    local link
    for link in /etc/systemd/system/quenmarrow-leaderboard.service /etc/systemd/system/multi-user.target.wants/quenmarrow-leaderboard.service; do
        [ ! -L "$link" ] || { echo "$link outlived the purge"; return 1; }
    done
    ! dpkg -s quenmarrow >/dev/null 2>&1 && ! dpkg -s quenmarrow-leaderboard >/dev/null 2>&1
}
check "purging both packages leaves nothing of them" purge_both
check "the player's saves survive purging the game" saves_kept

# ------------------------------------------------------------------------------------------- totals
write_trx
echo "installed packages: $passed passed, $failed failed, $skipped skipped ($trx)"
[ "$failed" = 0 ] && [ "$table_failed" = 0 ]
