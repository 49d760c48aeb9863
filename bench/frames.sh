#!/usr/bin/env bash
# Drawn-frame cost of the real game window at 540x960 (menu, shop, levels 1, 10 and 30), with the
# anti-aliasing the game chooses and, in the same run, with 4x multisampling forced, interleaved
# so the machine's load hits both alike. Given a reference program, that one is the second column
# instead, with the anti-aliasing it chooses (an A/B of two builds). Needs a display: run under
# xvfb-run -a (the shop is opened with xdotool). Usage: bench/frames.sh [rounds] [program] [reference]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-2}
bin=${2:-src/App/bin/Release/net10.0/GridironRelay}
ref=${3:-}
[ -n "${2:-}" ] || dotnet build src/App -c Release -nologo -v q >/dev/null

field() { sed -nE "s/.*\"$1\": \"?([^\",]*)\"?,?/\1/p" "$2"; }

one() { # case antialias [program]
  local bin=${3:-$bin} dir report
  dir=$(mktemp -d)
  report="$dir/report.json"
  local args=(--window 540x960 --seed 1 --data-dir "$dir" --frame-stats --report "$report" --antialias "$2")
  case "$1" in
    menu) "$bin" "${args[@]}" --frames 600 >/dev/null ;;
    shop)
      "$bin" "${args[@]}" --frames 900 >/dev/null &
      local pid=$! w
      w=$(xdotool search --sync --name "Gridiron Relay" | head -1)
      sleep 1
      # The skins button on the menu's right side.
      xdotool mousemove --window "$w" 480 255 mousedown 1; sleep 0.1; xdotool mouseup 1
      wait "$pid" ;;
    *) "$bin" "${args[@]}" --autoplay --level "${1#level}" --frames 900 >/dev/null ;;
  esac
  [ -n "${renderer:-}" ] || { renderer=$(sed -nE 's/.*"renderer": "(.*)",?$/\1/p' "$report"); echo "renderer: $renderer"; }
  printf '%-8s %-5s %-3s -> %-4s median %6s ms  p95 %6s ms  p99 %6s ms  startup %5s ms  (%s frames)\n' "$1" "$2" "$([ "$bin" = "${ref:-}" ] && echo ref || echo '')" \
    "$(field antialias "$report")" "$(field drawMsMedian "$report")" "$(field drawMsP95 "$report")" \
    "$(field drawMsP99 "$report")" "$(field startupMs "$report")" "$(field drawFrames "$report")"
  rm -rf "$dir"
}

for r in $(seq "$rounds"); do
  for c in menu shop level1 level10 level30; do
    one "$c" auto
    if [ -n "$ref" ]; then one "$c" auto "$ref"; else one "$c" msaa; fi
  done
done
