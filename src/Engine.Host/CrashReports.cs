using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Emberfist.Engine.Platform;

namespace Emberfist.Engine.Host;

/// <summary>
/// Turns an exception nobody caught, on any thread, into <c>crash-DATE-TIME.txt</c> beside the logs (the exception,
/// where the game was, the version, the log's last lines) and an exit with <see cref="ExitCode"/>. The next start
/// finds the report through <see cref="TakeUnseen"/> and tells the player once. The report stays on this machine.
/// </summary>
public sealed class CrashReports(RunLog log, string version)
{
    /// <summary>Exit code of a game that crashed and left a report.</summary>
    public const int ExitCode = 5;

    public const int Keep = 10;

    // Names the report the next start has not told the player about yet.
    internal const string UnseenFile = "crash-unseen";

    private int _written;
    private volatile string? _where;

    /// <summary>Where the game is (the scene, the battle's level and hero), for the report; set as it changes.</summary>
    public string? Where
    {
        get => _where;
        set => _where = value;
    }

    /// <summary>
    /// A file to leave beside the report, named after it with this extension (the battle's replay when the crash
    /// comes in one); null or failing, the report goes alone.
    /// </summary>
    public Func<(string Extension, byte[] Bytes)?>? Attachment { get; set; }

    /// <summary>The report written in this process, once one is.</summary>
    public string? ReportPath { get; private set; }

    /// <summary>Every thread's uncaught exception ends here: a report, a line on stderr, and <see cref="ExitCode"/>.</summary>
    public void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) Record(exception, Thread.CurrentThread.Name ?? "a worker thread");
            ExitNow(ExitCode);
        };
        // A task nobody waits for fails quietly; the log still says so.
        TaskScheduler.UnobservedTaskException += (_, e) => log.Write("A background task failed: " + e.Exception.GetBaseException());
    }

    // The main thread may be inside the graphics driver right now: a normal exit would run the libraries' exit
    // handlers under it. Everything worth keeping is on disk already (the store commits each write, the log is unbuffered).
    private static void ExitNow(int code)
    {
        if (OperatingSystem.IsWindows()) Environment.Exit(code);
        Console.Out.Flush();
        Console.Error.Flush();
        ExitProcess(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    private static extern void ExitProcess(int code);

    /// <summary>
    /// Writes the report for <paramref name="e"/>, the first time only (a crash while crashing adds nothing); true, so
    /// it can sit in an exception filter and run before the stack unwinds.
    /// </summary>
    public bool Record(Exception e, string thread)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Interlocked.Exchange(ref _written, 1) != 0) return true;
        var now = DateTime.Now;
        var attachment = Attach();
        var text = Report(e, thread, now, null);
        try
        {
            PrivateFiles.CreateFolder(log.Folder);
            RunLog.Prune(log.Folder, "crash-*.txt", Keep - 1);
            RunLog.Prune(log.Folder, "crash-*" + (attachment?.Extension ?? ".none"), Keep - 1);
            var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(log.Folder, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++) path = Path.Combine(log.Folder, $"crash-{stamp}-{n}.txt");
            if (attachment is { } attached)
            {
                var beside = Path.ChangeExtension(path, attached.Extension);
                if (TrySave(beside, attached.Bytes)) text = Report(e, thread, now, Path.GetFileName(beside));
            }
            Save(path, text);
            Save(Path.Combine(log.Folder, UnseenFile), path);
            ReportPath = path;
            log.Write($"The game crashed ({e.GetType().Name} on {thread}); the report is at {path}.");
            Console.Error.WriteLine($"Emberfist crashed; a report was saved at {path}.");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Emberfist crashed and the report could not be saved ({io.Message}):");
            Console.Error.WriteLine(text);
        }
        return true;
    }

    // Whatever goes wrong making the attachment must not cost the report.
    private (string Extension, byte[] Bytes)? Attach()
    {
        try
        {
            return Attachment?.Invoke();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static bool TrySave(string path, byte[] bytes)
    {
        try
        {
            using var file = new FileStream(path, PrivateFiles.NewFile(FileMode.Create, FileAccess.Write, FileShare.Read));
            file.Write(bytes);
            return true;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private string Report(Exception e, string thread, DateTime now, string? attached)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Emberfist {version} closed unexpectedly at {now:yyyy-MM-dd HH:mm:ss}.");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Where: {Where ?? "starting, before the first scene"}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {thread}");
        if (attached != null) text.AppendLine(CultureInfo.InvariantCulture, $"Replay: {attached}, beside this report (emberfist --replay FILE --verify plays it again).");
        text.AppendLine();
        text.AppendLine(e.ToString());
        text.AppendLine();
        text.AppendLine("Last log lines:");
        foreach (var line in log.LastLines()) text.AppendLine(line);
        text.AppendLine();
        text.AppendLine("This report stays on this computer; nothing was sent anywhere.");
        return text.ToString();
    }

    private static void Save(string path, string text)
    {
        using var file = new FileStream(path, PrivateFiles.NewFile(FileMode.Create, FileAccess.Write, FileShare.Read));
        file.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The report of a crash the player has not been told about, once: the mark is gone after this.</summary>
    public static string? TakeUnseen(string folder)
    {
        var mark = Path.Combine(folder, UnseenFile);
        try
        {
            if (!File.Exists(mark)) return null;
            var path = File.ReadAllText(mark).Trim();
            File.Delete(mark);
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>What the next start shows.</summary>
    public static string Notice(string report) =>
        $"Emberfist closed unexpectedly last time. A report was saved at {report}; it stays on this computer.";
}
