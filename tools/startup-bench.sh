#!/usr/bin/env bash
# Start-up of the game against an empty raylib window, both published Native AOT and both as JIT builds (the Release
# executables run through dotnet): the time from launch to the "First frame" line, by this script's clock, over
# alternating pairs, as medians and their ratio. Then the time to "Scene shown" (the first frame of the built scene)
# and the published game's peak memory.
#
#   tools/startup-bench.sh [PAIRS]      (9 pairs unless told; needs Xvfb, and clang for the AOT link)
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-9}
out=${STARTUP_BENCH_OUT:-/tmp/scrapline-startup-bench}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "building the Release executables and publishing both Native AOT into $out"
dotnet build src/Scrapline -c Release -v q -nologo >/dev/null
dotnet build tools/EmptyWindow -c Release -v q -nologo >/dev/null
dotnet publish src/Scrapline -c Release -r linux-x64 -v q -nologo -o "$out/game" >/dev/null
dotnet publish tools/EmptyWindow -c Release -r linux-x64 -v q -nologo -o "$out/empty" >/dev/null

display=""
for n in $(seq 120 149); do
  if [[ ! -e /tmp/.X$n-lock && ! -e /tmp/.X11-unix/X$n ]]; then display=":$n"; break; fi
done
[[ -n $display ]] || { echo "startup-bench: no free display number" >&2; exit 1; }
Xvfb "$display" -screen 0 540x960x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
scratch=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$scratch"' EXIT
sleep 1

micros() { local t=${EPOCHREALTIME/./}; echo $((10#$t)); }

# Runs one launch; prints "<ms to First frame by this clock> <ms the program reports> <ms to Scene shown or ->".
launch() {
  local data; data=$(mktemp -d "$scratch/data.XXXX")
  local start now first="" own="" scene="-" line
  start=$(micros)
  coproc RUN { DISPLAY=$display XDG_DATA_HOME=$data exec "$@" 2>/dev/null; }
  local fd=${RUN[0]} pid=$RUN_PID
  while IFS= read -r -t 60 line <&"$fd"; do
    if [[ -z $first && $line == "First frame after "* ]]; then
      now=$(micros); first=$(( (now - start) / 1000 )); own=${line#First frame after }; own=${own%% *}
      [[ "$*" == *EmptyWindow* ]] && break
    fi
    if [[ $line == "Scene shown after "* ]]; then
      now=$(micros); scene=$(( (now - start) / 1000 )); break
    fi
  done
  kill -TERM "$pid" 2>/dev/null || true
  cat <&"$fd" >/dev/null || true
  wait "$pid" 2>/dev/null || true
  [[ -n $first ]] || { echo "startup-bench: no First frame line from $*" >&2; exit 1; }
  echo "$first $own $scene"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

compare() {
  local name=$1 game=$2 empty=$3
  local g=() e=() go=() eo=() gs=()
  for _ in 1 2; do launch $game >/dev/null; launch $empty >/dev/null; done # warm the file cache
  for i in $(seq "$pairs"); do
    # Which of the two goes first swaps every pair, so that neither always starts right after the other has quit.
    if ((i % 2)); then
      read -r a ao as < <(launch $game)
      read -r b bo _ < <(launch $empty)
    else
      read -r b bo _ < <(launch $empty)
      read -r a ao as < <(launch $game)
    fi
    g+=("$a"); go+=("$ao"); gs+=("$as"); e+=("$b"); eo+=("$bo")
    echo "  $name pair $i: game $a ms (own line $ao), empty window $b ms (own line $bo), game's scene shown at $as ms"
  done
  local mg me mgo meo mgs
  mg=$(printf '%s\n' "${g[@]}" | median); me=$(printf '%s\n' "${e[@]}" | median)
  mgo=$(printf '%s\n' "${go[@]}" | median); meo=$(printf '%s\n' "${eo[@]}" | median)
  mgs=$(printf '%s\n' "${gs[@]}" | median)
  echo "$name: launch -> First frame, median of $pairs pairs: game $mg ms, empty window $me ms, ratio $(awk -v a="$mg" -v b="$me" 'BEGIN { printf "%.2f", a / b }')×"
  echo "$name:   by the programs' own lines (10 ms steps): game $mgo ms, empty window $meo ms; game's scene shown at $mgs ms ($(awk -v a="$mgs" -v b="$me" 'BEGIN { printf "%.2f", a / b }')× the empty window's first frame)"
}

compare "Native AOT" "$out/game/Scrapline" "$out/empty/EmptyWindow"
compare "JIT" "dotnet src/Scrapline/bin/Release/net10.0/Scrapline.dll" "dotnet tools/EmptyWindow/bin/Release/net10.0/EmptyWindow.dll"

# Peak memory of the published game over a few seconds of its merge stage, and of the empty window beside it (most
# of a software-rendered window's memory is the rasteriser's).
peak() {
  local data; data=$(mktemp -d "$scratch/data.XXXX")
  DISPLAY=$display XDG_DATA_HOME=$data /usr/bin/time -v -o "$scratch/time" timeout -s TERM 6 "$1" >/dev/null 2>&1 || true
  awk -F': ' '/Maximum resident/ { printf "%.0f MB", $2 / 1024 }' "$scratch/time"
}
echo "Native AOT peak memory over 6 s: game $(peak "$out/game/Scrapline"), empty window $(peak "$out/empty/EmptyWindow")"
