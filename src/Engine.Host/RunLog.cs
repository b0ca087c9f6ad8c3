using System.Globalization;
using System.Text;
using Emberfist.Engine.Platform;

namespace Emberfist.Engine.Host;

/// <summary>
/// The log file of one start: every line the game writes, stamped with the time, each written to the file as it comes
/// (no buffer of ours), so a process killed by a signal still leaves its last lines. The folder keeps the last
/// <see cref="Keep"/> logs; a log stops growing at <see cref="Cap"/> bytes. The last lines are also kept in memory for a
/// crash report. Nothing here leaves the machine.
/// </summary>
public sealed class RunLog : ILog, IDisposable
{
    public const int Keep = 10;
    public const long Cap = 4 * 1024 * 1024;
    public const int TailLines = 200;
    public const string Prefix = "emberfist-";

    private readonly Lock _gate = new();
    private readonly FileStream? _file;
    private readonly Queue<string> _tail = new();
    private readonly long _cap;
    private long _written;
    private bool _capped;

    private RunLog(string folder, string? path, FileStream? file, long cap)
    {
        Folder = folder;
        FilePath = path;
        _file = file;
        _cap = cap;
    }

    /// <summary>The folder the logs and crash reports go in.</summary>
    public string Folder { get; }

    /// <summary>This start's log file; null when the folder could not be had (the lines still reach the console).</summary>
    public string? FilePath { get; }

    /// <summary>Where logs go on this machine: <c>$XDG_STATE_HOME/emberfist/logs</c>, the platform's own log folder elsewhere.</summary>
    public static string DefaultFolder() => FolderFor(
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "unix",
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string FolderFor(Func<string, string?> env, string home, string system, string localAppData)
    {
        if (system == "windows") return Path.Combine(localAppData, "emberfist", "logs");
        if (system == "macos") return Path.Combine(home, "Library", "Logs", "emberfist");
        // The XDG rules say a relative path in the variable is invalid and must be ignored.
        var state = env("XDG_STATE_HOME");
        var root = !string.IsNullOrEmpty(state) && Path.IsPathFullyQualified(state) ? state : Path.Combine(home, ".local", "state");
        return Path.Combine(root, "emberfist", "logs");
    }

    /// <summary>Starts this run's log in <paramref name="folder"/>, removing the oldest so the last <paramref name="keep"/> remain.</summary>
    public static RunLog Start(string folder, DateTime now, long cap = Cap, int keep = Keep)
    {
        try
        {
            PrivateFiles.CreateFolder(folder);
            Prune(folder, Prefix + "*.log", keep - 1);
            var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"{Prefix}{stamp}.log");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{Prefix}{stamp}-{n}.log");
            // No buffer: every line is one write the OS holds even if the process dies the next instant.
            var file = new FileStream(path, PrivateFiles.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0));
            return new RunLog(folder, path, file, cap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"No log file this time: {folder} cannot be written ({e.Message}).");
            return new RunLog(folder, null, null, cap);
        }
    }

    /// <summary>Removes the oldest files matching <paramref name="pattern"/> (their names sort by time) until <paramref name="keep"/> remain.</summary>
    public static void Prune(string folder, string pattern, int keep)
    {
        var old = Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).ToList();
        foreach (var path in old.Take(Math.Max(0, old.Count - Math.Max(0, keep))))
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One that cannot go stays; the next start tries again.
            }
        }
    }

    public void Write(string line)
    {
        var stamped = DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line;
        lock (_gate)
        {
            _tail.Enqueue(stamped);
            if (_tail.Count > TailLines) _tail.Dequeue();
            if (_file == null || _capped) return;
            var bytes = Encoding.UTF8.GetBytes(stamped + "\n");
            if (_written + bytes.Length > _cap)
            {
                _capped = true;
                bytes = Encoding.UTF8.GetBytes($"(the log stops here at {_cap / 1048576.0:0.#} MiB; a crash report still gets the last lines)\n");
            }
            try
            {
                _file.Write(bytes);
                _written += bytes.Length;
            }
            catch (IOException)
            {
                // A full disk ends the file, never the game.
                _capped = true;
            }
        }
    }

    /// <summary>The last lines written, oldest first.</summary>
    public string[] LastLines()
    {
        lock (_gate) return [.. _tail];
    }

    /// <summary>A writer that passes everything to <paramref name="console"/> and each whole line into this log.</summary>
    public TextWriter Tee(TextWriter console) => new TeeWriter(this, console);

    public void Dispose()
    {
        lock (_gate)
        {
            // Lines written later (a thread still finishing) reach the console and the tail only.
            _capped = true;
            _file?.Dispose();
        }
    }

    private sealed class TeeWriter(RunLog log, TextWriter console) : TextWriter
    {
        private readonly StringBuilder _line = new();

        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            Take(value);
        }

        public override void Write(string? value)
        {
            console.Write(value);
            foreach (var c in value ?? "") Take(c);
        }

        public override void WriteLine(string? value)
        {
            console.WriteLine(value);
            foreach (var c in value ?? "") Take(c);
            Take('\n');
        }

        public override void Flush() => console.Flush();

        private void Take(char c)
        {
            lock (_line)
            {
                if (c == '\r') return;
                if (c != '\n')
                {
                    _line.Append(c);
                    return;
                }
                log.Write(_line.ToString());
                _line.Clear();
            }
        }
    }
}
