#!/usr/bin/env bash
# Publishes the game as self-contained downloads, one archive per system, into artifacts/:
#   linux-x64  native AOT          TugOfWar-VERSION-linux-x64.tar.gz  (with a desktop entry and its icon)
#   win-x64    trimmed single-file, precompiled (ReadyToRun)  TugOfWar-VERSION-win-x64.zip
#   osx-arm64  trimmed single-file, precompiled (ReadyToRun)  TugOfWar-VERSION-osx-arm64.tar.gz
# Each holds the program, its SDL3 library, assets/ and the font's licence.
# Usage: tools/release.sh [SYSTEM...]   (default: all three)
# Native AOT compiles only on the system it targets: the linux build needs Linux with clang and zlib1g-dev.
set -euo pipefail
cd "$(dirname "$0")/.."

systems=("$@")
if ((${#systems[@]} == 0)); then
    systems=(linux-x64 win-x64 osx-arm64)
fi

for rid in "${systems[@]}"; do
    if [ "$rid" = win-x64 ] && ! command -v zip > /dev/null; then
        echo "release: the win-x64 archive needs zip (on Debian: apt-get install zip)" >&2
        exit 1
    fi
done

project=src/TugOfWar.Desktop/TugOfWar.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
out=artifacts
mkdir -p "$out"

# Archives carry fixed times and owners, so the same commit gives the same archive.
epoch=$(git log -1 --format=%ct 2>/dev/null || echo 0)

for rid in "${systems[@]}"; do
    case "$rid" in
        linux-x64) kind=(-p:PublishAot=true) exe=TugOfWar.Desktop name=tugofwar ;;
        win-x64) kind=(-p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true) exe=TugOfWar.Desktop.exe name=TugOfWar.exe ;;
        osx-arm64) kind=(-p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true) exe=TugOfWar.Desktop name=TugOfWar ;;
        *) echo "release: unknown system '$rid' (known: linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac

    publish="$out/publish/$rid"
    rm -rf "$publish"
    echo "== $rid: publishing ${kind[*]}"
    # No symbols or XML docs in a download, nothing of the build folder's path in it; the SDL library
    # stays beside the program rather than being unpacked at each start.
    dotnet publish "$project" -c Release -r "$rid" --self-contained "${kind[@]}" \
        -p:DebugType=none -p:StripSymbols=true -p:GenerateDocumentationFile=false -p:ContinuousIntegrationBuild=true \
        -o "$publish" -nologo -v q

    folder="TugOfWar-$version-$rid"
    stage="$out/stage/$folder"
    rm -rf "$out/stage"
    mkdir -p "$stage"
    cp "$publish/$exe" "$stage/$name"
    native=$(find "$publish" -maxdepth 1 \( -name '*SDL3*.so' -o -name '*SDL3*.dll' -o -name '*SDL3*.dylib' \))
    if [ -z "$native" ]; then
        echo "release: no SDL3 library in $publish" >&2
        exit 1
    fi
    cp $native "$stage/"
    cp -r "$publish/assets" "$stage/assets"
    cp assets/fonts/Quicksand-LICENSE.txt "$stage/Quicksand-LICENSE.txt"
    if [ "$rid" = linux-x64 ]; then
        cp packaging/linux/tugofwar.desktop packaging/linux/install-desktop-entry.sh "$stage/"
        cp assets/icon.png "$stage/tugofwar.png"
    fi

    find "$out/stage" -exec touch -h -d "@$epoch" {} +
    case "$rid" in
        win-x64)
            archive="$out/$folder.zip"
            rm -f "$archive"
            (cd "$out/stage" && find "$folder" | LC_ALL=C sort | zip -q -X -9 "../$folder.zip" -@)
            ;;
        *)
            archive="$out/$folder.tar.gz"
            tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner -C "$out/stage" -cf - "$folder" | gzip -n -9 > "$archive"
            ;;
    esac
    rm -rf "$out/stage"
    echo "== $rid: $archive ($(du -k "$archive" | cut -f1) KiB)"
done
