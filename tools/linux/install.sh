#!/bin/sh
# Installs Pelloria from this folder for the current user (under ~/.local) or under another prefix,
# with its menu entry, icons and software-centre description. Run it again to update.
#   ./install.sh [--prefix DIR]      install (default prefix: ~/.local)
#   ./install.sh --uninstall [--prefix DIR]
set -eu

id=example.pelloria.Pelloria
here=$(cd "$(dirname "$0")" && pwd)
prefix=${HOME:?}/.local
action=install
while [ $# -gt 0 ]; do
    case $1 in
        --prefix) [ $# -ge 2 ] || { echo "--prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
        --prefix=*) prefix=${1#*=}; shift ;;
        --uninstall) action=uninstall; shift ;;
        -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "unknown option '$1'; see --help" >&2; exit 2 ;;
    esac
done
case $prefix in /*) ;; *) prefix=$(pwd)/$prefix ;; esac

game=$prefix/lib/pelloria
share=$prefix/share

refresh() {
    # Menus and icon themes pick the change up without a new session where these tools exist.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
    [ -f "$share/icons/hicolor/index.theme" ] && command -v gtk-update-icon-cache >/dev/null 2>&1 \
        && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
}

if [ "$action" = uninstall ]; then
    rm -rf "$game"
    rm -f "$prefix/bin/pelloria" "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
    find "$share/icons/hicolor" -name "$id.*" -type f -delete 2>/dev/null || true
    refresh
    echo "Pelloria removed from $prefix (the player's data in ~/.local/share/tovik stays)."
    exit 0
fi

# The game goes in whole beside its old copy first, so a failed copy leaves the installed game as it was.
mkdir -p "$prefix/lib" "$prefix/bin" "$share/applications" "$share/metainfo"
rm -rf "$game.new"
mkdir "$game.new"
(cd "$here" && tar --exclude=./share --exclude=./install.sh -cf - .) | (cd "$game.new" && tar -xf -)
rm -rf "$game.old"
[ -d "$game" ] && mv "$game" "$game.old"
mv "$game.new" "$game"
rm -rf "$game.old"

ln -sfn "$game/Tovik.Desktop" "$prefix/bin/pelloria"
sed "s|@EXEC@|\"$game/Tovik.Desktop\"|" "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
cp -R "$here/share/icons" "$share/"
refresh
echo "Pelloria installed in $game; start it from the menu or with $prefix/bin/pelloria."
