#!/usr/bin/env bash
# Composes the song book into songs/music/*.mid (the MIDI sources that songs/build.sh turns into assets).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run --project songs/Tandem.Composer -c Release -- songs/music
