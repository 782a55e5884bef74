#!/usr/bin/env bash
# The player's package: publish linux-x64 with tools/package.sh, unpack the archive into a folder mounted
# read-only, and start the game from there (working folder /) under Xvfb with the automatic player in a run.
# Checks the version line, the window's title and icon, and the screenshot; exit 0 when all hold.
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
PACKAGE_OUT="$work/out" tools/package.sh linux-x64 || { echo "package: publishing failed"; exit 1; }
archive=$(ls "$work"/out/pelloria-*-linux-x64.tar.gz)
echo "package: $(basename "$archive") is $(stat -c %s "$archive") bytes"
mkdir "$work/install"
tar -C "$work/install" -xzf "$archive"
game_dir=$(ls -d "$work"/install/pelloria-*-linux-x64)
game=$game_dir/Tovik.Desktop

commit=$(git rev-parse HEAD 2>/dev/null)
version=$("$game" --version)
echo "package: $version"
if [ -n "$commit" ] && [[ "$version" != *"(commit $commit)" ]]; then
    echo "package: --version does not name the commit $commit"
    exit 1
fi

# The install script: the game, its link, menu entry, icons and description under a prefix, and away again.
prefix="$work/prefix"
"$game_dir/install.sh" --prefix "$prefix" >/dev/null || { echo "package: install.sh failed"; exit 1; }
for file in bin/pelloria lib/pelloria/Tovik.Desktop share/applications/example.pelloria.Pelloria.desktop \
    share/icons/hicolor/48x48/apps/example.pelloria.Pelloria.png share/icons/hicolor/scalable/apps/example.pelloria.Pelloria.svg \
    share/metainfo/example.pelloria.Pelloria.metainfo.xml; do
    [ -e "$prefix/$file" ] || { echo "package: install.sh left out $file"; exit 1; }
done
grep -q "^Exec=\"$prefix/lib/pelloria/Tovik.Desktop\"$" "$prefix/share/applications/example.pelloria.Pelloria.desktop" \
    || { echo "package: the desktop entry does not start the installed game"; exit 1; }
[ "$("$prefix/bin/pelloria" --version)" = "$version" ] || { echo "package: the installed link does not start the game"; exit 1; }
"$game_dir/install.sh" --uninstall --prefix "$prefix" >/dev/null && [ ! -e "$prefix/bin/pelloria" ] && [ ! -e "$prefix/lib/pelloria" ] \
    || { echo "package: install.sh --uninstall left the game behind"; exit 1; }

# Root writes through file modes, so the install folder is made read-only by a mount of its own.
cat > "$work/run.sh" <<'RUN'
set -u
mount --bind "$INSTALL" "$INSTALL" && mount -o remount,bind,ro "$INSTALL" || { echo "package: cannot mount $INSTALL read-only"; exit 1; }
if touch "$INSTALL/probe" 2>/dev/null; then echo "package: $INSTALL is still writable"; exit 1; fi
cd /
# No --data-dir: the game's data must go to the user's data folder, never beside it.
XDG_DATA_HOME="$DATA" "$GAME" --autoplay --mute --exit-after 20 --screenshot "$SHOT" &
pid=$!
id=
for _ in $(seq 90); do
    id=$(xdotool search --name '^Pelloria$' 2>/dev/null | head -1)
    [ -n "$id" ] && break
    sleep 1
done
icons=0
[ -n "$id" ] && icons=$(xprop -id "$id" _NET_WM_ICON 2>/dev/null | grep -c 'Icon (')
title=$([ -n "$id" ] && xprop -id "$id" _NET_WM_NAME 2>/dev/null)
wait "$pid"
status=$?
echo "package: window ${id:-none} ($title), $icons icon sizes, exit code $status"
[ "$status" -eq 0 ] && [ "$icons" -ge 1 ] && [[ "$title" == *'"Pelloria"' ]]
RUN
INSTALL="$work/install" GAME="$game" DATA="$work/data" SHOT="$work/shot.png" \
    timeout 600 unshare -m xvfb-run -a -s "-screen 0 1920x1080x24" bash "$work/run.sh" || exit 1
[ -f "$work/shot.png" ] && python3 .ci/check-png.py "$work/shot.png" || exit 1
[ -f "$work/data/tovik/store.json" ] || { echo "package: no store.json in the user's data folder"; exit 1; }
rm -rf "$work"
