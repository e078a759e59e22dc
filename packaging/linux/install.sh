#!/usr/bin/env sh
# Installs this folder's game for one user (default) or, with a prefix such as /usr/local, for everyone:
#   ./install.sh [PREFIX]             program in PREFIX/lib/tamborin, command PREFIX/bin/tamborin,
#                                     menu entry and icon under PREFIX/share (PREFIX defaults to ~/.local)
#   ./install.sh --uninstall [PREFIX] removes them again (saves in the data folder are left alone)
# Saves, logs and downloaded songs stay in the data folder (~/.local/share/Tamborin), not here.
set -eu

uninstall=0
if [ "${1:-}" = "--uninstall" ]; then uninstall=1; shift; fi
prefix=${1:-"$HOME/.local"}
here=$(cd "$(dirname "$0")" && pwd)
# The menu entry quotes the program's path; these characters would need escapes there.
case "$prefix$here" in
  *'"'*|*'`'*|*'$'*|*'\'*|*'|'*|*'&'*) printf '%s\n' "install.sh: a folder name with \" \` \$ \\ | or & is not supported: $prefix $here" >&2; exit 2 ;;
esac
lib="$prefix/lib/tamborin"
bin="$prefix/bin"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"

if [ "$uninstall" -eq 1 ]; then
  rm -rf "$lib"
  rm -f "$bin/tamborin" "$bin/tamborin-forge" "$apps/tamborin.desktop" \
        "$icons/scalable/apps/tamborin.svg" "$icons/256x256/apps/tamborin.png"
  echo "Tamborin removed from $prefix (your saves in ~/.local/share/Tamborin are kept)"
  exit 0
fi

if [ ! -x "$here/Tamborin" ]; then
  echo "install.sh: run it from the unpacked game folder (Tamborin not found in $here)" >&2
  exit 1
fi
mkdir -p "$lib" "$bin" "$apps" "$icons/scalable/apps" "$icons/256x256/apps"
# A fresh copy: files of an older version must not linger beside the new ones.
if [ "$here" != "$lib" ]; then
  rm -rf "$lib"
  cp -R "$here" "$lib"
fi
ln -sf "$lib/Tamborin" "$bin/tamborin"
ln -sf "$lib/Tamborin.Forge" "$bin/tamborin-forge"
# The menu entry names the program by its full path: PREFIX/bin need not be on the menu's PATH.
sed "s|^Exec=.*|Exec=\"$lib/Tamborin\"|" "$here/tamborin.desktop" > "$apps/tamborin.desktop"
chmod 644 "$apps/tamborin.desktop"
cp "$here/tamborin.svg" "$icons/scalable/apps/tamborin.svg"
cp "$here/assets/icon.png" "$icons/256x256/apps/tamborin.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Tamborin installed in $lib; start it from the menu or with $bin/tamborin"
