#!/usr/bin/env bash
# Starts the real game window under Xvfb on a damaged store of each kind and checks that every start reaches the
# main menu, tells the player with a popup and keeps the damaged data beside the store.
# Usage: tests/store-probe.sh [OUT_DIR]   (screenshots and logs stay in OUT_DIR, default a new temporary folder;
# needs xvfb-run and xdotool)
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-$(mktemp -d)}
mkdir -p "$out"
seconds=12

dotnet build src/Tovik.Desktop -c Release -v quiet -nologo >/dev/null || { echo "build failed"; exit 1; }
game=(dotnet src/Tovik.Desktop/bin/Release/net10.0/Tovik.Desktop.dll --mute)
# run DIR SECONDS [CLICK_AT...]: the game in a 1280x720 window; each "X,Y" is clicked in turn, from 9 s on, 1.5 s apart
# (a new device table asks for the data consent before the menu: "I agree" sits at 766,471).
run() {
    local dir=$1 seconds=$2
    shift 2
    timeout 120 xvfb-run -a -s "-screen 0 1920x1080x24" bash -c '
        "${@:4}" --data-dir "$1" --window 1280x720 --exit-after "$2" --screenshot "$1/shot.png" &
        game=$!
        sleep 9
        for at in $3; do
            window=$(xdotool search --name Pelloria | head -1)
            [ -n "$window" ] && xdotool mousemove --window "$window" "${at%,*}" "${at#*,}" click 1
            sleep 1.5
        done
        wait $game' probe "$dir" "$seconds" "$*" "${game[@]}" >"$dir/stdout.txt" 2>&1
}
agree=766,471

# A healthy store of a new player to damage.
healthy="$out/healthy"
rm -rf "$healthy" && mkdir -p "$healthy"
# Answer the consent, leave the tutorial with its play button and decline the tour, so the menu comes up by itself next time.
run "$healthy" 14 "$agree" 1013,604 "$agree" || { echo "the healthy start failed"; exit 1; }

passed=0 failed=0
for kind in User Device Achievement User-number not-json folder; do
    dir="$out/$kind"
    rm -rf "$dir" && mkdir -p "$dir"
    case $kind in
        not-json) echo '{"User": "cut off' >"$dir/store.json"; aside="$dir/store.json.unreadable-1" ;;
        User-number)
            # The file reads, but one table is not even a string: only that one goes aside.
            python3 -c 'import json, sys; v = json.load(open(sys.argv[1])); v["User"] = 5; json.dump(v, open(sys.argv[2], "w"))' \
                "$healthy/store.json" "$dir/store.json"
            aside="$dir/store.json.User.unreadable-1" ;;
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

    clicks=$agree
    case $kind in User | User-number | Achievement) clicks= ;; esac
    cp -r "$dir" "$dir.start"
    run "$dir" "$seconds" $clicks
    status=$?
    if [ "$status" -eq 1 ] && grep -q "no display" "$dir/stdout.txt"; then
        # Another Xvfb of a parallel run took the display number; start this case once more.
        rm -rf "$dir" && mv "$dir.start" "$dir"
        run "$dir" "$seconds" $clicks
        status=$?
    fi
    rm -rf "$dir.start"
    log="$dir/logs/pelloria.log"
    problems=()
    [ "$status" -eq 0 ] || problems+=("exit code $status")
    # The notice waits for the main menu, so its line says both that the menu came up and that the popup showed.
    grep -q "Telling the player: StoreRecovered" "$log" || problems+=("no menu with the popup")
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
