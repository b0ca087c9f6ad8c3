#!/usr/bin/env bash
# Kills the real game with SIGKILL at random moments, over and over on one profile, and checks after every kill
# that the profile opens healthy (SQLite integrity check, our table, nothing moved aside) and that the coin
# balance never went down. Odd rounds start on the home screen, even rounds in a battle played by the bot.
# Usage: tools/killloop.sh [ROUNDS] [MAX_SECONDS_BEFORE_KILL]      (defaults 40 and 12)
# Needs Xvfb and python3. Prints one line per round and a summary; exit 0 when every round held.
set -euo pipefail
rounds=${1:-40}
maxwait=${2:-12}
repo=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d /tmp/emberfist-killloop.XXXXXX)
export XDG_DATA_HOME="$work/data"
profile="$XDG_DATA_HOME/emberfist/profile.db"

dotnet build "$repo/src/Desktop" -c Release -v quiet -nologo >/dev/null
game="$repo/src/Desktop/bin/Release/net10.0/emberfist"

# The server picks a free display itself and writes its number once it takes connections: a number picked here could
# be another program's server on a shared machine, and the game would then be started on that one.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
for ((i = 0; i < 200; i++)); do
  [[ -s "$work/display" ]] && break
  kill -0 "$xvfb" 2>/dev/null || { echo "killloop: Xvfb did not start:" >&2; cat "$work/xvfb.log" >&2; exit 1; }
  sleep 0.05
done
[[ -s "$work/display" ]] || { echo "killloop: Xvfb gave no display within 10 s" >&2; exit 1; }
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")"

check() {
  python3 - "$profile" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
ok = db.execute("PRAGMA integrity_check").fetchone()[0]
tables = [r[0] for r in db.execute("SELECT name FROM sqlite_schema WHERE type = 'table'")]
coin = db.execute("SELECT value FROM kv WHERE key = 'Coin' AND kind = 0").fetchone()
keys = db.execute("SELECT count(*) FROM kv").fetchone()[0]
print(ok, ",".join(tables), coin[0] if coin else -1, keys)
PY
}

failures=0
lastcoin=-1
for ((r = 1; r <= rounds; r++)); do
  if ((r % 2)); then scene=(--scene 2); else scene=(--scene 5 --autoplay); fi
  "$game" --no-sound "${scene[@]}" >"$work/game.log" 2>&1 &
  pid=$!
  wait_ms=$((1500 + RANDOM % (maxwait * 1000)))
  sleep "$(printf '%d.%03d' $((wait_ms / 1000)) $((wait_ms % 1000)))"
  if ! kill -0 "$pid" 2>/dev/null; then
    wait "$pid" && status=$? || status=$?
    echo "round $r: the game ended on its own with status $status"; tail -5 "$work/game.log"
    failures=$((failures + 1)); continue
  fi
  kill -KILL "$pid"
  wait "$pid" 2>/dev/null || true
  if [[ ! -f "$profile" ]]; then echo "round $r: killed after ${wait_ms} ms before the profile existed"; continue; fi
  read -r ok tables coin keys < <(check)
  broken=$(find "$XDG_DATA_HOME/emberfist" -name 'profile.db.broken-*' | wc -l)
  verdict=ok
  if [[ "$ok" != ok || "$tables" != kv || "$broken" != 0 ]]; then verdict=DAMAGED; failures=$((failures + 1)); fi
  if ((coin < lastcoin)); then verdict="COIN-FELL($lastcoin->$coin)"; failures=$((failures + 1)); fi
  lastcoin=$coin
  echo "round $r: ${scene[*]} killed after ${wait_ms} ms: integrity $ok, tables $tables, $keys keys, Coin $coin, moved aside $broken: $verdict"
done
echo "killloop: $rounds SIGKILLs of the game, $failures failures"
((failures == 0))
