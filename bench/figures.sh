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
# The GL driver keeps its compiled shaders for every program (under the cache home unless told otherwise). A cold
# start empties the game's own cache, not the driver's: one driver cache for every run, raw Raylib's included.
export MESA_SHADER_CACHE_DIR="$work/driver-shaders"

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

# The drawn frame against a raw Raylib-cs program making the same draws. Each run plays the bot's battle for
# FIGURES_HOLD lockstep frames, then holds the picture (the world is no longer stepped) and times FIGURES_FRAMES
# frames of it; the first held frame's draw calls are recorded, and bench/RawBaseline replays that recording as
# many frames (after 60 untimed ones) straight after: game and replay interleaved, each pair on the same frame.
# Printed: the ratio of the medians, the median of the pairs' own ratios (steadier when the load drifts between
# pairs) and the same for CPU time per frame (every thread, the GL driver's too), then the main thread's CPU time
# per frame alone (the loop's: the game's host work shows there, apart from the driver's rasterising). The live line is the whole frame
# of the bot's battle, logic and all, against the replay of the run's held frame (FIGURES_NO_LIVE=1 skips it).
frame() {
  local frames=${FIGURES_FRAMES:-1500} hold=${FIGURES_HOLD:-600}
  local variants
  read -r -a variants <<<"${FIGURES_VARIANTS---through-target --no-heap-tuning --no-cull}"
  ratio() { awk -v a="$1" -v b="$2" 'BEGIN {if (b > 0) printf "%.3f", a / b; else print "-"}'; }
  for variant in "" "${variants[@]}"; do
    : >"$work/g"; : >"$work/r"; : >"$work/gc"; : >"$work/rc"; : >"$work/pair"; : >"$work/pairc"; : >"$work/gt"; : >"$work/rt"; : >"$work/live"; : >"$work/calls"
    for ((i = 0; i < runs; i++)); do
      local rec="$work/draws-$i"
      rm -rf "$rec"
      # shellcheck disable=SC2086
      XDG_CACHE_HOME="$warm" "$game" --scene 5 --autoplay --lockstep --hold-after "$hold" --uncapped --no-sound --stats \
        --frames $((hold + 1 + frames)) --record-draws "$rec" $variant >"$work/f.out"
      local held gw gc rw rc
      held=$(lines "^held picture" "$work/f.out")
      [[ -n "$held" && -f "$rec/draws.txt" ]] || { echo "  run $i: no held frame recorded" >&2; continue; }
      gw=$(echo "$held" | sed -n 's/.*frames, \([0-9.]*\) ms per frame.*/\1/p')
      gc=$(echo "$held" | sed -n 's/.* \([0-9.]*\) ms of CPU per frame.*/\1/p')
      echo "$held" | sed -n 's/.*(\([0-9.]*\) ms on the main thread).*/\1/p' >>"$work/gt"
      "$raw" --replay "$rec" --frames "$frames" >"$work/r.out"
      rw=$(sed -n 's/.*frames, \([0-9.]*\) ms per frame.*/\1/p' "$work/r.out")
      rc=$(sed -n 's/.* \([0-9.]*\) ms of CPU per frame.*/\1/p' "$work/r.out")
      sed -n 's/.*(\([0-9.]*\) ms on the main thread).*/\1/p' "$work/r.out" >>"$work/rt"
      echo "$gw" >>"$work/g"; echo "$gc" >>"$work/gc"; echo "$rw" >>"$work/r"; echo "$rc" >>"$work/rc"
      ratio "$gw" "$rw" >>"$work/pair"; echo >>"$work/pair"
      ratio "$gc" "$rc" >>"$work/pairc"; echo >>"$work/pairc"
      sed -n 's/.*: \([0-9]*\) draw calls.*/\1/p' "$work/r.out" >>"$work/calls"
      if [[ -z "${FIGURES_NO_LIVE:-}" ]]; then
        # shellcheck disable=SC2086
        XDG_CACHE_HOME="$warm" "$game" --scene 5 --autoplay --uncapped --no-sound --stats --frames "$frames" $variant >"$work/l.out"
        sed -n 's/.*steps, \([0-9.]*\) ms per frame.*/\1/p' "$work/l.out" >>"$work/live"
      fi
    done
    g=$(median <"$work/g"); r=$(median <"$work/r"); gc=$(median <"$work/gc"); rc=$(median <"$work/rc")
    printf 'frame held battle %-16s game %s ms, raw replay of the same frame %s ms: ratio %s, pairs %s; CPU %s / %s ms: ratio %s, pairs %s (%s draw calls)\n' \
      "${variant:-direct}" "$g" "$r" "$(ratio "$g" "$r")" "$(median <"$work/pair")" "$gc" "$rc" "$(ratio "$gc" "$rc")" "$(median <"$work/pairc")" "$(median <"$work/calls")"
    gt=$(median <"$work/gt"); rt=$(median <"$work/rt")
    echo "  main thread CPU per frame: game $gt ms, replay $rt ms (the host's own work: $(awk -v a="$gt" -v b="$rt" 'BEGIN {printf "%.3f", a - b}') ms more)"
    echo "  game ms: $(tr '\n' ' ' <"$work/g")| replay ms: $(tr '\n' ' ' <"$work/r")| pair ratios: $(tr '\n' ' ' <"$work/pair")"
    if [[ -s "$work/live" ]]; then
      l=$(median <"$work/live")
      printf 'frame live battle %-16s game %s ms (whole frames, logic included), ratio %s to the replay (%s)\n' "${variant:-direct}" "$l" \
        "$(ratio "$l" "$r")" "$(lines 'last frame' "$work/l.out" | sed 's/.*last frame: //')"
    fi
  done
}

home() {
  local -a shown=(2 "home" 3 "roster" 4 "map")
  out=$(XDG_CACHE_HOME="$warm" "$game" --scene 2 --frames 120 --no-sound --stats --lockstep)
  echo "home: $(echo "$out" | grep 'last frame' | sed 's/.*last frame: //')"
  # A returning profile that has claimed today's gift: the home screen bare, then the other menu scenes.
  if command -v sqlite3 >/dev/null; then
    local db="$XDG_DATA_HOME/emberfist/profile.db"
    sqlite3 "$db" "INSERT OR REPLACE INTO kv VALUES ('AmountGotDaily', 0, 1), ('DayGotDailyLast', 0, $(date +%-d)), ('DateGotDailyLast', 0, $(date +%Y%m%d)), ('RedNotiDaily', 0, 1);"
    for ((k = 0; k < ${#shown[@]}; k += 2)); do
      out=$(XDG_CACHE_HOME="$warm" "$game" --scene "${shown[k]}" --frames 120 --no-sound --stats --lockstep)
      echo "${shown[k+1]}, claimed today: $(echo "$out" | grep 'last frame' | sed 's/.*last frame: //')"
    done
  fi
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
