#!/usr/bin/env bash
# Regenerates the README's screenshots in docs/ with the game's own --screenshot, under a virtual display.
# Usage: scripts/screenshots.sh [WxH] [output-dir]   (default 540x960 into docs/)
# Each shot runs a fresh profile at a chosen level, seed and frame; the autoplay player plays the level.
# The pause shot also needs xdotool (apt package xdotool): it presses Escape in the window once the climb has begun.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
size="${1:-540x960}"
out="${2:-docs}"
mkdir -p "$out"

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null

# shoot NAME LEVEL FRAME SEED [pause] [FLAGS...]: with "pause", Escape is pressed as soon as the log says the climb
# began, so the frame captured shows the pause screen over the climb.
shoot() {
  local name="$1" level="$2" frame="$3" seed="$4"
  shift 4
  local pause=0
  if [[ "${1:-}" == pause ]]; then
    pause=1
    shift
  fi

  local data
  data="$(mktemp -d)"
  printf '{\n  "schema": 1,\n  "values": {\n    "CurrentLevel": {"int": %d}\n  }\n}\n' "$level" >"$data/prefs.json"
  xvfb-run -a -s "-screen 0 ${size}x24" bash -c '
    log="$1" pause="$2"; shift 2
    dotnet run --project src/Desktop -c Release --no-build -- "$@" </dev/null >"$log" 2>&1 &
    game=$!
    if [[ "$pause" == 1 ]]; then
      until grep -q level_start "$log" 2>/dev/null || ! kill -0 "$game" 2>/dev/null; do sleep 0.05; done
      xdotool search --name "Summit Haul" windowfocus key Escape
    fi
    wait "$game"' _ "$data/run.log" "$pause" \
    --window "$size" --data-dir "$data" --seed "$seed" --frames "$frame" --screenshot "$out/$name.png" --mute "$@" \
    || { cat "$data/run.log" >&2; rm -rf "$data"; exit 1; }
  rm -rf "$data"
  echo "$out/$name.png"
}

shoot menu 1 240 3
# The frame after the autoplay player's starting tap: the steering hint shows until its next touch.
shoot level-start 1 23 3 --autoplay
shoot play-desert 1 600 3 --autoplay
shoot play-forest 3 900 5 --autoplay
# The climber stands on the top and reaches for the helicopter's ladder, just before the lift.
shoot summit 1 1600 11 --autoplay
shoot finish 1 1800 11 --autoplay
shoot pause 1 900 3 pause --autoplay
