#!/usr/bin/env bash
# Builds the release artefacts into dist/ (or $KWIXBIRD_DIST), versioned from git:
#   scripts/publish.sh [RID ...]        (default: linux-x64; also win-x64, osx-x64, osx-arm64)
# For each system: the game, self-contained, trimmed, in one file with its native libraries beside it, in its package (Linux:
# a tarball with a desktop entry, icons, AppStream metainfo and install.sh; Windows: a zip of a folder that runs from
# anywhere; macOS: a zipped .app bundle); on Linux also the standalone server, self-contained, in an archive of its
# own; the debugging symbols in another. The Linux download and the installed game must stay within their sizes.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
dist=$(mkdir -p "${KWIXBIRD_DIST:-dist}" && cd "${KWIXBIRD_DIST:-dist}" && pwd)
work="$dist/work"
app=com.kwixbird.KwixBird
# Sizes in MB of 1,000,000 bytes: the Linux tarball as downloaded, and the game as install.sh puts it.
max_download_mb=30
max_installed_mb=80
rm -rf "$work" "$dist"/kwixbird-*.tar.gz "$dist"/kwixbird-*.zip "$dist/$app.flatpak.yml"
mkdir -p "$work"

version=$(dotnet msbuild src/KwixBird.Platform/KwixBird.Platform.csproj -t:MinVer -getProperty:MinVerVersion -nologo | tail -n 1)
echo "Kwix Bird $version"

# Every package the game or the server ships needs its entry in the notices (MinVer only stamps the build, the
# trimmer's tasks only trim it).
check_notices() {
  local missing=0 name
  dotnet restore KwixBird.sln -nologo >/dev/null
  for name in $(awk '/^  "libraries": \{/ {on = 1; next} on && /^  \}/ {on = 0} on && /^    "[^"]+\/[^"]+": \{/ {sub(/^    "/, ""); sub(/\/.*/, ""); print}' \
      src/KwixBird.Desktop/obj/project.assets.json src/KwixBird.Server.Standalone/obj/project.assets.json | sort -u); do
    case "$name" in KwixBird.* | MinVer | Microsoft.NET.ILLink.Tasks) continue ;; esac
    if ! grep -q -F "$name" THIRD-PARTY-NOTICES.md; then
      echo "publish: the package $name is shipped but has no entry in THIRD-PARTY-NOTICES.md" >&2
      missing=1
    fi
  done
  return $missing
}

# Runs a build step with its output kept back, and shown when it fails (a trim warning fails the game's build).
quietly() {
  local log
  log=$(mktemp)
  if ! "$@" >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    return 1
  fi
  rm -f "$log"
}

# A published folder holds what runs and nothing else: symbols go to a folder of their own.
set_symbols_apart() {
  local from=$1 to=$2
  mkdir -p "$to"
  find "$from" -maxdepth 1 -name '*.pdb' -exec mv -t "$to" {} +
}

licences() {
  local to=$1 runtime
  runtime=$(dirname "$(readlink -f "$(command -v dotnet)")")
  mkdir -p "$to/licenses"
  cp LICENSE THIRD-PARTY-NOTICES.md "$to/"
  cp scripts/packaging/licenses/* "$to/licenses/"
  cp "$runtime/LICENSE.txt" "$to/licenses/dotnet-LICENSE.txt"
  cp "$runtime/ThirdPartyNotices.txt" "$to/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
}

zip_up() {
  local folder=$1 name
  name=$(basename "$folder")
  (cd "$(dirname "$folder")" && rm -f "$dist/$name.zip" && zip -q -r -y -X "$dist/$name.zip" "$name")
  echo "  $dist/$name.zip ($(du -h "$dist/$name.zip" | cut -f1))"
}

# Nothing may be left behind in the game's build once its package took what it needs.
check_taken() {
  if [ -n "$(ls -A "$1")" ]; then
    echo "publish: unexpected files in the game's build: $(ls "$1")" >&2
    return 1
  fi
}

# Fails when a figure is over its limit; prints it with its ratio to the limit either way.
check_size() {
  local what=$1 bytes=$2 limit_mb=$3
  awk -v what="$what" -v bytes="$bytes" -v limit="$limit_mb" 'BEGIN {
    mb = bytes / 1000000
    printf "  %s: %.1f MB, %.2f of the %d MB limit\n", what, mb, mb / limit, limit
    exit (mb > limit) }' || { echo "publish: $what is over $limit_mb MB" >&2; return 1; }
}

sha256() {
  if command -v sha256sum >/dev/null 2>&1; then sha256sum "$1"; else shasum -a 256 "$1"; fi | cut -d' ' -f1
}

archive() {
  local folder=$1 name
  name=$(basename "$folder")
  tar -C "$(dirname "$folder")" --owner=0 --group=0 --sort=name -czf "$dist/$name.tar.gz" "$name"
  echo "  $dist/$name.tar.gz ($(du -h "$dist/$name.tar.gz" | cut -f1))"
}

publish_game() {
  local rid=$1 out=$2 icon=()
  # Windows takes the icon into the program file's resources, beside its version.
  case "$rid" in win-*) icon=("-p:ApplicationIcon=$work/icons/icon.ico") ;; esac
  quietly dotnet publish src/KwixBird.Desktop/KwixBird.Desktop.csproj -c Release -r "$rid" --self-contained -nologo \
    -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=false "${icon[@]}" -o "$out"
  set_symbols_apart "$out" "$work/$rid/symbols/game"
  if find "$out" -maxdepth 1 \( -name '*.json' -o -name 'aspnetcorev2_inprocess.dll' \) | grep -q .; then
    echo "publish: the game's build holds files it does not use: $(ls "$out")" >&2
    return 1
  fi
}

publish_server() {
  local rid=$1 out=$2
  quietly dotnet publish src/KwixBird.Server.Standalone/KwixBird.Server.Standalone.csproj -c Release -r "$rid" --self-contained -nologo \
    -p:PublishReadyToRun=true -o "$out"
  set_symbols_apart "$out" "$work/$rid/symbols/server"
}

package_linux() {
  local rid=$1 built=$2 stage
  stage="$work/$rid/kwixbird-$version-$rid"
  mkdir -p "$stage/share/applications" "$stage/share/metainfo"
  mv "$built/KwixBird.Desktop" "$stage/kwixbird"
  mv "$built"/*.so "$stage/"
  cp scripts/packaging/linux/install.sh "$stage/"
  cp "scripts/packaging/linux/$app.desktop" "$stage/share/applications/"
  sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(git log -1 --format=%cs)/" "scripts/packaging/linux/$app.metainfo.xml" > "$stage/share/metainfo/$app.metainfo.xml"
  for png in "$work/icons"/icon-*.png; do
    size=$(basename "$png" .png)
    size=${size#icon-}
    mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$stage/share/icons/hicolor/${size}x${size}/apps/$app.png"
  done
  licences "$stage"
  if command -v appstreamcli >/dev/null 2>&1; then
    appstreamcli validate --no-net --pedantic "$stage/share/metainfo/$app.metainfo.xml" >/dev/null
  fi
  check_taken "$built"
  check_size "the installed game" "$(find "$stage" -type f -exec wc -c {} + | awk '$2 != "total" { n += $1 } END { print n }')" "$max_installed_mb"
  archive "$stage"
  check_size "the download" "$(wc -c < "$dist/$(basename "$stage").tar.gz")" "$max_download_mb"
  # The Flatpak manifest builds from this tarball (where flatpak-builder and Flathub's runtimes are at hand).
  sed -e "s/@VERSION@/$version/" -e "s/@SHA256@/$(sha256 "$dist/$(basename "$stage").tar.gz")/" \
    "scripts/packaging/linux/$app.flatpak.yml" > "$dist/$app.flatpak.yml"
}

# A folder that runs from anywhere: the program, its native libraries and the licences.
package_windows() {
  local rid=$1 built=$2 stage
  stage="$work/$rid/kwixbird-$version-$rid"
  mkdir -p "$stage"
  mv "$built/KwixBird.Desktop.exe" "$stage/kwixbird.exe"
  mv "$built"/*.dll "$stage/"
  licences "$stage"
  check_taken "$built"
  zip_up "$stage"
}

# An application bundle (not signed or notarised: no tool for either installs here).
package_macos() {
  local rid=$1 built=$2 stage contents
  stage="$work/$rid/kwixbird-$version-$rid"
  contents="$stage/Kwix Bird.app/Contents"
  mkdir -p "$contents/MacOS" "$contents/Resources"
  mv "$built/KwixBird.Desktop" "$contents/MacOS/kwixbird"
  mv "$built"/*.dylib "$contents/MacOS/"
  cp "$work/icons/icon.icns" "$contents/Resources/kwixbird.icns"
  sed -e "s/@VERSION@/$version/" -e "s/@SHORT_VERSION@/${version%%-*}/" scripts/packaging/macos/Info.plist > "$contents/Info.plist"
  licences "$contents/Resources"
  check_taken "$built"
  zip_up "$stage"
}

check_notices
# The icons are drawn by the game's own code, with the build of this machine.
dotnet run --project src/KwixBird.Desktop/KwixBird.Desktop.csproj -c Release --no-launch-profile -- --export-icons "$work/icons" >/dev/null

for rid in "${rids[@]}"; do
  echo "$rid:"
  publish_game "$rid" "$work/$rid/game"
  case "$rid" in
    linux-*) package_linux "$rid" "$work/$rid/game" ;;
    win-*) package_windows "$rid" "$work/$rid/game" ;;
    osx-*) package_macos "$rid" "$work/$rid/game" ;;
    *) echo "publish: no package for $rid" >&2; exit 2 ;;
  esac
  mv "$work/$rid/symbols" "$work/$rid/kwixbird-symbols-$version-$rid"
  # The standalone server runs where operators run servers.
  if [[ "$rid" == linux-* ]]; then
    server="$work/$rid/kwixbird-server-$version-$rid"
    publish_server "$rid" "$server"
    licences "$server"
    mv "$work/$rid/symbols/server" "$work/$rid/kwixbird-symbols-$version-$rid/"
    archive "$server"
  fi
  archive "$work/$rid/kwixbird-symbols-$version-$rid"
done
