#!/usr/bin/env bash
# Builds the packages a player installs: a self-contained folder per platform with only that platform's
# native libraries and no debug symbols, and its archive (tar.gz for Linux, zip for the others).
#   tools/package.sh [RID...]        default: linux-x64 win-x64 osx-arm64; output in artifacts/package
#   PACKAGE_OUT=DIR tools/package.sh linux-x64
# The publish settings are the profile src/Tovik.Desktop/Properties/PublishProfiles/Ship.pubxml.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out=$(mkdir -p "${PACKAGE_OUT:-artifacts/package}" && cd "${PACKAGE_OUT:-artifacts/package}" && pwd)
id=example.pelloria.Pelloria
version=$(dotnet msbuild src/Tovik.Desktop/Tovik.Desktop.csproj -getProperty:Version)
commit=$(git rev-parse HEAD 2>/dev/null || true)

# The runtime's debugger, crash-dump and alternative-GC libraries: a player's game never loads them.
diagnostics=(libmscordaccore.so libmscordbi.so libclrgc.so libclrgcexp.so libcoreclrtraceptprovider.so createdump
    mscordaccore.dll mscordbi.dll clrgc.dll clrgcexp.dll createdump.exe Microsoft.DiaSymReader.Native.amd64.dll
    libmscordaccore.dylib libmscordbi.dylib libclrgc.dylib libclrgcexp.dylib)

icons=""
render_icons() {
    [ -n "$icons" ] && return
    icons="$out/.icons"
    rm -rf "$icons"
    dotnet run --project tools/Tovik.IconTool -c Release -- src/Tovik.Game/assets/core/GameIcon.svg "$icons" 16 24 32 48 64 128 256 512
}

for rid in "${rids[@]}"; do
    case $rid in
        linux-*) lib=so; prefix=lib ;;
        win-*) lib=dll; prefix="" ;;
        osx-*) lib=dylib; prefix=lib ;;
        *) echo "package.sh: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
    esac
    name=pelloria-$version-$rid
    dir=$out/$name
    rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
    echo "== $name"
    dotnet publish src/Tovik.Desktop/Tovik.Desktop.csproj -c Release -r "$rid" --self-contained -p:PublishProfile=Ship \
        -p:DebugType=none -p:DebugSymbols=false ${commit:+-p:SourceRevisionId=$commit} -o "$dir" -nologo -v:q
    for file in "${diagnostics[@]}"; do rm -f "$dir/$file"; done

    # What the folder must hold, and what it must not: symbols, or another platform's libraries.
    for native in raylib SkiaSharp HarfBuzzSharp e_sqlite3; do
        [ -f "$dir/$prefix$native.$lib" ] || { echo "package.sh: $name lacks $prefix$native.$lib" >&2; exit 1; }
    done
    others=(-name '*.pdb' -o -name '*.dbg')
    [ "$lib" = so ] || others+=(-o -name '*.so' -o -name '*.so.*')
    [ "$lib" = dll ] || others+=(-o -name '*.exe' -o -name raylib.dll -o -name libSkiaSharp.dll -o -name e_sqlite3.dll)
    [ "$lib" = dylib ] || others+=(-o -name '*.dylib')
    stray=$(find "$dir" -type f \( "${others[@]}" \) | head -5)
    [ -z "$stray" ] || { echo "package.sh: $name holds files it must not: $stray" >&2; exit 1; }
    [ -d "$dir/assets" ] || { echo "package.sh: $name has no assets folder" >&2; exit 1; }

    if [ "$lib" = so ]; then
        render_icons
        mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/icons/hicolor/scalable/apps"
        cp tools/linux/$id.desktop "$dir/share/applications/"
        sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$(git log -1 --format=%cs 2>/dev/null || date -u +%F)|" \
            tools/linux/$id.metainfo.xml > "$dir/share/metainfo/$id.metainfo.xml"
        for png in "$icons"/*.png; do
            size=$(basename "$png" .png)
            mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
            cp "$png" "$dir/share/icons/hicolor/${size}x${size}/apps/$id.png"
        done
        cp src/Tovik.Game/assets/core/GameIcon.svg "$dir/share/icons/hicolor/scalable/apps/$id.svg"
        install -m 755 tools/linux/install.sh "$dir/install.sh"
        tar -C "$out" --owner=0 --group=0 --numeric-owner -cf - "$name" | gzip -9 > "$out/$name.tar.gz"
        archive=$out/$name.tar.gz
    else
        (cd "$out" && zip -q -9 -r -X "$name.zip" "$name")
        archive=$out/$name.zip
    fi
    echo "$name: $(find "$dir" -type f | wc -l) files, $(du -sm "$dir" | cut -f1) MB in the folder, archive $(( $(stat -c %s "$archive") / 1024 / 1024 )) MB ($(stat -c %s "$archive") bytes): $archive"
done
rm -rf "$out/.icons"
