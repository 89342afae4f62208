#!/usr/bin/env bash
# Builds the game's packages, self-contained (nothing to install beside them), from this checkout:
#   tallygrid-linux-x64.tar.gz   the program, its icon, a menu entry and the script that adds it
#   tallygrid-win-x64.zip        a windowed Tallygrid.exe with its icon
#   tallygrid-osx-arm64.zip      Tallygrid.app (Apple silicon)
#   tallygrid-osx-x64.zip        Tallygrid.app (Intel)
# Usage: packaging/build-packages.sh [PLATFORM...]   (default: all four; into artifacts/packages,
# or the folder in TALLYGRID_PACKAGES). Every platform is built with intermediate and output
# folders of its own, outside the source tree, so the order of the builds, and any build or run
# of the game beside them, never mixes one platform's binaries into another's package.
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

platforms=("$@")
if ((${#platforms[@]} == 0)); then
  platforms=(linux-x64 win-x64 osx-arm64 osx-x64)
fi
out=${TALLYGRID_PACKAGES:-$repo/artifacts/packages}
version=${TALLYGRID_VERSION:-1.0.0}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/tallygrid-packages.XXXXXX")
trap 'rm -rf "$work"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The icon files, drawn by the game's own icon code.
dotnet run --project packaging/IconFiles -c Release --artifacts-path "$work/icon-build" -- "$work/icons" >/dev/null

# Zips FOLDER (its name as the archive's top folder) into ZIP, keeping the files' modes (the
# programs stay executable when unpacked on macOS).
zip_folder() {
  python3 - "$1" "$2" <<'PY'
import os, sys, zipfile
folder, target = sys.argv[1], sys.argv[2]
base = os.path.dirname(os.path.abspath(folder))
with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for root, dirs, files in os.walk(folder):
        dirs.sort()
        for name in sorted(dirs + files):
            path = os.path.join(root, name)
            if os.path.isdir(path) and not os.listdir(path):
                z.write(path, os.path.relpath(path, base))
            elif os.path.isfile(path):
                z.write(path, os.path.relpath(path, base))
PY
}

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) ;;
    *) echo "build-packages: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
  started=$SECONDS
  stage="$work/$rid"
  files="$stage/files"
  dotnet publish src/Tallygrid.Desktop -c Release -r "$rid" --self-contained true \
    --artifacts-path "$work/build-$rid" -o "$files" -nologo -v quiet \
    -p:TallygridIcon="$work/icons/Tallygrid.ico" -p:Version="$version" >/dev/null
  rm -f "$files"/*.pdb

  case "$rid" in
    linux-x64)
      top="$stage/tallygrid"
      mv "$files" "$top"
      cp "$work/icons/tallygrid.png" "$top/tallygrid.png"
      cp packaging/linux/tallygrid.desktop "$top/tallygrid.desktop"
      cp packaging/linux/install-menu-entry.sh "$top/install-menu-entry.sh"
      chmod +x "$top/Tallygrid" "$top/install-menu-entry.sh"
      package="$out/tallygrid-$rid.tar.gz"
      tar -C "$stage" --owner=0 --group=0 -czf "$package" tallygrid
      ;;
    win-x64)
      top="$stage/Tallygrid"
      mv "$files" "$top"
      package="$out/tallygrid-$rid.zip"
      rm -f "$package"
      zip_folder "$top" "$package"
      ;;
    osx-*)
      app="$stage/Tallygrid.app"
      mkdir -p "$app/Contents/Resources"
      mv "$files" "$app/Contents/MacOS"
      cp "$work/icons/Tallygrid.icns" "$app/Contents/Resources/Tallygrid.icns"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
      chmod +x "$app/Contents/MacOS/Tallygrid"
      package="$out/tallygrid-$rid.zip"
      rm -f "$package"
      zip_folder "$app" "$package"
      ;;
  esac
  echo "$(basename "$package"): $(du -h "$package" | cut -f1) packed, $(du -sh "$stage" | cut -f1) unpacked, built in $((SECONDS - started)) s"
done
