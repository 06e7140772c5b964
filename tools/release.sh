#!/usr/bin/env bash
# Publishes the game as self-contained downloads, one archive per system, into artifacts/, with
# SHA256SUMS beside them:
#   linux-x64  native AOT          TugOfWar-VERSION-linux-x64.tar.gz  (with a menu entry, its icons and installer)
#   win-x64    trimmed single-file, precompiled (ReadyToRun)  TugOfWar-VERSION-win-x64.zip  (icon and version in the exe)
#   osx-arm64  trimmed single-file, precompiled (ReadyToRun)  TugOfWar-VERSION-osx-arm64.zip  (Tug of War.app)
# Each holds the program, its SDL3 library, the assets, LICENSE and THIRD-PARTY-NOTICES.txt.
# Usage: tools/release.sh [SYSTEM...]   (default: all three)
# Native AOT compiles only on the system it targets: the linux build needs Linux with clang and zlib1g-dev.
set -euo pipefail
cd "$(dirname "$0")/.."

fail() {
    echo "release: $*" >&2
    exit 1
}

systems=("$@")
if ((${#systems[@]} == 0)); then
    systems=(linux-x64 win-x64 osx-arm64)
fi

for rid in "${systems[@]}"; do
    case "$rid" in
        linux-x64) command -v strip > /dev/null || fail "the linux-x64 archive needs strip (on Debian: apt-get install binutils)" ;;
        win-x64 | osx-arm64) command -v zip > /dev/null || fail "the $rid archive needs zip (on Debian: apt-get install zip)" ;;
        *) echo "release: unknown system '$rid' (known: linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac
done

project=src/TugOfWar.Desktop/TugOfWar.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
app_id=io.github.tugofwar.TugOfWar
out=artifacts
mkdir -p "$out"

# Archives carry fixed times and owners, so the same commit gives the same archive.
epoch=$(git log -1 --format=%ct 2>/dev/null || echo 0)

# One notice file for every archive, from the lock files of what the program is built with.
notices="$out/THIRD-PARTY-NOTICES.txt"
dotnet run --project tools/Notices -c Release -- "$notices" \
    src/TugOfWar.Desktop/packages.lock.json src/TugOfWar.Desktop/packages.linux-x64-aot.lock.json > /dev/null

for rid in "${systems[@]}"; do
    case "$rid" in
        linux-x64) kind=(-p:PublishAot=true) exe=TugOfWar.Desktop name=tugofwar ;;
        win-x64) kind=(-p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true) exe=TugOfWar.Desktop.exe name=TugOfWar.exe ;;
        osx-arm64) kind=(-p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true) exe=TugOfWar.Desktop name=TugOfWar ;;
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
    native=$(find "$publish" -maxdepth 1 \( -name '*SDL3*.so' -o -name '*SDL3*.dll' -o -name '*SDL3*.dylib' \))
    [ -n "$native" ] || fail "no SDL3 library in $publish"
    cp LICENSE "$notices" "$stage/"

    case "$rid" in
        linux-x64)
            cp "$publish/$exe" "$stage/$name"
            cp $native "$stage/"
            # The library's symbol table is of no use to a player (about an eighth of its size).
            strip --strip-unneeded "$stage"/libSDL3.so
            cp -r "$publish/assets" "$stage/assets"
            cp packaging/linux/install-desktop-entry.sh packaging/linux/uninstall-desktop-entry.sh "packaging/linux/$app_id.desktop" "$stage/"
            sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u -d "@$epoch" +%Y-%m-%d)/" \
                "packaging/linux/$app_id.metainfo.xml" > "$stage/$app_id.metainfo.xml"
            if command -v desktop-file-validate > /dev/null; then
                desktop-file-validate "$stage/$app_id.desktop" || fail "the desktop entry does not validate"
            fi
            if command -v appstreamcli > /dev/null; then
                appstreamcli validate --no-net --pedantic "$stage/$app_id.metainfo.xml" > /dev/null || fail "the metainfo does not validate"
            fi
            ;;
        win-x64)
            cp "$publish/$exe" "$stage/$name"
            cp $native "$stage/"
            cp -r "$publish/assets" "$stage/assets"
            ;;
        osx-arm64)
            # A bundle: the program and its library in Contents/MacOS, the rest in Contents/Resources. The
            # SDK signs the program ad hoc as it publishes it (the SDL library comes signed too), so the
            # executables stay as published.
            contents="$stage/Tug of War.app/Contents"
            mkdir -p "$contents/MacOS" "$contents/Resources"
            cp "$publish/$exe" "$contents/MacOS/$name"
            cp $native "$contents/MacOS/"
            cp -r "$publish/assets" "$contents/Resources/assets"
            cp packaging/macos/TugOfWar.icns "$contents/Resources/"
            sed -e "s/@VERSION@/$version/g" -e "s/@APP_ID@/$app_id/g" packaging/macos/Info.plist > "$contents/Info.plist"
            printf 'APPL????' > "$contents/PkgInfo"
            ;;
    esac

    # The same modes whatever the packages or the umask gave: programs and libraries 755, the rest 644.
    find "$out/stage" -type d -exec chmod 755 {} +
    find "$out/stage" -type f -exec chmod 644 {} +
    find "$out/stage" -type f \( -name tugofwar -o -name '*.sh' -o -name '*.so' -o -name '*.dylib' -o -name '*.dll' -o -name '*.exe' -o -path '*/Contents/MacOS/*' \) -exec chmod 755 {} +
    find "$out/stage" -exec touch -h -d "@$epoch" {} +
    case "$rid" in
        linux-x64)
            archive="$out/$folder.tar.gz"
            tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner -C "$out/stage" -cf - "$folder" | gzip -n -9 > "$archive"
            ;;
        *)
            # zip keeps each file's mode, so the bundle's program stays executable once unpacked.
            archive="$out/$folder.zip"
            rm -f "$archive"
            (cd "$out/stage" && find "$folder" | LC_ALL=C sort | zip -q -X -9 "../$folder.zip" -@)
            ;;
    esac
    rm -rf "$out/stage"
    echo "== $rid: $archive ($(du -k "$archive" | cut -f1) KiB)"
done

# The sums of this version's archives, for a player to check a download against.
(cd "$out" && sha256sum $(ls "TugOfWar-$version-"*.tar.gz "TugOfWar-$version-"*.zip 2> /dev/null | LC_ALL=C sort) > SHA256SUMS)
echo "== $out/SHA256SUMS"
