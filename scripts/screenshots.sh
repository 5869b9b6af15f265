#!/usr/bin/env bash
# Regenerates the README's screenshots in docs/ with the game's own --screenshot, under a virtual display.
# Usage: scripts/screenshots.sh [WxH] [output-dir]   (default 540x960 into docs/)
# Each shot runs a fresh profile at a chosen level, seed and frame; the autoplay player plays the level.
# The pause and level-start shots also need xdotool (apt package xdotool): the pause shot presses Escape in the window
# once the climb has begun; the level-start shot clicks the menu itself and touches nothing after.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
size="${1:-540x960}"
out="${2:-docs}"
mkdir -p "$out"

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null

# shoot NAME LEVEL FRAME SEED [pause|tap] [FLAGS...]: with "pause", Escape is pressed as soon as the log says the
# climb began, so the frame captured shows the pause screen over the climb; with "tap", the menu is clicked a moment
# after the first frame, and nothing touches the climb after that.
shoot() {
  local name="$1" level="$2" frame="$3" seed="$4"
  shift 4
  local pause=none
  if [[ "${1:-}" == pause || "${1:-}" == tap ]]; then
    pause="$1"
    shift
  fi

  local data
  data="$(mktemp -d)"
  printf '{\n  "schema": 1,\n  "values": {\n    "CurrentLevel": {"int": %d}\n  }\n}\n' "$level" >"$data/prefs.json"
  xvfb-run -a -s "-screen 0 ${size}x24" bash -c '
    log="$1" pause="$2"; shift 2
    dotnet run --project src/Desktop -c Release --no-build -- "$@" </dev/null >"$log" 2>&1 &
    game=$!
    if [[ "$pause" == pause ]]; then
      until grep -q level_start "$log" 2>/dev/null || ! kill -0 "$game" 2>/dev/null; do sleep 0.05; done
      xdotool search --name "Summit Haul" windowfocus key Escape
    elif [[ "$pause" == tap ]]; then
      until grep -q "First frame drawn" "$log" 2>/dev/null || ! kill -0 "$game" 2>/dev/null; do sleep 0.05; done
      sleep 1
      window="$(xdotool search --name "Summit Haul" | head -1)"
      eval "$(xdotool getwindowgeometry --shell "$window")"
      xdotool windowfocus "$window" mousemove --window "$window" $((WIDTH / 2)) $((HEIGHT * 55 / 100)) click 1
    fi
    wait "$game"' _ "$data/run.log" "$pause" \
    --window "$size" --data-dir "$data" --seed "$seed" --frames "$frame" --screenshot "$out/$name.png" --mute "$@" \
    || { cat "$data/run.log" >&2; rm -rf "$data"; exit 1; }
  rm -rf "$data"
  echo "$out/$name.png"
}

shoot menu 1 240 3
# The steering hint shows once the camera has swung out of the menu's close-up, until the first touch.
shoot level-start 1 260 3 tap
shoot play-desert 1 600 3 --autoplay
shoot play-forest 3 900 5 --autoplay
# The climber stands on the top and reaches for the helicopter's ladder, just before the lift.
shoot summit 1 1600 11 --autoplay
shoot finish 1 1800 11 --autoplay
shoot pause 1 900 3 pause --autoplay
