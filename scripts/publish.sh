#!/usr/bin/env bash
# Builds the release artefacts into dist/ (or $KWIXBIRD_DIST), versioned from git:
#   scripts/publish.sh [RID ...]        (default: linux-x64; also win-x64, osx-x64, osx-arm64)
# For each system: the game, self-contained in one file with its native libraries beside it, and its package
# (Linux: a tarball with a desktop entry, icons, AppStream metainfo and install.sh); the standalone server,
# self-contained, beside it in an archive of its own; the debugging symbols of both in a third.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64)
dist=$(mkdir -p "${KWIXBIRD_DIST:-dist}" && cd "${KWIXBIRD_DIST:-dist}" && pwd)
work="$dist/work"
app=com.kwixbird.KwixBird
rm -rf "$work" "$dist"/kwixbird-*.tar.gz "$dist"/kwixbird-*.zip
mkdir -p "$work"

version=$(dotnet msbuild src/KwixBird.Platform/KwixBird.Platform.csproj -t:MinVer -getProperty:MinVerVersion -nologo | tail -n 1)
echo "Kwix Bird $version"

# Every package the game or the server ships needs its entry in the notices (MinVer only stamps the build).
check_notices() {
  local missing=0 name
  dotnet restore KwixBird.sln -nologo >/dev/null
  for name in $(awk '/^  "libraries": \{/ {on = 1; next} on && /^  \}/ {on = 0} on && /^    "[^"]+\/[^"]+": \{/ {sub(/^    "/, ""); sub(/\/.*/, ""); print}' \
      src/KwixBird.Desktop/obj/project.assets.json src/KwixBird.Server/obj/project.assets.json | sort -u); do
    case "$name" in KwixBird.* | MinVer) continue ;; esac
    if ! grep -q -F "$name" THIRD-PARTY-NOTICES.md; then
      echo "publish: the package $name is shipped but has no entry in THIRD-PARTY-NOTICES.md" >&2
      missing=1
    fi
  done
  return $missing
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

archive() {
  local folder=$1 name
  name=$(basename "$folder")
  tar -C "$(dirname "$folder")" --owner=0 --group=0 --sort=name -czf "$dist/$name.tar.gz" "$name"
  echo "  $dist/$name.tar.gz ($(du -h "$dist/$name.tar.gz" | cut -f1))"
}

publish_game() {
  local rid=$1 out=$2
  dotnet publish src/KwixBird.Desktop/KwixBird.Desktop.csproj -c Release -r "$rid" --self-contained -nologo \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=false -o "$out" >/dev/null
  set_symbols_apart "$out" "$work/$rid/symbols/game"
  if find "$out" -maxdepth 1 \( -name '*.json' -o -name 'aspnetcorev2_inprocess.dll' \) | grep -q .; then
    echo "publish: the game's build holds files it does not use: $(ls "$out")" >&2
    return 1
  fi
}

publish_server() {
  local rid=$1 out=$2
  dotnet publish src/KwixBird.Server/KwixBird.Server.csproj -c Release -r "$rid" --self-contained -nologo \
    -p:PublishReadyToRun=true -o "$out" >/dev/null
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
  if [ -n "$(ls -A "$built")" ]; then
    echo "publish: unexpected files in the game's build: $(ls "$built")" >&2
    return 1
  fi
  archive "$stage"
}

check_notices
# The icons are drawn by the game's own code, with the build of this machine.
dotnet run --project src/KwixBird.Desktop/KwixBird.Desktop.csproj -c Release --no-launch-profile -- --export-icons "$work/icons" >/dev/null

for rid in "${rids[@]}"; do
  echo "$rid:"
  publish_game "$rid" "$work/$rid/game"
  case "$rid" in
    linux-*) package_linux "$rid" "$work/$rid/game" ;;
    *) echo "publish: no package for $rid yet" >&2; exit 2 ;;
  esac
  server="$work/$rid/kwixbird-server-$version-$rid"
  publish_server "$rid" "$server"
  licences "$server"
  archive "$server"
  mv "$work/$rid/symbols" "$work/$rid/kwixbird-symbols-$version-$rid"
  archive "$work/$rid/kwixbird-symbols-$version-$rid"
done
