#!/usr/bin/env python3
"""Mutation testing over chosen rule files, one change at a time.

Each mutant is one small change a real fault could make: a comparison moved by one (< to <=), an equality or a
logic operator turned round, true for false, + for -, a `return` or a `continue` dropped, one statement dropped.
For every mutant the file is changed, the tests of its project are run (with --filter, only those), and the file is
put back; a mutant no test notices is a survivor. Mutants that do not compile are not counted.

    tools/mutate.sh [--filter TESTFILTER] [--list] FILE...

A tool for finding weak tests, not a gate: there is no score to reach. See docs/MUTATION.md.
"""
import argparse
import os
import re
import signal
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

TESTS = {
    "src/Game": "tests/Game.Tests/Game.Tests.csproj",
    "src/Engine": "tests/Engine.Tests/Engine.Tests.csproj",
    "src/Engine.Host": "tests/Host.Tests/Host.Tests.csproj",
    "src/Engine.Sqlite": "tests/Platform.Tests/Platform.Tests.csproj",
    "src/Engine.Raylib": "tests/Platform.Tests/Platform.Tests.csproj",
    "src/Desktop": "tests/Desktop.Tests/Desktop.Tests.csproj",
}

# (name, pattern, replacement): each match in a line is a mutant of its own.
OPERATORS = [
    ("< to <=", r"(?<![<=!>])<(?![<=])(?=\s)", "<="),
    ("<= to <", r"<=", "<"),
    ("> to >=", r"(?<![=>-])>(?![>=])(?=\s)", ">="),
    (">= to >", r">=", ">"),
    ("== to !=", r"==", "!="),
    ("!= to ==", r"!=", "=="),
    ("&& to ||", r"&&", "||"),
    ("|| to &&", r"\|\|", "&&"),
    ("true to false", r"\btrue\b", "false"),
    ("false to true", r"\bfalse\b", "true"),
    ("+ to -", r"(?<=\s)\+(?=\s)", "-"),
    ("- to +", r"(?<=\s)-(?=\s)", "+"),
    ("+= to -=", r"\+=", "-="),
    ("-= to +=", r"-=", "+="),
    ("++ to --", r"\+\+", "--"),
]

SKIP_LINE = re.compile(r"^\s*(//|///|\*|using |namespace |\[|#)")
STATEMENT = re.compile(r"^(\s*)(?!return\b|var\b|if\b|else\b|for\b|foreach\b|while\b|case\b|default\b|break\b|yield\b|throw\b|try\b|catch\b|finally\b|public\b|private\b|internal\b|protected\b|static\b|const\b|readonly\b)[A-Za-z_][\w.!\[\]()?,\s\"'+\-*/<>=&|]*\);\s*$")


def mutants(lines):
    for n, line in enumerate(lines):
        code = line.split("//")[0]
        if SKIP_LINE.match(line) or '"' in code and code.count('"') % 2:
            continue
        for name, pattern, repl in OPERATORS:
            for m in re.finditer(pattern, code):
                # Leave the text inside string literals alone.
                if code[:m.start()].count('"') % 2:
                    continue
                yield n, name, line[:m.start()] + repl + line[m.end():]
        stripped = code.strip()
        if stripped in ("return;", "continue;", "break;") and n > 0:
            yield n, f"drop {stripped}", line.replace(stripped, "", 1)
        elif STATEMENT.match(code) and "=>" not in code:
            yield n, "drop statement", re.sub(r"\S.*$", "", line)


def run_tests(project, flt, timeout=None):
    args = ["dotnet", "test", os.path.join(ROOT, project), "--nologo", "-v", "q"]
    if flt:
        args += ["--filter", flt]
    # A mutant can turn a loop endless ("++ to --"): past the timeout its whole process group goes, and the hang
    # counts as noticed.
    p = subprocess.Popen(args, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, cwd=ROOT, start_new_session=True)
    try:
        out, _ = p.communicate(timeout=timeout)
    except subprocess.TimeoutExpired:
        os.killpg(p.pid, signal.SIGKILL)
        p.communicate()
        return "timed out"
    except BaseException:
        # Stopped from outside: the build of the mutant must not run on beside the file put back.
        os.killpg(p.pid, signal.SIGKILL)
        raise
    if p.returncode == 0:
        return "survived"
    if re.search(r"error CS\d+|error IDE\d+|error CA\d+", out):
        return "compile error"
    return "killed"


def main():
    # A plain kill (or a run started in the background, where Ctrl+C is ignored) still puts the file back.
    signal.signal(signal.SIGTERM, lambda *_: sys.exit(143))
    parser = argparse.ArgumentParser(prog="tools/mutate.sh", description=__doc__.split("\n\n")[0])
    parser.add_argument("--filter", default="", help="dotnet test filter: only these tests run against each mutant")
    parser.add_argument("--list", action="store_true", help="list the mutants without running anything")
    parser.add_argument("files", nargs="+", help="source files under src/")
    a = parser.parse_args()

    survivors, counts = [], {}
    for rel in a.files:
        path = os.path.join(ROOT, rel)
        if not os.path.isfile(path):
            print(f"tools/mutate.sh: no such file: {rel}", file=sys.stderr)
            return 2
        project = "/".join(rel.split("/")[:2])
        tests = TESTS.get(project)
        if tests is None:
            print(f"tools/mutate.sh: {rel} is not in a project with tests", file=sys.stderr)
            return 2
        with open(path, encoding="utf-8") as f:
            original = f.read()
        lines = original.split("\n")
        todo = list(mutants(lines))
        print(f"== {rel}: {len(todo)} mutants, tests {tests}" + (f" ({a.filter})" if a.filter else ""), flush=True)
        if a.list:
            for n, name, _ in todo:
                print(f"   {rel}:{n + 1}  {name}")
            continue
        before = time.time()
        if run_tests(tests, a.filter) != "survived":
            print("   the tests fail before any change: fix them first", file=sys.stderr)
            return 1
        # Generous, as a loaded machine's build can take minutes: only a real hang runs into it.
        timeout = max(300, 5 * (time.time() - before))
        start = time.time()
        try:
            for i, (n, name, changed) in enumerate(todo, 1):
                mutated = lines[:n] + [changed] + lines[n + 1:]
                with open(path, "w", encoding="utf-8") as f:
                    f.write("\n".join(mutated))
                status = run_tests(tests, a.filter, timeout)
                counts[status] = counts.get(status, 0) + 1
                if status == "survived":
                    survivors.append((rel, n + 1, name, lines[n].strip(), changed.strip()))
                print(f"   [{i}/{len(todo)}] {status:13} {rel}:{n + 1}  {name}", flush=True)
        finally:
            with open(path, "w", encoding="utf-8") as f:
                f.write(original)
        print(f"   {rel}: {time.time() - start:.0f} s", flush=True)

    if a.list:
        return 0
    print("mutants: " + ", ".join(f"{k} {v}" for k, v in sorted(counts.items())))
    if not survivors:
        print("no survivors")
    for rel, line, name, before, after in survivors:
        print(f"SURVIVED {rel}:{line}  {name}\n    - {before}\n    + {after}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
