#!/usr/bin/env python3
"""Start-up side by side, in one run: the release binary, `dotnet run` of the same checkout, and an empty Raylib-cs
window published the same way (the floor). Each is started RUNS times in turn (interleaved, so load hits all
three alike) on a fresh data folder, draws 120 frames and quits. Prints medians as Markdown rows.

    tools/release.sh --linux-only
    xvfb-run -a -s "-screen 0 1280x720x24" python3 bench/startup.py [RUNS]
"""
import os, re, statistics, subprocess, sys, tarfile, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
runs = int(sys.argv[1]) if len(sys.argv) > 1 else 7
version = re.search(r"<Version>([^<]+)</Version>", open(os.path.join(root, "Directory.Build.props")).read()).group(1)
artifacts = os.path.join(root, "artifacts")
archive = os.path.join(artifacts, f"emberfist-{version}-linux-x64.tar.gz")
work = tempfile.mkdtemp(prefix="emberfist-startup-")
tick = os.sysconf("SC_CLK_TCK")
boot = next(float(l.split()[1]) for l in open("/proc/stat") if l.startswith("btime"))

def quiet(cmd):
    subprocess.run(cmd, cwd=root, check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)

# The three programs, built before any timing.
with tarfile.open(archive) as t:
    t.extractall(work)
release = os.path.join(work, f"emberfist-{version}-linux-x64", "emberfist")
empty_dir = os.path.join(work, "empty")
quiet(["dotnet", "publish", "bench/EmptyWindow", "-c", "Release", "-r", "linux-x64", "-p:PublishAot=true",
       "-p:DebugType=none", "-o", empty_dir])
quiet(["dotnet", "build", "src/Desktop"])
game_args = ["--frames", "120", "--stats", "--no-sound"]
programs = {
    "release": ([release] + game_args, "emberfist"),
    "dotnet run": (["dotnet", "run", "--project", "src/Desktop", "--"] + game_args, "emberfist"),
    "empty window": ([os.path.join(empty_dir, "empty-window"), "120"], "empty-window"),
}

def descendants(pid):
    found, todo = [], [pid]
    while todo:
        p = todo.pop()
        try:
            kids = open(f"/proc/{p}/task/{p}/children").read().split()
        except OSError:
            continue
        found += map(int, kids)
        todo += map(int, kids)
    return found

def comm(pid):
    try:
        return open(f"/proc/{pid}/comm").read().strip()
    except OSError:
        return None

def one(cmd, name):
    data = tempfile.mkdtemp(dir=work)
    env = dict(os.environ, XDG_DATA_HOME=data, HOME=os.environ.get("HOME", data))
    started = time.time()
    proc = subprocess.Popen(cmd, cwd=root, env=env, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    target, target_start, peak = None, None, 0
    while proc.poll() is None:
        if target is None:
            for pid in [proc.pid] + descendants(proc.pid):
                if comm(pid) == name:
                    target = pid
                    stat = open(f"/proc/{pid}/stat").read().rsplit(")", 1)[1].split()
                    target_start = boot + int(stat[19]) / tick
                    break
        if target is not None:
            try:
                for line in open(f"/proc/{target}/status"):
                    if line.startswith("VmHWM:"):
                        peak = max(peak, int(line.split()[1]))
            except OSError:
                pass
        time.sleep(0.005)
    out = proc.stdout.read()
    first = int(re.search(r"first frame drawn (\d+) ms after the process started", out).group(1))
    # From the command to the first frame: the process's own figure plus how long it took to be started.
    launch = max(0.0, (target_start - started) * 1000) if target_start else 0.0
    return first, launch + first, peak / 1024

results = {k: [] for k in programs}
for i in range(runs):
    for label, (cmd, name) in programs.items():
        results[label].append(one(cmd, name))

def med(xs):
    return statistics.median(xs)

print(f"| What | release binary (native) | `dotnet run` | empty Raylib-cs window (native) |")
print(f"|---|---|---|---|")
def row(title, index, fmt):
    cells = []
    for label in programs:
        xs = [r[index] for r in results[label]]
        cells.append(f"{fmt(med(xs))} ({fmt(min(xs))}–{fmt(max(xs))})")
    print(f"| {title} | " + " | ".join(cells) + " |")
row("Process start to the end of the first drawn frame", 0, lambda v: f"{v:.0f} ms")
row("Command to the end of the first drawn frame", 1, lambda v: f"{v:.0f} ms")
row("Peak resident memory over 120 frames", 2, lambda v: f"{v:.0f} MB")
print()
print("| Download | Size |")
print("|---|---|")
for f in sorted(os.listdir(artifacts)):
    if f.startswith("emberfist") and not f.startswith("."):
        print(f"| `{f}` | {os.path.getsize(os.path.join(artifacts, f)) / 1e6:.1f} MB |")
print(f"\n{runs} runs of each, interleaved; medians, range in brackets.")
