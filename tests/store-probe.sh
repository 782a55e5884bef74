#!/usr/bin/env bash
# Starts the real game window under Xvfb on a damaged store of each kind and checks that every start reaches the
# main menu, tells the player with a popup and keeps the damaged data beside the store.
# Usage: tests/store-probe.sh [OUT_DIR]   (screenshots and logs stay in OUT_DIR, default a new temporary folder)
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d)}
mkdir -p "$out"
seconds=12

dotnet build src/Tovik.Desktop -c Release -v quiet -nologo >/dev/null || { echo "build failed"; exit 1; }
game=(dotnet src/Tovik.Desktop/bin/Release/net10.0/Tovik.Desktop.dll --mute)
run() { timeout 120 xvfb-run -a -s "-screen 0 1920x1080x24" "${game[@]}" --data-dir "$1" --exit-after "$2" --screenshot "$1/shot.png" >"$1/stdout.txt" 2>&1; }

# A healthy store of a new player to damage.
healthy="$out/healthy"
rm -rf "$healthy" && mkdir -p "$healthy"
run "$healthy" 8 || { echo "the healthy start failed"; exit 1; }

passed=0 failed=0
for kind in User Device Achievement not-json folder; do
    dir="$out/$kind"
    rm -rf "$dir" && mkdir -p "$dir"
    case $kind in
        not-json) echo '{"User": "cut off' >"$dir/store.json"; aside="$dir/store.json.unreadable-1" ;;
        folder) mkdir -p "$dir/store.json/inside"; aside="$dir/store.json.unreadable-1" ;;
        *)
            python3 - "$healthy/store.json" "$dir/store.json" "$kind" <<'PY'
import json, sys
values = json.load(open(sys.argv[1]))
values[sys.argv[3]] = {"User": "not base64!", "Device": "AAAAAAAA"}.get(sys.argv[3], values[sys.argv[3]][:len(values[sys.argv[3]]) // 2])
json.dump(values, open(sys.argv[2], "w"))
PY
            aside="$dir/store.json.$kind.unreadable-1" ;;
    esac

    run "$dir" "$seconds"
    status=$?
    log="$dir/logs/pelloria.log"
    problems=()
    [ "$status" -eq 0 ] || problems+=("exit code $status")
    grep -q "Main menu ready" "$log" || problems+=("the menu never came up")
    grep -q "Telling the player: StoreRecovered" "$log" || problems+=("no popup")
    [ -e "$aside" ] || problems+=("nothing kept at $aside")
    python3 .ci/check-png.py "$dir/shot.png" || problems+=("no usable screenshot")
    if [ "${#problems[@]}" -eq 0 ]; then
        echo "damaged $kind: menu and popup ($dir/shot.png)"
        passed=$((passed + 1))
    else
        echo "damaged $kind: FAILED: ${problems[*]} (see $log)"
        failed=$((failed + 1))
    fi
done

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
