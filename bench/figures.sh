#!/usr/bin/env bash
# The render, start-up and memory figures of docs/FIGURES.md, each against the raw Raylib baseline in the same run.
#   bench/figures.sh [memory|startup|frame|home|all] [runs]
# Medians of the runs. Starts its own X server (Xvfb, Mesa's software GL) when DISPLAY is not set.
# memory and startup measure two builds side by side: the player's (the native AOT binary, published the way
# tools/release.sh publishes it; needs clang) and the JIT build (dotnet build -c Release), which frame and home use.
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-all}
runs=${2:-5}

if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

# FIGURES_GAME points at another JIT build of the game (an older one, to compare), FIGURES_PLAYER at another player's
# binary (FIGURES_PLAYER=none leaves it out); FIGURES_VARIANTS picks the frame variants.
game=${FIGURES_GAME:-src/Desktop/bin/Release/net10.0/emberfist}
raw=bench/RawBaseline/bin/Release/net10.0/raw-baseline
player_dir=artifacts/figures/linux-x64
player=${FIGURES_PLAYER:-$player_dir/emberfist}
[[ $what == frame || $what == home || $player == none ]] && player=""

if [[ -z "${FIGURES_NO_BUILD:-}" ]]; then
  dotnet build -c Release src/Desktop -v q -nologo >/dev/null
  dotnet build -c Release bench/RawBaseline -v q -nologo >/dev/null
  if [[ -n $player && -z ${FIGURES_PLAYER:-} ]]; then
    # The same options as tools/release.sh's linux download.
    dotnet publish src/Desktop -c Release -r linux-x64 -o "$player_dir" -nologo -v q -p:PublishAot=true \
      -p:DebugType=none -p:GenerateDocumentationFile=false -p:EnforceCodeStyleInBuild=false >/dev/null
  fi
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Runs play battles: keep them off the player's own profile.
export XDG_DATA_HOME="$work/data"

# build LABEL: the program measured under that label.
declare -A build=([jit]="$game")
builds=()
[[ -n $player ]] && { build[player]="$player"; builds+=(player); }
builds+=(jit)

median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "-"; else if (NR%2) print a[(NR+1)/2]; else printf "%.2f\n", (a[NR/2]+a[NR/2+1])/2}'; }
field() { sed -n "s/.*$1 \([0-9.]*\) .*/\1/p" | head -1; }
# An older build may not print a line: no figure then, not a failed run.
lines() { grep "$@" || true; }

echo "load: $(uptime | sed 's/.*load average/load average/')"

# The caches the warm starts read, one per build: a build rewrites a cache another build made.
warm() { echo "$work/warm-$1"; }
for b in "${builds[@]}"; do XDG_CACHE_HOME="$(warm "$b")" "${build[$b]}" --frames 2 --no-sound >/dev/null; done
warm="$(warm jit)"

# Runs interleaved, each build and kind once per round, so load falls on all alike.
startup() {
  local pin=$1 label=$2
  local -a pre=()
  [[ $pin != all ]] && pre=(taskset -c "$pin")
  local -a rows=()
  for b in "${builds[@]}"; do rows+=("$b warm" "$b cold"); done
  rows+=("raw -")
  for row in "${rows[@]}"; do : >"$work/first-${row// /-}"; : >"$work/scene-${row// /-}"; : >"$work/cpu-${row// /-}"; done
  for ((i = 0; i < runs; i++)); do
    for row in "${rows[@]}"; do
      read -r b kind <<<"$row"
      local key=${row// /-}
      if [[ $b == raw ]]; then
        out=$("${pre[@]}" "$raw" --empty --frames 1)
      else
        cache="$(warm "$b")"; [[ $kind == cold ]] && cache="$work/cold-$b-${pin}-$i"
        out=$(XDG_CACHE_HOME="$cache" "${pre[@]}" "${build[$b]}" --frames 2 --no-sound --stats)
      fi
      echo "$out" | lines "^first frame drawn" | field drawn >>"$work/first-$key"
      echo "$out" | lines -E "^first (scene )?frame drawn" | tail -1 | field drawn >>"$work/scene-$key"
      echo "$out" | lines -E "of CPU" | sed -n 's/.*, \([0-9]*\) ms of CPU.*/\1/p' >>"$work/cpu-$key"
    done
  done
  for row in "${rows[@]}"; do
    read -r b kind <<<"$row"
    local key=${row// /-}
    [[ $b == raw ]] && b="raw" kind=""
    printf 'startup %-9s %-6s %-4s first frame %6s ms, first scene frame %6s ms, CPU by then %6s ms\n' "$label" "$b" "$kind" \
      "$(median <"$work/first-$key")" "$(median <"$work/scene-$key")" "$(median <"$work/cpu-$key")"
  done
}

memory() {
  for b in "${builds[@]}"; do : >"$work/rss-$b"; : >"$work/heap-$b"; done
  : >"$work/floor"
  for ((i = 0; i < runs; i++)); do
    for b in "${builds[@]}"; do
      XDG_CACHE_HOME="$(warm "$b")" "${build[$b]}" --scene 5 --autoplay --frames 900 --no-sound --stats >"$work/mem-$b.out" &
      pid=$!
      sleep 8
      ps -o rss= -p "$pid" | awk '{printf "%.1f\n", $1/1024}' >>"$work/rss-$b"
      wait "$pid"
      lines "^memory" "$work/mem-$b.out" | sed -n 's/.*managed heap \([0-9.]*\) MB.*/\1/p' >>"$work/heap-$b"
    done
    "$raw" --empty --frames 300 | sed -n 's/.*resident \([0-9.]*\) MB.*/\1/p' >>"$work/floor"
  done
  for b in "${builds[@]}"; do
    printf 'memory battle %-6s resident %s MB (ps, 8 s into --scene 5 --autoplay), managed heap %s MB; empty Raylib window %s MB\n' \
      "$b" "$(median <"$work/rss-$b")" "$(median <"$work/heap-$b")" "$(median <"$work/floor")"
    lines "^memory" "$work/mem-$b.out" | sed 's/^/  last run: /'
  done
}

frame() {
  local frames=${FIGURES_FRAMES:-1500}
  local variants
  read -r -a variants <<<"${FIGURES_VARIANTS---through-target --no-heap-tuning --no-cull}"
  for variant in "" "${variants[@]}"; do
    : >"$work/g"; : >"$work/r"
    for ((i = 0; i < runs; i++)); do
      # shellcheck disable=SC2086
      XDG_CACHE_HOME="$warm" "$game" --scene 5 --autoplay --uncapped --no-sound --stats --frames "$frames" $variant >"$work/f.out"
      sed -n 's/.*steps, \([0-9.]*\) ms per frame.*/\1/p' "$work/f.out" >>"$work/g"
      "$raw" --frames "$frames" | sed -n 's/.*, \([0-9.]*\) ms per frame.*/\1/p' >>"$work/r"
    done
    g=$(median <"$work/g"); r=$(median <"$work/r")
    printf 'frame battle %-18s game %s ms, raw baseline %s ms, ratio %s (%s)\n' "${variant:-direct}" "$g" "$r" \
      "$(awk -v g="$g" -v r="$r" 'BEGIN {printf "%.2f", g / r}')" "$(lines 'last frame' "$work/f.out" | sed 's/.*last frame: //')"
  done
}

home() {
  out=$(XDG_CACHE_HOME="$warm" "$game" --scene 2 --frames 120 --no-sound --stats --lockstep)
  echo "home: $(echo "$out" | grep 'last frame' | sed 's/.*last frame: //')"
}

case $what in
  startup) startup 0,1 "2 cores"; startup all "all cores" ;;
  memory) memory ;;
  frame) frame ;;
  home) home ;;
  all) home; memory; startup 0,1 "2 cores"; startup all "all cores"; frame ;;
  *) echo "usage: bench/figures.sh [memory|startup|frame|home|all] [runs]" >&2; exit 2 ;;
esac
echo "load: $(uptime | sed 's/.*load average/load average/')"
