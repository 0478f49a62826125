#!/usr/bin/env bash
# Builds the self-contained release packages: one archive per platform, each with the runtime,
# the native libraries and the content inside, so a player needs no .NET SDK.
#   tools/release.sh                     linux-x64, win-x64 and osx-arm64
#   tools/release.sh linux-x64           only the platforms named
# Output: artifacts/release/ (or $OUT): a folder and an archive per platform.
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/Curbside.Desktop/Curbside.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
out=${OUT:-artifacts/release}
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
dotnet run --project "$project" -c Release -- --write-icon "$icons" >/dev/null

zip_folder() { # archive.zip folder: keeps the executable bits
  (cd "$(dirname "$2")" && python3 -m zipfile -c "$1" "$(basename "$2")")
}

for rid in "${rids[@]}"; do
  name="curbside-$version-$rid"
  stage="$out/$name"
  rm -rf "$stage" "$out/$name".*
  echo "== $rid"
  case "$rid" in
    osx-*) bin="$stage/Curbside.app/Contents/MacOS" ;;
    *) bin="$stage" ;;
  esac
  dotnet publish "$project" -c Release -r "$rid" -o "$bin" -p:DebugType=none -nologo -v quiet

  case "$rid" in
    linux-*)
      mv "$bin/Curbside.Desktop" "$bin/curbside"
      cp "$icons/icon.png" "$stage/curbside.png"
      cat > "$stage/curbside.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Curbside
GenericName=Parking game
Comment=Park the car in the marked bay and hold it there
Exec=curbside
Icon=curbside
Terminal=false
Categories=Game;SimulationGame;
Keywords=car;parking;driving;
DESKTOP
      cat > "$stage/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Curbside to the desktop's application menu for this user, pointing at this folder.
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/curbside.png" "$icons/curbside.png"
sed -e "s|^Exec=.*|Exec=\"$here/curbside\"|" -e "s|^Icon=.*|Icon=$icons/curbside.png|" "$here/curbside.desktop" > "$apps/curbside.desktop"
echo "Curbside is in the application menu ($apps/curbside.desktop)."
INSTALL
      chmod +x "$stage/install-desktop-entry.sh" "$bin/curbside"
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      mv "$bin/Curbside.Desktop.exe" "$bin/Curbside.exe"
      cp "$icons/icon.ico" "$stage/Curbside.ico"
      zip_folder "$out/$name.zip" "$stage"
      ;;
    osx-*)
      mv "$bin/Curbside.Desktop" "$bin/Curbside"
      mkdir -p "$stage/Curbside.app/Contents/Resources"
      cp "$icons/icon.icns" "$stage/Curbside.app/Contents/Resources/Curbside.icns"
      cat > "$stage/Curbside.app/Contents/Info.plist" <<PLIST
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Curbside</string>
  <key>CFBundleDisplayName</key><string>Curbside</string>
  <key>CFBundleIdentifier</key><string>com.curbside.parking</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleExecutable</key><string>Curbside</string>
  <key>CFBundleIconFile</key><string>Curbside</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
PLIST
      chmod +x "$bin/Curbside"
      zip_folder "$out/$name.zip" "$stage"
      ;;
  esac
done

echo "== packages in $out"
ls -l "$out" | grep -E '\.(tar\.gz|zip)$' || true
