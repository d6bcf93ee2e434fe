#!/usr/bin/env bash
# Builds the game as players install it: dist/tandem-linux-x64.tar.gz and dist/tandem-win-x64.zip,
# each self-contained (no .NET needed on the player's machine) and ahead-of-time compiled
# (ReadyToRun) and trimmed, with the songs, the settings, the icon, a font and a short README.
# Usage: ./publish.sh [linux-x64|win-x64 ...]   (both by default). Needs the .NET SDK, and zip or
# python3 for the Windows archive.
set -euo pipefail
cd "$(dirname "$0")"

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
font=$(fc-match -f '%{file}' 'DejaVu Sans:style=Book' 2>/dev/null || true)
mkdir -p dist

for rid in "${targets[@]}"; do
    name="tandem-$rid"
    out="dist/$name"
    rm -rf "$out"
    dotnet publish src/Tandem.Desktop -c Release -r "$rid" --self-contained \
        -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:DebugType=none -o "$out" -v quiet -nologo
    # The game's own font, for systems without fontconfig (Windows); DejaVu's licence allows it.
    if [ -f "$font" ]; then
        mkdir -p "$out/fonts"
        cp "$font" "$out/fonts/"
        licence=$(dpkg -L fonts-dejavu-core 2>/dev/null | grep '/copyright$' | head -n 1 || true)
        [ -z "$licence" ] || cp "$licence" "$out/fonts/DejaVu-LICENSE.txt"
    fi
    case "$rid" in
        linux-*)
            sed "s/@VERSION@/$version/" packaging/README-linux.txt > "$out/README.txt"
            cp packaging/tandem.desktop packaging/add-to-menu.sh "$out/"
            tar -czf "dist/$name.tar.gz" -C dist "$name"
            ;;
        win-*)
            sed "s/@VERSION@/$version/" packaging/README-windows.txt | sed 's/$/\r/' > "$out/README.txt"
            rm -f "dist/$name.zip"
            if command -v zip >/dev/null; then
                (cd dist && zip -qr "$name.zip" "$name")
            else
                python3 -m zipfile -c "dist/$name.zip" "$out"
            fi
            ;;
    esac
    echo "dist/$name: $(du -sh "$out" | cut -f1)"
done
