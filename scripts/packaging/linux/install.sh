#!/bin/sh
# Installs Kwix Bird for the current user under ~/.local (or $PREFIX): ./install.sh
# Removes it again (saves and logs stay): ./install.sh --uninstall
set -eu

here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
app=com.kwixbird.KwixBird
lib="$prefix/lib/kwixbird"
bin="$prefix/bin/kwixbird"
share="$prefix/share"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin" "$share/applications/$app.desktop" "$share/metainfo/$app.metainfo.xml"
  rm -f "$share"/icons/hicolor/*/apps/"$app.png"
  refresh
  echo "Kwix Bird is uninstalled. Saves and logs stay in ${XDG_DATA_HOME:-$HOME/.local/share}/kwixbird."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--uninstall]" >&2
  exit 2
fi

mkdir -p "$lib" "$prefix/bin" "$share/applications" "$share/metainfo"
cp "$here/kwixbird" "$here"/*.so "$here/LICENSE" "$here/THIRD-PARTY-NOTICES.md" "$lib/"
cp -r "$here/licenses" "$lib/"
ln -sf "$lib/kwixbird" "$bin"
sed "s|^Exec=kwixbird|Exec=$lib/kwixbird|" "$here/share/applications/$app.desktop" > "$share/applications/$app.desktop"
cp "$here/share/metainfo/$app.metainfo.xml" "$share/metainfo/"
for icon in "$here"/share/icons/hicolor/*/apps/"$app.png"; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$icon" "$share/icons/hicolor/$size/apps/"
done
refresh

if ! (ldconfig -p 2>/dev/null | grep -q libicuuc) && ! ls /usr/lib*/libicuuc.so.* /usr/lib/*/libicuuc.so.* >/dev/null 2>&1; then
  echo "Kwix Bird needs the ICU library (Debian and Ubuntu: libicu*, Fedora: libicu, Arch: icu); install it before you play." >&2
fi
echo "Kwix Bird is installed: start it from the menu, or run $bin."
