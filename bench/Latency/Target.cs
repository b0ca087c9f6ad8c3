using System.Diagnostics;

namespace Emberfist.Latency;

/// <summary>A program under test in its window at the top left of the screen, on a fresh profile of its own.</summary>
internal sealed class Target : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();
    private readonly string _home;

    private Target(string name, Process process, string home)
    {
        Name = name;
        _process = process;
        _home = home;
    }

    public string Name { get; }

    /// <summary>Starts <paramref name="dll"/> and waits until its window shows something in <paramref name="region"/> and <paramref name="settle"/> ms more.</summary>
    public static Target Start(string dll, string[] args, X11 x, Region region, int settle = 500)
    {
        var home = Directory.CreateTempSubdirectory("emberfist-latency-").FullName;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment["XDG_CACHE_HOME"] = Environment.GetEnvironmentVariable("EMBERFIST_LATENCY_CACHE") ?? Path.Combine(home, "cache");
        var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {dll}.");
        var target = new Target(Path.GetFileNameWithoutExtension(dll), process, home);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (target._output) target._output.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (target._output) target._output.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var empty = x.Read(region);
        var clock = Stopwatch.StartNew();
        while (x.Read(region) == empty && clock.Elapsed < TimeSpan.FromSeconds(120) && !process.HasExited) Thread.Sleep(20);
        Thread.Sleep(settle);
        if (process.HasExited)
        {
            var said = string.Join('\n', target._output);
            target.Dispose();
            throw new InvalidOperationException($"{dll} ended before it was measured:\n{said}");
        }
        return target;
    }

    /// <summary>Ends it as closing its window would, and waits for its last words.</summary>
    public void Stop()
    {
        if (_process.HasExited) return;
        Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!_process.WaitForExit(20_000)) _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>The last line it printed that starts with <paramref name="start"/>.</summary>
    public string Line(string start)
    {
        lock (_output)
            for (var i = _output.Count - 1; i >= 0; i--)
                if (_output[i].StartsWith(start, StringComparison.Ordinal)) return _output[i][start.Length..].Trim();
        return "(not printed)";
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Puts the bench's text between two marker lines of a Markdown file, adding them at the end the first time.</summary>
internal static class Markers
{
    private const string Begin = "<!-- latency:begin -->";
    private const string End = "<!-- latency:end -->";

    public static void Write(string file, string text)
    {
        var old = File.Exists(file) ? File.ReadAllText(file) : "";
        var block = Begin + "\n" + text.TrimEnd() + "\n" + End;
        int a = old.IndexOf(Begin, StringComparison.Ordinal), b = old.IndexOf(End, StringComparison.Ordinal);
        var updated = a >= 0 && b > a ? old[..a] + block + old[(b + End.Length)..] : old.TrimEnd() + "\n\n" + block + "\n";
        File.WriteAllText(file, updated);
    }
}
