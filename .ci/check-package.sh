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
game=$(ls -d "$work"/install/pelloria-*-linux-x64)/Tovik.Desktop

commit=$(git rev-parse HEAD 2>/dev/null)
version=$("$game" --version)
echo "package: $version"
if [ -n "$commit" ] && [[ "$version" != *"(commit $commit)" ]]; then
    echo "package: --version does not name the commit $commit"
    exit 1
fi

# Root writes through file modes, so the install folder is made read-only by a mount of its own.
cat > "$work/run.sh" <<'RUN'
set -u
mount --bind "$INSTALL" "$INSTALL" && mount -o remount,bind,ro "$INSTALL" || { echo "package: cannot mount $INSTALL read-only"; exit 1; }
if touch "$INSTALL/probe" 2>/dev/null; then echo "package: $INSTALL is still writable"; exit 1; fi
cd /
"$GAME" --data-dir "$DATA" --autoplay --mute --exit-after 20 --screenshot "$SHOT" &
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
rm -rf "$work"
