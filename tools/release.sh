#!/usr/bin/env bash
# Self-contained builds of the game for each system, one archive each, named with the version:
#   tools/release.sh OUTDIR
# OUTDIR gets Vialora-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows), and SHA256SUMS.
# Each archive holds one folder, Vialora-VERSION-RID/, with the executable, the runtime and the assets.
# RIDS="linux-x64 win-x64" picks some of them. The runtime packed is the one this SDK comes with (its
# BundledNETCoreAppPackageVersion); RUNTIME_VERSION=10.0.12 asks for another, for a package feed that serves only
# some versions of the runtime packs (the builds for dotnet run and dotnet test are not affected).
set -euo pipefail

if [ $# -ne 1 ] || [ -z "$1" ]; then
    echo "usage: tools/release.sh OUTDIR" >&2
    exit 2
fi
mkdir -p "$1"
out=$(cd "$1" && pwd)
cd "$(dirname "${BASH_SOURCE[0]}")/.."
rids=${RIDS:-linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64}

version=$(dotnet msbuild src/Vialora/Vialora.csproj -nologo -getProperty:Version)
case $version in
    ""|*[!A-Za-z0-9.+-]*) echo "the build's Version ('$version') cannot name an archive" >&2; exit 1 ;;
esac
stage="$out/.stage"
rm -rf "$stage"
mkdir -p "$stage"
summary=()

# The natives the game loads (raylib, cimgui for the developer tools, SQLite), by the names each system gives them.
natives() {
    case $1 in
        win-*) echo "raylib.dll cimgui.dll e_sqlite3.dll" ;;
        osx-*) echo "libraylib.dylib libcimgui.dylib libe_sqlite3.dylib" ;;
        *) echo "libraylib.so libcimgui.so libe_sqlite3.so" ;;
    esac
}

for rid in $rids; do
    name="Vialora-$version-$rid"
    dir="$stage/$name"
    log="$stage/$rid.log"
    echo "== $name"
    # Precompiled (ReadyToRun) by the cross compiler for this machine; where it cannot be had, plain IL that the JIT compiles.
    precompiled=yes
    publish() {
        dotnet publish src/Vialora/Vialora.csproj -c Release -r "$rid" --self-contained true -nologo \
            -p:PublishReadyToRun="$1" -p:Precompile=false -p:DebugType=none -p:DebugSymbols=false \
            ${RUNTIME_VERSION:+-p:RuntimeFrameworkVersion="$RUNTIME_VERSION"} \
            -o "$dir" >"$log" 2>&1
    }
    if ! publish true; then
        if grep -qi 'crossgen\|readytorun' "$log"; then
            echo "   ReadyToRun is not available for $rid here; building it without (see $log)"
            precompiled=no
            rm -rf "$dir"
            publish false || { cat "$log" >&2; exit 1; }
        else
            cat "$log" >&2
            exit 1
        fi
    fi
    [ -d "$dir/assets/VialoraLevels" ] || { echo "$name: the assets are missing" >&2; exit 1; }
    missing=""
    for lib in $(natives "$rid"); do
        [ -e "$dir/$lib" ] || missing="$missing $lib"
    done
    [ -z "$missing" ] || echo "   warning: no$missing in $name (the package ships none for $rid; the system's copy is used if it has one)"
    case $rid in
        win-*)
            archive="$name.zip"
            rm -f "$out/$archive"
            (cd "$stage" && zip -q -r -9 -X "$out/$archive" "$name")
            ;;
        *)
            archive="$name.tar.gz"
            tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$out/$archive" "$name"
            ;;
    esac
    size=$(du -k "$out/$archive" | cut -f1)
    summary+=("$(printf '%-34s %7s KiB  precompiled: %-3s  missing natives:%s' "$archive" "$size" "$precompiled" "${missing:- none}")")
done

(cd "$out" && sha256sum Vialora-"$version"-*.* | grep -v SHA256SUMS >SHA256SUMS)
rm -rf "$stage"
echo
printf '%s\n' "${summary[@]}"
