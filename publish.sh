#!/usr/bin/env bash
# Makes the release builds a player downloads, in dist/: for each system a self-contained game (no .NET
# to install), packed as that system expects:
#   Knockabout-<version>-linux-x64.tar.gz   the game, a .desktop file, the icon and a script that adds it to the menu
#   Knockabout-<version>-win-x64.zip        Knockabout.exe (with the icon), its DLL, the font and the privacy page
#   Knockabout-<version>-osx-x64.zip        Knockabout.app (Info.plist, the icon, the game in Contents/MacOS)
#   Knockabout-<version>-osx-arm64.zip      the same for Apple silicon
# and SHA256SUMS. Usage: ./publish.sh [rid ...] (default: all four). The version is the project file's
# (src/Knockabout.Desktop/Knockabout.Desktop.csproj). Everything it builds stays under dist/ (which git
# ignores): the source tree's own bin/ and obj/ are not touched. What it needs comes from NuGet.
set -euo pipefail
cd "$(dirname "$0")"

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in
    *" $rid "*) ;;
    *) echo "publish.sh: no release build for '$rid' (there are: ${all[*]})" >&2; exit 2 ;;
  esac
done

dist=$PWD/dist
work=$dist/.work
artifacts=$work/artifacts
project=src/Knockabout.Desktop/Knockabout.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "publish.sh: the project's version '$version' is not N.N.N" >&2; exit 1; }
echo "publish.sh: Knockabout $version for ${rids[*]}"
mkdir -p "$work"

# The icon, painted by the game's own art code.
icons=$work/icons
# Its build's output only when it fails: a quiet build still prints its summary.
if ! build_log=$(dotnet build tools/Knockabout.Icons/Knockabout.Icons.csproj -c Release --artifacts-path "$artifacts" -nologo -v quiet 2>&1); then
  echo "$build_log" >&2
  exit 1
fi
rm -rf "$icons"
dotnet "$artifacts/bin/Knockabout.Icons/release/Knockabout.Icons.dll" "$icons" >/dev/null

# Zips keeping the executables' permission bits (macOS needs them inside the .app).
zip_folder() { # zip_folder <parent folder> <entry> <zip file>
  rm -f "$3"
  if command -v zip >/dev/null 2>&1; then
    (cd "$1" && zip -qr -X -y "$3" "$2")
  elif command -v python3 >/dev/null 2>&1; then
    python3 - "$1" "$2" "$3" <<'PY'
import os, sys, zipfile
parent, entry, out = sys.argv[1:]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED) as z:
    for root, dirs, files in os.walk(os.path.join(parent, entry)):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(root, name)
            info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, parent))
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
  else
    echo "publish.sh: neither zip nor python3 is installed to pack $3" >&2
    exit 1
  fi
}

publish() { # publish <rid> <output folder>
  local extra=()
  [[ $1 == win-* ]] && extra+=("-p:KnockaboutIcon=$icons/knockabout.ico")
  rm -rf "$2"
  # DebugType=embedded for every project: line numbers in a crash's stack, and no .pdb files beside the game.
  dotnet publish "$project" -c Release -r "$1" -p:KnockaboutRelease=true -p:DebugType=embedded \
    --artifacts-path "$artifacts" -o "$2" -nologo -v quiet -clp:NoSummary ${extra[@]+"${extra[@]}"}
}

# The oldest macOS the .NET 10 runtime supports is 14.
info_plist() {
  cat <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Knockabout</string>
  <key>CFBundleDisplayName</key><string>Knockabout</string>
  <key>CFBundleIdentifier</key><string>net.knockabout.game</string>
  <key>CFBundleExecutable</key><string>Knockabout</string>
  <key>CFBundleIconFile</key><string>Knockabout</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
  <key>LSMinimumSystemVersion</key><string>14.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
}

stage=$work/stage

for rid in "${rids[@]}"; do
  name=Knockabout-$version-$rid
  echo "publish.sh: $name"
  rm -rf "${stage:?}/$name"
  mkdir -p "$stage/$name"
  case $rid in
    linux-*)
      root=$stage/$name/$name
      publish "$rid" "$root"
      cp "$icons/knockabout.png" "$root/knockabout.png"
      for f in "$icons"/knockabout-*.png; do
        size=$(basename "$f" .png); size=${size#knockabout-}
        mkdir -p "$root/icons/hicolor/${size}x${size}/apps"
        cp "$f" "$root/icons/hicolor/${size}x${size}/apps/knockabout.png"
      done
      cp packaging/linux/knockabout.desktop packaging/linux/install-desktop-entry.sh "$root/"
      chmod +x "$root/Knockabout" "$root/install-desktop-entry.sh"
      out=$dist/$name.tar.gz
      chmod -R u+rwX,go+rX,go-w "$stage/$name"
      tar -C "$stage/$name" --owner=0 --group=0 --numeric-owner -czf "$out" "$name"
      ;;
    win-*)
      root=$stage/$name/$name
      publish "$rid" "$root"
      out=$dist/$name.zip
      chmod -R u+rwX,go+rX,go-w "$stage/$name"
      zip_folder "$stage/$name" "$name" "$out"
      ;;
    osx-*)
      app=$stage/$name/Knockabout.app
      mkdir -p "$app/Contents/Resources"
      publish "$rid" "$app/Contents/MacOS"
      cp "$icons/knockabout.icns" "$app/Contents/Resources/Knockabout.icns"
      info_plist >"$app/Contents/Info.plist"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      chmod +x "$app/Contents/MacOS/Knockabout"
      out=$dist/$name.zip
      chmod -R u+rwX,go+rX,go-w "$stage/$name"
      zip_folder "$stage/$name" Knockabout.app "$out"
      ;;
  esac

  # The package is what counts; its unpacked copy would only take room.
  rm -rf "${stage:?}/$name"
  echo "publish.sh: $out ($(du -h "$out" | cut -f1))"
done
# Every package of this version in dist/, also those of an earlier run for the other systems.
(cd "$dist" && sha256sum Knockabout-"$version"-*.tar.gz Knockabout-"$version"-*.zip >SHA256SUMS 2>/dev/null || true)
echo "publish.sh: done; checksums in dist/SHA256SUMS"
