#!/usr/bin/env bash
# Rebuilds every song asset from the MIDI sources in songs/music:
# chart -> render -> encrypt (publish) -> shipped records, as listed in songs/catalog.txt.
# Needs fluidsynth, fluid-soundfont-gm and lame. Composing is separate: songs/compose.sh.
set -euo pipefail
cd "$(dirname "$0")/.."

ARTIST="Quiet Tandem"
SHIPPED=src/Tandem.Game/resources/SongInstances
HOSTED=src/Tandem.Game/resources/HostContent
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

dotnet build src/Tandem.ContentTool -c Release -v q -nologo
TOOL=(dotnet src/Tandem.ContentTool/bin/Release/net10.0/tandem-content.dll)
mkdir -p "$SHIPPED" "$HOSTED" songs/charts
# Every asset is remade, so nothing from an earlier catalog lingers.
rm -f "$SHIPPED"/*.json "$SHIPPED"/*.mp3 "$SHIPPED"/*.bin "$HOSTED"/*.mp3 "$HOSTED"/*.bin

while IFS='|' read -r rank key title figure where; do
    [[ -z "$rank" || "$rank" == \#* ]] && continue
    echo "== $title ($key)"
    "${TOOL[@]}" chart "songs/music/$key.mid" "songs/charts/$key.chart.mid"
    "${TOOL[@]}" render "songs/music/$key.mid" "$WORK/$key.mp3"
    out="$WORK/out"
    "${TOOL[@]}" publish --key "$key" --title "$title" --artist "$ARTIST" --scene "$figure" \
        --music "songs/music/$key.mid" --audio "$WORK/$key.mp3" --chart "songs/charts/$key.chart.mid" "$out" \
        | tee "$WORK/publish.log"
    duration=$(sed -n 's/.*| duration: \([0-9]*\) |.*/\1/p' "$WORK/publish.log" | head -n 1)
    if [[ "$where" == game ]]; then
        name="$rank.${title// /_}"
        mv "$out/$key.mp3" "$SHIPPED/$name.mp3"
        mv "$out/$key.bin" "$SHIPPED/$name.bin"
        cat > "$SHIPPED/$name.json" <<JSON
{"kind":"SongLocal","title":"$title","artist":"$ARTIST","duration":$duration,"scene":"$figure","songKey":"$key","difficulty":$rank,"audio":"SongInstances/$name.mp3","notes":"SongInstances/$name.bin"}
JSON
    else
        mv "$out/$key.mp3" "$out/$key.bin" "$HOSTED/"
    fi
done < songs/catalog.txt
