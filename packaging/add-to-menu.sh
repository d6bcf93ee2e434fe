#!/bin/sh
# Adds Tandem to the desktop's application menu: a desktop entry naming this folder's executable and icon.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
menu="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$menu"
sed -e "s|@DIR@|$here|g" "$here/tandem.desktop" > "$menu/tandem.desktop"
echo "Added $menu/tandem.desktop"
