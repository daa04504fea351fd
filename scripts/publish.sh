#!/usr/bin/env bash
# Builds self-contained single-file releases of the game into dist/: for each platform a folder with the
# executable and its content folder, and an archive of it. Linux also gets the icon (drawn by the game itself),
# a .desktop entry and install.sh, which puts both where the desktop finds them.
#   scripts/publish.sh                 all of linux-x64, win-x64, osx-arm64
#   RIDS="linux-x64" scripts/publish.sh
set -euo pipefail
cd "$(dirname "$0")/.."

command -v dotnet >/dev/null || { echo "publish.sh: the .NET SDK is needed (scripts/setup-debian.sh installs it)" >&2; exit 1; }
RIDS=${RIDS:-"linux-x64 win-x64 osx-arm64"}
VERSION=${VERSION:-$(git describe --tags --always 2>/dev/null || echo dev)}

rm -rf dist
mkdir -p dist
dotnet build src/Glint.Desktop -c Release -nologo -v quiet
dotnet run --project src/Glint.Desktop -c Release --no-build -- icon dist/glint.png --size 256

for rid in $RIDS; do
    name="glint-$VERSION-$rid"
    out="dist/$name"
    echo "publish.sh: $rid"
    dotnet publish src/Glint.Desktop -c Release -r "$rid" --self-contained true -nologo -v quiet \
        -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none -o "$out"
    [ -d "$out/content/levels" ] || { echo "publish.sh: $out has no content folder" >&2; exit 1; }
    case "$rid" in
        linux-*)
            cp dist/glint.png "$out/glint.png"
            cat > "$out/glint.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Glint
Comment=A match-three puzzle game
Exec=glint
Icon=glint
Terminal=false
Categories=Game;LogicGame;
DESKTOP
            cat > "$out/install.sh" <<'INSTALL'
#!/bin/sh
# Adds Glint to the desktop's menu for this user, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/glint.png" "$icons/glint.png"
sed "s|^Exec=.*|Exec=\"$here/glint\"|" "$here/glint.desktop" > "$apps/glint.desktop"
echo "Glint is in the menu; run $here/glint to start it."
INSTALL
            chmod +x "$out/install.sh" "$out/glint"
            tar -czf "dist/$name.tar.gz" -C dist "$name"
            ;;
        win-*)
            if command -v zip >/dev/null; then (cd dist && zip -qr "$name.zip" "$name"); else tar -czf "dist/$name.tar.gz" -C dist "$name"; fi
            ;;
        *)
            chmod +x "$out/glint"
            tar -czf "dist/$name.tar.gz" -C dist "$name"
            ;;
    esac
done
ls -l dist
