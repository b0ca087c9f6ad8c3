#!/usr/bin/env bash
# The battle loop in a real window: the release build plays `--scene 5 --autoplay --uncapped` under its own Xvfb
# (or on $SOAK_DISPLAY) for MINUTES, and the process's resident memory is sampled every SAMPLE seconds.
# The game's own replay key (R) is pressed every REPLAY seconds (default 10) through xdotool, so battle follows battle.
# Prints one line per sample and a summary; exit 0 when RSS after the first SETTLE minutes stays within 10 MiB.
# Usage: tools/soak-window.sh [MINUTES] [SAMPLE_SECONDS] [SETTLE_MINUTES]     (defaults 120, 60 and 10)
# The art cache is filled by a short start first (SOAK_COLD=1 leaves it empty). Needs xdotool, and Xvfb unless SOAK_DISPLAY is set. SOAK_OUT=FILE also writes the samples (seconds, KiB, the machine's 1-minute load) to FILE and keeps the game's log as FILE.game.log.
set -euo pipefail
minutes=${1:-120}
sample=${2:-60}
settle=${3:-10}
replay=${REPLAY:-10}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/emberfist-soakwin.XXXXXX)
export XDG_DATA_HOME="$work/data" XDG_STATE_HOME="$work/state" XDG_CACHE_HOME="$work/cache"

# A copy of the build of its own, so rebuilding the tree while the soak runs leaves the game under test alone.
dotnet build "$repo/src/Desktop" -c Release -v quiet -nologo -o "$work/game" >/dev/null
game="$work/game/emberfist"

xvfb=
cleanup() {
  [[ -n "$game_pid" ]] && kill "$game_pid" 2>/dev/null
  [[ -n "$xvfb" ]] && kill "$xvfb" 2>/dev/null
  [[ -n "${SOAK_OUT:-}" && -f "$work/game.log" ]] && cp "$work/game.log" "$SOAK_OUT.game.log"
  rm -rf "$work"
}
game_pid=
trap cleanup EXIT
if [[ -n "${SOAK_DISPLAY:-}" ]]; then
  export DISPLAY=$SOAK_DISPLAY
else
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$work/display" >"$work/xvfb.log" 2>&1 &
  xvfb=$!
  for ((i = 0; i < 200; i++)); do
    [[ -s "$work/display" ]] && break
    sleep 0.05
  done
  [[ -s "$work/display" ]] || { echo "soak-window: Xvfb gave no display within 10 s" >&2; exit 1; }
  export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"
fi

# A first start paints the art on background threads, which an uncapped game starves for minutes, and its garbage
# waits for the painting to end: a short start first fills the art cache, as any start after the first finds it.
# SOAK_COLD=1 soaks the first start itself.
if [[ -z "${SOAK_COLD:-}" ]]; then
  "$game" --no-sound --scene 2 --frames 60 >"$work/warmup.log" 2>&1 || { echo "soak-window: the warm-up start failed" >&2; cat "$work/warmup.log" >&2; exit 1; }
fi
"$game" --no-sound --scene 5 --autoplay --uncapped >"$work/game.log" 2>&1 &
game_pid=$!
start=$(date +%s)
samples=()
times=()
end=$((start + ${minutes%.*} * 60))
[[ "$minutes" == *.* ]] && end=$((start + $(awk "BEGIN{print int($minutes*60)}")))
next=$start
next_replay=$((start + replay))
window=
while :; do
  now=$(date +%s)
  ((now >= end)) && break
  if ! kill -0 "$game_pid" 2>/dev/null; then
    wait "$game_pid" && status=$? || status=$?
    echo "soak-window: the game ended on its own after $((now - start)) s with status $status"; tail -20 "$work/game.log"
    exit 1
  fi
  if ((now >= next_replay)); then
    [[ -z "$window" ]] && window=$(xdotool search --pid "$game_pid" 2>/dev/null | head -1 || true)
    [[ -n "$window" ]] && xdotool windowfocus --sync "$window" key r 2>/dev/null || true
    next_replay=$((now + replay))
  fi
  if ((now >= next)); then
    kib=$(awk '/^VmRSS:/ {print $2}' "/proc/$game_pid/status")
    battles=$(grep -c '^scene 5' "$work/game.log" || true)
    samples+=("$kib"); times+=($((now - start)))
    # The game logs its memory at each scene change: the managed heap and the textures beside the resident set.
    memory=$(grep '^memory:' "$work/game.log" | tail -1 | sed 's/^memory: //' || true)
    load=$(cut -d' ' -f1 /proc/loadavg)
    printf '%6d s  RSS %7.1f MiB  load %s  battles started %d  (last scene change: %s)\n' $((now - start)) "$(awk "BEGIN{print $kib/1024}")" "$load" "$battles" "$memory"
    [[ -n "${SOAK_OUT:-}" ]] && echo "$((now - start)) $kib $load" >>"$SOAK_OUT"
    next=$((next + sample))
  fi
  sleep 1
done
kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=

settled=()
settle_s=$(awk "BEGIN{print int($settle*60)}")
for i in "${!samples[@]}"; do ((times[i] >= settle_s)) && settled+=("${samples[i]}"); done
battles=$(grep -c '^scene 5' "$work/game.log" || true)
if ((${#settled[@]} == 0)); then
  echo "soak-window: $minutes min, $battles battles; no sample after the first $settle minutes"
  exit 1
fi
read -r lo hi < <(printf '%s\n' "${settled[@]}" | sort -n | awk 'NR==1{lo=$1} {hi=$1} END{print lo, hi}')
spread=$(awk "BEGIN{printf \"%.1f\", ($hi-$lo)/1024}")
printf 'soak-window: %s min, %d battles; RSS %.1f MiB at the start, %.1f to %.1f MiB after the first %s minutes (spread %s MiB)\n' \
  "$minutes" "$battles" "$(awk "BEGIN{print ${samples[0]}/1024}")" "$(awk "BEGIN{print $lo/1024}")" "$(awk "BEGIN{print $hi/1024}")" "$settle" "$spread"
awk "BEGIN{exit !(($hi-$lo) <= 10240)}"
