#!/usr/bin/env bash
# Mutation testing over chosen rule files, survivors listed; docs/MUTATION.md says how to read them. A tool for
# finding weak tests, not a gate: there is no score to reach.
#
#   tools/mutate.sh [--filter TESTFILTER] [--list] FILE...   our own runner (tools/mutate.py): one change at a time,
#                                                           rebuilt and tested with only the filtered tests
#   tools/mutate.sh --stryker FILE...                       Stryker.NET (pinned in .config/dotnet-tools.json) on its
#                                                           testing-platform runner: every test of the project
#                                                           against every mutant, so for the quick projects
#
# FILE is a source file under src/ (src/Game/Rewards/Daily/RewardDaily.cs).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

case "${1:-}" in
  -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
  --stryker) shift ;;
  *) exec python3 "$root/tools/mutate.py" "$@" ;;
esac

files=("$@")
# The tests that can reach each source project.
tests_for() {
  case "$1" in
    src/Game) echo tests/Game.Tests/Game.Tests.csproj ;;
    src/Engine) echo tests/Engine.Tests/Engine.Tests.csproj ;;
    src/Engine.Host) echo tests/Host.Tests/Host.Tests.csproj ;;
    src/Engine.Sqlite|src/Engine.Raylib) echo tests/Platform.Tests/Platform.Tests.csproj ;;
    src/Desktop) echo tests/Desktop.Tests/Desktop.Tests.csproj ;;
    *) return 1 ;;
  esac
}

dotnet tool restore >/dev/null

declare -A groups=()
for f in "${files[@]}"; do
  [ -f "$f" ] || { echo "tools/mutate.sh: no such file: $f" >&2; exit 2; }
  project="$(echo "$f" | cut -d/ -f1-2)"
  tests_for "$project" >/dev/null || { echo "tools/mutate.sh: $f is not in a project with tests" >&2; exit 2; }
  groups[$project]+=" ${f#"$project"/}"
done

status=0
for project in "${!groups[@]}"; do
  csproj="$(ls "$project"/*.csproj)"
  tests="$(tests_for "$project")"
  out="$root/StrykerOutput/$(basename "$project")-$(date +%Y%m%d-%H%M%S)"
  args=(stryker --project "$(basename "$csproj")" --test-project "$root/$tests" --output "$out"
        --test-runner mtp --reporter json --reporter progress --break-at 0)
  for rel in ${groups[$project]}; do args+=(--mutate "**/$rel"); done
  echo "== $project: ${groups[$project]} (tests: $tests)"
  (cd "$root/$(dirname "$tests")" && dotnet "${args[@]}") || status=$?
  report="$out/reports/mutation-report.json"
  [ -f "$report" ] || { echo "no report written for $project" >&2; status=1; continue; }
  python3 - "$report" "$root" <<'PY'
import json, sys, os
report, root = sys.argv[1], sys.argv[2]
data = json.load(open(report))
survivors, counts = [], {}
for path, f in data["files"].items():
    for m in f["mutants"]:
        counts[m["status"]] = counts.get(m["status"], 0) + 1
        if m["status"] in ("Survived", "NoCoverage"):
            loc = m["location"]["start"]
            survivors.append((os.path.relpath(path, root), loc["line"], m["status"], m["mutatorName"], m.get("replacement", "")))
print("mutants: " + ", ".join(f"{k} {v}" for k, v in sorted(counts.items())))
if not survivors:
    print("no survivors")
for path, line, status, name, repl in sorted(survivors):
    print(f"{status}: {path}:{line}  {name}  -> {repl.strip()[:100]}")
PY
done
exit $status
