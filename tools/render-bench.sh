#!/usr/bin/env bash
# The renderer's figures against their references, in alternating pairs measured in the same minutes (medians):
#   idle  — the merge stage of level 2 (tutorial done) left alone: the cores the game uses against tools/EmptyWindow's,
#           and against the same build drawing every frame whole at scale 1 (Showcase --scale 1 --no-cache);
#   WxH   — a run of level 2 with a fitted car (Showcase --measure-run) at that window size: fps, 95th and 99th
#           percentile frame, mean work, the render scale and quality step chosen and the peak memory, against the
#           same build at scale 1 with nothing cached.
#
#   tools/render-bench.sh [PAIRS] [idle] [540x960] [1280x720] [1920x1080] [2560x1440]    (3 pairs, all of them unless told)
#
# Needs Xvfb. RENDER_BENCH_DISPLAY picks the virtual display number (otherwise the first free one from 200).
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=3
if [[ ${1:-} =~ ^[0-9]+$ ]]; then pairs=$1; shift; fi
cases=("$@")
((${#cases[@]})) || cases=(idle 540x960 1280x720 1920x1080 2560x1440)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
board="Gun 3@26,Shield 2@27,MeteorDevice 1@28"

echo "building the Release game, Showcase and EmptyWindow"
for project in src/Scrapline tools/Showcase tools/EmptyWindow; do dotnet build "$project" -c Release -v q -nologo >/dev/null; done
game=src/Scrapline/bin/Release/net10.0/Scrapline
showcase=tools/Showcase/bin/Release/net10.0/Showcase
empty=tools/EmptyWindow/bin/Release/net10.0/EmptyWindow

display=${RENDER_BENCH_DISPLAY:-}
if [[ -z $display ]]; then
  for n in $(seq 200 249); do
    if [[ ! -e /tmp/.X$n-lock && ! -e /tmp/.X11-unix/X$n ]]; then display=$n; break; fi
  done
fi
[[ -n $display ]] || { echo "render-bench: no free display number" >&2; exit 1; }
scratch=$(mktemp -d)
xvfb=""
stop_screen() { if [[ -n $xvfb ]]; then kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; xvfb=""; fi; }
trap 'stop_screen; rm -rf "$scratch"' EXIT
screen() {
  stop_screen
  Xvfb ":$display" -screen 0 "${1}x24" -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
}

# A data folder at level 2 with the tutorial done.
data() {
  local d; d=$(mktemp -d "$scratch/data.XXXX")
  mkdir -p "$d/Scrapline"
  printf '{ "LevelProgression": { "CurrentLevel": 2 }, "ItemsSavedData": { "MergeTutorialCompleted": true } }\n' >"$d/Scrapline/playerData.json"
  echo "$d"
}

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
peak() { awk '/VmHWM/ { print $2 }' "/proc/$1/status" 2>/dev/null || true; }

# Cores used over 15 s after SETTLE seconds, and the peak memory in MB: "<cores> <MB>".
cores() {
  local settle=$1; shift
  local d; d=$(data)
  DISPLAY=:$display XDG_DATA_HOME=$d "$@" >"$d/out.txt" 2>&1 &
  local pid=$! hz; hz=$(getconf CLK_TCK)
  sleep "$settle"
  local a t0 b t1 mem
  a=$(ticks $pid); t0=$EPOCHREALTIME
  sleep 15
  b=$(ticks $pid); t1=$EPOCHREALTIME; mem=$(peak $pid)
  kill -TERM $pid 2>/dev/null || true
  wait $pid 2>/dev/null || true
  awk -v a="$a" -v b="$b" -v t0="$t0" -v t1="$t1" -v hz="$hz" -v m="$mem" 'BEGIN { printf "%.3f %.0f\n", (b - a) / hz / (t1 - t0), m / 1024 }'
}

# One measured run: "<fps> <p95> <p99> <work> <scale> <step> <MB>".
run() {
  local d; d=$(data)
  DISPLAY=:$display XDG_DATA_HOME=$d "$showcase" --level 2 --board "$board" --measure-run "$@" >"$d/out.txt" 2>&1 &
  local pid=$! mem=0 m waited=0
  while kill -0 $pid 2>/dev/null; do
    m=$(peak $pid); [[ -n $m && $m -gt $mem ]] && mem=$m
    sleep 0.5; waited=$((waited + 1))
    # A run that has not reached its end window in three minutes is stopped (its summary is still written).
    if ((waited == 360)); then kill -TERM $pid 2>/dev/null || true; fi
  done
  wait $pid 2>/dev/null || true
  local log=$d/Scrapline/log.txt
  local frames renderer
  frames=$(grep -E '^Frames: ' "$log" | tail -1)
  renderer=$(grep -E '^Renderer: ' "$log" | tail -1)
  echo "$frames" | sed -E 's/.*: ([0-9.]+) fps, 95% within ([0-9.]+) ms, 99% within ([0-9.]+) ms.*; work ([0-9.]+) ms mean.*/\1 \2 \3 \4/' | tr '\n' ' '
  echo "$renderer" | sed -E 's/.*render scale ([0-9.]+) \(lowest ([0-9.]+)\).*quality step ([0-9]+).*/\1\/\2 \3/' | tr '\n' ' '
  echo "$((mem / 1024))"
}

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
column() { local n=$1; shift; printf '%s\n' "$@" | awk -v n="$n" '{ print $n }' | median; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf (b > 0 ? "%.2f" : "-"), a / b }'; }

for case in "${cases[@]}"; do
  if [[ $case == idle ]]; then
    # The game fits its first window to 90 % of the screen's height: on this screen it opens at 540 × 960, the empty
    # window's size.
    screen 1280x1067
    new=() old=() floor=()
    for i in $(seq "$pairs"); do
      floor+=("$(cores 4 "$empty")")
      new+=("$(cores 8 "$game")")
      old+=("$(cores 8 "$showcase" --at 100000 --size 540x960 --scale 1 --no-cache)")
      echo "idle pair $i: empty ${floor[-1]}, game ${new[-1]}, whole frames ${old[-1]} (cores, MB), load $(cut -d' ' -f1 /proc/loadavg)"
    done
    e=$(column 1 "${floor[@]}") n=$(column 1 "${new[@]}") o=$(column 1 "${old[@]}")
    em=$(column 2 "${floor[@]}") nm=$(column 2 "${new[@]}") om=$(column 2 "${old[@]}")
    echo "idle merge stage: game $n cores = $(ratio "$n" "$e") × the empty window ($e), $(ratio "$n" "$o") × whole frames at scale 1 ($o); peak memory $nm MB = $(ratio "$nm" "$em") × the empty window, $(ratio "$nm" "$om") × whole frames"
    continue
  fi
  screen "$case"
  new=() old=()
  for i in $(seq "$pairs"); do
    new+=("$(run --size "$case")")
    old+=("$(run --size "$case" --scale 1 --no-cache)")
    echo "$case pair $i: new ${new[-1]} | scale 1, nothing cached ${old[-1]}   (fps p95 p99 work scale/lowest step MB), load $(cut -d' ' -f1 /proc/loadavg)"
  done
  echo "$case: new fps $(column 1 "${new[@]}") ($(ratio "$(column 1 "${new[@]}")" "$(column 1 "${old[@]}")")×), p95 $(column 2 "${new[@]}") ms ($(ratio "$(column 2 "${new[@]}")" "$(column 2 "${old[@]}")")×), p99 $(column 3 "${new[@]}") ms ($(ratio "$(column 3 "${new[@]}")" "$(column 3 "${old[@]}")")×), work $(column 4 "${new[@]}") ms ($(ratio "$(column 4 "${new[@]}")" "$(column 4 "${old[@]}")")×), peak $(column 7 "${new[@]}") MB ($(ratio "$(column 7 "${new[@]}")" "$(column 7 "${old[@]}")")×); scale/step per run: $(printf '%s\n' "${new[@]}" | awk '{ printf "%s step %s; ", $5, $6 }')"
done
