#!/usr/bin/env bash
# Builds what a player or an operator installs, into dist/ (or --out DIR):
#
#   quenmarrow_VERSION_amd64.deb               the game for Debian and Ubuntu: /opt/quenmarrow, `quenmarrow` on
#                                              PATH, the desktop entry, the icon, AppStream metainfo
#   quenmarrow-leaderboard_VERSION_amd64.deb   the leaderboard server as a systemd service
#   quenmarrow-VERSION-linux-x64.tar.gz        the game as a folder to unpack anywhere and run (./Quenmarrow)
#   quenmarrow-VERSION-win-x64.zip             the game for Windows (Quenmarrow.exe)
#   quenmarrow-VERSION-osx-arm64.tar.gz        the game for macOS on Apple silicon (./Quenmarrow)
#   screenshots/first-boss.png                 the picture the metainfo names, for the web site
#
# Every build is self-contained (its own .NET runtime; nothing to install first) and compiled ahead of time
# (ReadyToRun), so the game starts without waiting for the JIT. The version is VERSION at the repository's root;
# when the commit carries a tag vX.Y.Z it must say the same.
#
# Usage: tools/release/release.sh [--out DIR] [--linux-only]
#   --linux-only   skip the Windows and macOS archives (a quicker build of the two packages)
# Settings (environment): QUENMARROW_SITE, the web site the metainfo and the packages name (default
# https://quenmarrow.example); QUENMARROW_MAINTAINER, the packages' maintainer.
# Needs: the .NET 10 SDK, dpkg-deb, tar, gzip, zip (or python3); binutils to strip the native libraries.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/dist"
linux_only=0
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        --linux-only) linux_only=1; shift ;;
        -h|--help) sed -n '2,21p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "release: unknown option '$1' (see --help)" >&2; exit 2 ;;
    esac
done

fail() { echo "release: $*" >&2; exit 1; }
step() { echo "== $*"; }

site="${QUENMARROW_SITE:-https://quenmarrow.example}"
site="${site%/}"
maintainer="${QUENMARROW_MAINTAINER:-Quenmarrow developers <packages@quenmarrow.example>}"
app_id="org.quenmarrow.Quenmarrow"

version="$(tr -d ' \t\r\n' < "$root/VERSION")"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.~+-][0-9A-Za-z.~+-]+)?$ ]] || fail "VERSION holds '$version', not a version such as 1.2.3"
if tag="$(git -C "$root" describe --tags --exact-match 2>/dev/null)"; then
    [ "${tag#v}" = "$version" ] || fail "this commit is tagged $tag but VERSION says $version; make them agree"
fi
# Archives and packages carry the commit's time, so the same commit builds the same files.
if commit_time="$(git -C "$root" log -1 --format=%ct 2>/dev/null)" && [ -n "$commit_time" ]; then
    export SOURCE_DATE_EPOCH="$commit_time"
else
    export SOURCE_DATE_EPOCH="$(date +%s)"
fi
release_date="$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)"

for tool in dotnet dpkg-deb tar gzip; do
    command -v "$tool" >/dev/null 2>&1 || fail "$tool is needed (Debian: dotnet-sdk-10.0, dpkg, tar, gzip)"
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work="$(mktemp -d "${TMPDIR:-/tmp}/quenmarrow-release.XXXXXX")"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"
nuget="$(dotnet nuget locals global-packages --list | sed -n 's/^global-packages: //p')"
nuget="${nuget%/}"

# Builds one project for one platform into $work/publish/NAME. The publish compiles ahead of time itself, so the
# Release build's own ReadyToRun step (for `dotnet run`) stays off. The build's own folders go under $work, so a
# release never disturbs the checkout's bin/ and obj/ (a test run beside it keeps its build).
publish() {
    local project="$1" rid="$2" name="$3"
    shift 3
    step "publish $name ($rid)"
    dotnet publish "$root/$project" -c Release -r "$rid" --self-contained true \
        -p:PublishReadyToRun=true -p:ReadyToRunOnBuild=false -p:DebugType=portable -p:ContinuousIntegrationBuild=true \
        --artifacts-path "$work/artifacts" -o "$work/publish/$name" -nologo -v quiet "$@" \
        > "$work/publish-$name.log" 2>&1 || { cat "$work/publish-$name.log" >&2; fail "publishing $project for $rid failed"; }
}

# The first bytes of a file as hex.
hex() { od -An -tx1 -j "$2" -N "$3" "$1" | tr -d ' \n'; }

# The native library for each platform is there and built for that platform's processor.
check_elf_x64() {
    [ -f "$1" ] || fail "$1 is missing"
    [ "$(hex "$1" 0 4)" = "7f454c46" ] && [ "$(hex "$1" 4 1)" = "02" ] && [ "$(hex "$1" 18 2)" = "3e00" ] \
        || fail "$1 is not a 64-bit x86 ELF library"
}
check_pe_x64() {
    [ -f "$1" ] || fail "$1 is missing"
    [ "$(hex "$1" 0 2)" = "4d5a" ] || fail "$1 is not a Windows program or library"
    local pe
    pe=$(od -An -tu4 -j 60 -N 4 "$1" | tr -d ' ')
    [ "$(hex "$1" "$pe" 4)" = "50450000" ] && [ "$(hex "$1" $((pe + 4)) 2)" = "6486" ] || fail "$1 is not built for x86-64 Windows"
}
check_macho_arm64() {
    [ -f "$1" ] || fail "$1 is missing"
    local magic
    magic="$(hex "$1" 0 4)"
    case "$magic" in
        cffaedfe) [ "$(hex "$1" 4 4)" = "0c000001" ] || fail "$1 is a Mach-O file, but not for arm64" ;;
        cafebabe)
            # A universal file: one of its architectures (big-endian table after the count) is arm64.
            local n i found=0
            n=$((16#$(hex "$1" 4 4)))
            for ((i = 0; i < n; i++)); do [ "$(hex "$1" $((8 + i * 20)) 4)" = "0100000c" ] && found=1; done
            [ "$found" = 1 ] || fail "$1 is a universal Mach-O file without arm64"
            ;;
        *) fail "$1 is not a macOS library or program" ;;
    esac
}

# Native libraries that still carry their symbol tables (raylib's, SQLite's) lose them, as Debian ships them.
strip_native() {
    if ! command -v strip >/dev/null 2>&1 || ! command -v readelf >/dev/null 2>&1; then
        echo "release: strip is missing (Debian: binutils); the native libraries keep their symbols" >&2
        return 0
    fi
    local f
    for f in "$1"/*.so; do
        # (grep -q would end the pipe early, and pipefail would take readelf's broken pipe for "no symbols")
        [[ "$(readelf -S "$f" 2>/dev/null)" == *.symtab* ]] && strip --strip-unneeded "$f"
    done
    return 0
}

# Makes the game's folder tidy for a package: plain files readable by all, programs executable.
normalize_modes() {
    find "$1" -type d -exec chmod 0755 {} +
    find "$1" -type f -exec chmod 0644 {} +
    local f
    for f in "${@:2}"; do chmod 0755 "$1/$f"; done
}

# ---------------------------------------------------------------------------------------------- the game
publish src/Desktop linux-x64 game-linux-x64
game="$work/publish/game-linux-x64"
check_elf_x64 "$game/libraylib.so"
check_elf_x64 "$game/Quenmarrow"
[ -f "$game/data/Fonts/Game.ttf" ] || fail "the game's data folder did not come along"
strip_native "$game"
normalize_modes "$game" Quenmarrow createdump
runtime_version="$(grep -o '"runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/[0-9.]*"' "$game/Quenmarrow.deps.json" | head -1 | sed 's/.*\///; s/"//')"
[ -n "$runtime_version" ] || fail "no .NET runtime version in the game's deps.json: was it built self-contained?"
package_version() { sed -n "s/.*PackageVersion Include=\"$1\" Version=\"\([^\"]*\)\".*/\1/p" "$root/Directory.Packages.props"; }

step "package quenmarrow $version"
deb="$work/deb/quenmarrow"
mkdir -p "$deb/DEBIAN" "$deb/opt" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
    "$deb/usr/share/doc/quenmarrow/third-party" "$deb/usr/share/man/man6"
cp -a "$game" "$deb/opt/quenmarrow"
ln -s /opt/quenmarrow/Quenmarrow "$deb/usr/bin/quenmarrow"
install -m 0644 "$here/quenmarrow/$app_id.desktop" "$deb/usr/share/applications/$app_id.desktop"
sed -e "s#@VERSION@#$version#g" -e "s#@DATE@#$release_date#g" -e "s#@HOMEPAGE@#$site/#g" \
    -e "s#@SCREENSHOT_URL@#$site/screenshots/first-boss.png#g" \
    "$here/quenmarrow/$app_id.metainfo.xml" > "$deb/usr/share/metainfo/$app_id.metainfo.xml"
chmod 0644 "$deb/usr/share/metainfo/$app_id.metainfo.xml"
for icon in "$here"/icons/*x*.png; do
    size="$(basename "$icon" .png)"
    install -D -m 0644 "$icon" "$deb/usr/share/icons/hicolor/$size/apps/quenmarrow.png"
done
install -m 0644 "$here/quenmarrow/copyright" "$deb/usr/share/doc/quenmarrow/copyright"
install -D -m 0644 "$here/quenmarrow/lintian-overrides" "$deb/usr/share/lintian/overrides/quenmarrow"
# third_party NOTICE NAME DOC_DIR: a library's own notices, from its NuGet package, beside the copyright file.
third_party() {
    [ -f "$1" ] || fail "the notice $1 is missing from the NuGet folder (was the project restored?)"
    install -m 0644 "$1" "$3/third-party/$2"
}
doc="$deb/usr/share/doc/quenmarrow"
third_party "$nuget/microsoft.netcore.app.runtime.linux-x64/$runtime_version/THIRD-PARTY-NOTICES.TXT" dotnet-runtime-THIRD-PARTY-NOTICES.txt "$doc"
third_party "$nuget/scottplot/$(package_version ScottPlot)/Notices/NOTICES.txt" ScottPlot-NOTICES.txt "$doc"
skia="$(package_version SkiaSharp.NativeAssets.Linux.NoDependencies)"
third_party "$nuget/skiasharp.nativeassets.linux.nodependencies/$skia/THIRD-PARTY-NOTICES.txt" SkiaSharp-THIRD-PARTY-NOTICES.txt "$doc"
harfbuzz="$(ls "$nuget/harfbuzzsharp.nativeassets.linux" | sort -V | tail -1)"
third_party "$nuget/harfbuzzsharp.nativeassets.linux/$harfbuzz/THIRD-PARTY-NOTICES.txt" HarfBuzzSharp-THIRD-PARTY-NOTICES.txt "$doc"
printf 'quenmarrow (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' \
    "$version" "$version" "$maintainer" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" | gzip -9n > "$deb/usr/share/doc/quenmarrow/changelog.gz"
# The manual page is the program's own usage text.
{
    echo ".TH QUENMARROW 6 \"$release_date\" \"Quenmarrow $version\" \"Games\""
    echo ".SH NAME"
    echo "quenmarrow \\- idle knife-throwing game"
    echo ".SH SYNOPSIS"
    echo ".B quenmarrow"
    echo "[\\fIoptions\\fR]"
    echo ".SH DESCRIPTION"
    echo "A food sits in the middle of the window; knives fly at it on their own and slice it apart, and every"
    echo "click throws one more. Saves, preferences and the log live in \\fI\$XDG_DATA_HOME/quenmarrow\\fR, else"
    echo "\\fI~/.local/share/quenmarrow\\fR; removing the package leaves them there."
    echo ".SH OPTIONS"
    echo ".nf"
    "$game/Quenmarrow" --help | sed -n '/^  --/,$p' | sed 's/\\/\\\\/g; s/^\./\\\&./'
    echo ".fi"
} | gzip -9n > "$deb/usr/share/man/man6/quenmarrow.6.gz"
chmod 0644 "$deb/usr/share/doc/quenmarrow/changelog.gz" "$deb/usr/share/man/man6/quenmarrow.6.gz"

installed_size() { du -sk --exclude=DEBIAN "$1" | cut -f1; }
write_md5sums() { (cd "$1" && find . -path ./DEBIAN -prune -o -type f -print | sed 's#^\./##' | LC_ALL=C sort | xargs -d '\n' md5sum > DEBIAN/md5sums); }

# What the runtime and raylib load: the C and C++ libraries and ICU by link, OpenGL and X11 when the window
# opens (raylib loads them by name), OpenSSL for an https leaderboard. Sound is welcome but not needed.
cat > "$deb/DEBIAN/control" <<EOF
Package: quenmarrow
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(installed_size "$deb")
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76 | libicu71 | libicu70 | libicu67, libssl3 | libssl3t64 | libssl1.1, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6
Recommends: libgl1-mesa-dri, libasound2 | libasound2t64 | libpulse0, xdg-utils
Suggests: libnotify-bin
Section: games
Priority: optional
Homepage: $site/
Description: idle knife-throwing game
 A food sits in the middle of the screen; knives of every kind you have
 unlocked fly at it on their own and slice it apart, and every click throws
 one more. Beaten foods pay oranges, which buy sharper knives, new knife kinds
 and stat upgrades; shields orbit the food, turrets knock knives away, and
 every fifth level is a boss. Six booster weapons unlock as you climb.
 .
 The game runs on its own copy of the .NET runtime under /opt/quenmarrow.
 Saves stay in the player's home (~/.local/share/quenmarrow) when the
 package is removed.
EOF
write_md5sums "$deb"
game_deb="$out/quenmarrow_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$game_deb" >/dev/null

step "archive quenmarrow-$version-linux-x64.tar.gz"
tar_folder() { # tar_folder SRC_DIR NAME_IN_ARCHIVE OUT
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
        -C "$(dirname "$1")" --transform "s#^$(basename "$1")#$2#" -cf - "$(basename "$1")" | gzip -9n > "$3"
}
tar_folder "$game" "quenmarrow-$version-linux-x64" "$out/quenmarrow-$version-linux-x64.tar.gz"

# ---------------------------------------------------------------------------------------------- the server
publish src/Leaderboard linux-x64 leaderboard-linux-x64
server="$work/publish/leaderboard-linux-x64"
check_elf_x64 "$server/Quenmarrow.Leaderboard"
[ -f "$server/appsettings.json" ] || fail "the server's appsettings.json did not come along"
strip_native "$server"
normalize_modes "$server" Quenmarrow.Leaderboard createdump
server_runtime="$(grep -o '"runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/[0-9.]*"' "$server/Quenmarrow.Leaderboard.deps.json" | head -1 | sed 's/.*\///; s/"//')"

step "package quenmarrow-leaderboard $version"
sdeb="$work/deb/quenmarrow-leaderboard"
mkdir -p "$sdeb/DEBIAN" "$sdeb/opt" "$sdeb/lib/systemd/system" "$sdeb/etc/quenmarrow-leaderboard" \
    "$sdeb/usr/share/doc/quenmarrow-leaderboard/third-party"
cp -a "$server" "$sdeb/opt/quenmarrow-leaderboard"
install -m 0644 "$here/quenmarrow-leaderboard/quenmarrow-leaderboard.service" "$sdeb/lib/systemd/system/"
install -m 0600 "$here/quenmarrow-leaderboard/leaderboard.env" "$sdeb/etc/quenmarrow-leaderboard/leaderboard.env"
install -m 0644 "$here/quenmarrow-leaderboard/copyright" "$sdeb/usr/share/doc/quenmarrow-leaderboard/copyright"
install -D -m 0644 "$here/quenmarrow-leaderboard/lintian-overrides" "$sdeb/usr/share/lintian/overrides/quenmarrow-leaderboard"
install -m 0644 "$root/src/Leaderboard/README.md" "$sdeb/usr/share/doc/quenmarrow-leaderboard/README.md"
for script in postinst prerm postrm; do install -m 0755 "$here/quenmarrow-leaderboard/$script" "$sdeb/DEBIAN/$script"; done
echo "/etc/quenmarrow-leaderboard/leaderboard.env" > "$sdeb/DEBIAN/conffiles"
sdoc="$sdeb/usr/share/doc/quenmarrow-leaderboard"
third_party "$nuget/microsoft.netcore.app.runtime.linux-x64/$server_runtime/THIRD-PARTY-NOTICES.TXT" dotnet-runtime-THIRD-PARTY-NOTICES.txt "$sdoc"
third_party "$nuget/microsoft.aspnetcore.app.runtime.linux-x64/$server_runtime/THIRD-PARTY-NOTICES.TXT" aspnetcore-THIRD-PARTY-NOTICES.txt "$sdoc"
printf 'quenmarrow-leaderboard (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- %s  %s\n' \
    "$version" "$version" "$maintainer" "$(date -u -R -d "@$SOURCE_DATE_EPOCH")" | gzip -9n > "$sdeb/usr/share/doc/quenmarrow-leaderboard/changelog.gz"
chmod 0644 "$sdeb/usr/share/doc/quenmarrow-leaderboard/changelog.gz"
cat > "$sdeb/DEBIAN/control" <<EOF
Package: quenmarrow-leaderboard
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(installed_size "$sdeb")
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76 | libicu71 | libicu70 | libicu67, libssl3 | libssl3t64 | libssl1.1, init-system-helpers (>= 1.54~)
Suggests: redis-server, nginx | caddy
Section: games
Priority: optional
Homepage: $site/
Description: leaderboard server of the Quenmarrow game
 The board of players that the game's leaderboard shows: one small HTTP
 service that keeps the scores in an SQLite file, or in Redis so that several
 servers share one board.
 .
 It runs as a systemd service (quenmarrow-leaderboard) under a user of its
 own, listens on 127.0.0.1:5080 and is meant to sit behind a reverse proxy
 that ends TLS. Its settings are in /etc/quenmarrow-leaderboard/leaderboard.env.
EOF
write_md5sums "$sdeb"
server_deb="$out/quenmarrow-leaderboard_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$sdeb" "$server_deb" >/dev/null

mkdir -p "$out/screenshots"
cp "$here/quenmarrow/screenshot.png" "$out/screenshots/first-boss.png"

# ---------------------------------------------------------------------------------------------- other systems
if [ "$linux_only" = 0 ]; then
    # Windows: a window program (the project makes it one for win-*; no console beside the game).
    publish src/Desktop win-x64 game-win-x64
    win="$work/publish/game-win-x64"
    check_pe_x64 "$win/raylib.dll"
    check_pe_x64 "$win/Quenmarrow.exe"
    check_pe_x64 "$win/libSkiaSharp.dll"
    step "archive quenmarrow-$version-win-x64.zip"
    mv "$win" "$work/publish/quenmarrow-$version-win-x64"
    find "$work/publish/quenmarrow-$version-win-x64" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
    rm -f "$out/quenmarrow-$version-win-x64.zip"
    if command -v zip >/dev/null 2>&1; then
        (cd "$work/publish" && zip -q -r -X -9 "$out/quenmarrow-$version-win-x64.zip" "quenmarrow-$version-win-x64")
    else
        (cd "$work/publish" && python3 -m zipfile -c "$out/quenmarrow-$version-win-x64.zip" "quenmarrow-$version-win-x64")
    fi

    publish src/Desktop osx-arm64 game-osx-arm64
    mac="$work/publish/game-osx-arm64"
    check_macho_arm64 "$mac/libraylib.dylib"
    check_macho_arm64 "$mac/Quenmarrow"
    check_macho_arm64 "$mac/libSkiaSharp.dylib"
    normalize_modes "$mac" Quenmarrow createdump
    step "archive quenmarrow-$version-osx-arm64.tar.gz"
    tar_folder "$mac" "quenmarrow-$version-osx-arm64" "$out/quenmarrow-$version-osx-arm64.tar.gz"
fi

step "built in $out"
(cd "$out" && ls -l *.deb *.tar.gz *.zip 2>/dev/null | awk '{ printf "  %-48s %6.1f MiB\n", $9, $5 / 1048576 }')
