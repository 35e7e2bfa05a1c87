#!/bin/sh
# Installs this Tarn for one user (default prefix ~/.local) or for everyone (e.g. /usr/local, as root):
# the game in PREFIX/lib/tarn, the command PREFIX/bin/tarn, the menu entry, the AppStream entry and the icons
# under PREFIX/share. `./install.sh --uninstall [PREFIX]` takes them away again (the player's progress stays).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
uninstall=0
if [ "${1:-}" = "--uninstall" ]; then
  uninstall=1
  shift
fi
prefix=${1:-"$HOME/.local"}

files="share/applications/io.tarn.Tarn.desktop share/metainfo/io.tarn.Tarn.metainfo.xml"
for icon in "$here"/share/icons/hicolor/*/apps/tarn.png; do
  files="$files share/icons/hicolor/$(basename "$(dirname "$(dirname "$icon")")")/apps/tarn.png"
done

if [ "$uninstall" = 1 ]; then
  rm -rf "$prefix/lib/tarn"
  rm -f "$prefix/bin/tarn"
  for f in $files; do rm -f "$prefix/$f"; done
  echo "Tarn removed from $prefix"
else
  mkdir -p "$prefix/lib/tarn" "$prefix/bin"
  for item in "$here"/*; do
    case "$(basename "$item")" in
      share|install.sh) ;;
      *) cp -R "$item" "$prefix/lib/tarn/" ;;
    esac
  done
  ln -sf ../lib/tarn/tarn "$prefix/bin/tarn"
  for f in $files; do
    mkdir -p "$(dirname "$prefix/$f")"
    cp "$here/$f" "$prefix/$f"
  done
  echo "Tarn installed in $prefix: run 'tarn', or pick Tarn from the desktop's menu"
  case ":$PATH:" in
    *":$prefix/bin:"*) ;;
    *) echo "($prefix/bin is not on PATH: add it, or run $prefix/bin/tarn)" ;;
  esac
fi

# The desktop's caches, where it keeps them; a desktop without them finds the files by itself.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$prefix/share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" 2>/dev/null || true
exit 0
