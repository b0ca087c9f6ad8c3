using System.Globalization;
using Emberfist.Content;
using Emberfist.Engine.Platform;

namespace Emberfist.Replay;

/// <summary>A kept battle as the Replays page lists it; <see cref="Problem"/> says why one cannot be watched.</summary>
public sealed record ShelfEntry(string Path, bool Starred, BattleReplay? Replay, string? Problem)
{
    public string Name => System.IO.Path.GetFileName(Path);
}

/// <summary>
/// The replays folder: the last <see cref="Keep"/> battles, the oldest dropped first, and any starred ones for good.
/// Writing happens on a worker, one file after another, through a temporary name; a write that fails is logged
/// and the game goes on. The folder is 0700 and its files 0600, as every file the game makes for its player.
/// </summary>
public sealed class ReplayShelf(string folder, GameData data, ILog log)
{
    public const int Keep = 20;
    public const string FolderName = "replays";
    private const string StarMark = "-star";

    private readonly object _gate = new();
    private Task _writing = Task.CompletedTask;

    public string Folder { get; } = folder;

    /// <summary>The replays folder beside the profile's: <c>profile.db</c>'s folder, then <c>replays</c>.</summary>
    public static string FolderBeside(string profilePath) => Path.Combine(Path.GetDirectoryName(profilePath) ?? ".", FolderName);

    /// <summary>The writing queued so far, for a test or the shutdown to wait on.</summary>
    public Task Writing
    {
        get
        {
            lock (_gate) return _writing;
        }
    }

    /// <summary>Queues the replay for writing and returns at once; the file's name comes from the battle's date.</summary>
    public Task Put(BattleReplay replay)
    {
        var bytes = ReplayFile.Write(replay);
        var name = FileName(replay.RecordedAt);
        lock (_gate) return _writing = _writing.ContinueWith(_ => Write(name, bytes), TaskScheduler.Default);
    }

    /// <summary>Every kept battle, newest first; a file that cannot be read is listed with the reason.</summary>
    public List<ShelfEntry> List()
    {
        var entries = new List<ShelfEntry>();
        foreach (var path in Files())
        {
            try
            {
                entries.Add(new ShelfEntry(path, IsStarred(path), ReplayFile.Load(path, data), null));
            }
            catch (ReplayException e)
            {
                entries.Add(new ShelfEntry(path, IsStarred(path), null, e.Message));
            }
        }
        return entries;
    }

    /// <summary>Stars or unstars a kept battle by renaming it; returns the entry as it now is, or the same one when the rename failed.</summary>
    public ShelfEntry Star(ShelfEntry entry, bool starred)
    {
        if (entry.Starred == starred) return entry;
        var name = Path.GetFileNameWithoutExtension(entry.Path);
        var renamed = starred ? name + StarMark : name[..^StarMark.Length];
        var to = Path.Combine(Folder, renamed + ReplayFile.Extension);
        try
        {
            lock (_gate) File.Move(entry.Path, to);
            return entry with { Path = to, Starred = starred };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replays: cannot {(starred ? "star" : "unstar")} {entry.Name}: {e.Message}");
            return entry;
        }
    }

    /// <summary>Copies a kept battle to <paramref name="path"/>, which must not exist yet; returns it, or null (logged).</summary>
    public string? ExportTo(ShelfEntry entry, string path)
    {
        try
        {
            Copy(entry, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replays: cannot export {entry.Name} to {path}: {e.Message}");
            return null;
        }
    }

    private static void Copy(ShelfEntry entry, string path)
    {
        var bytes = File.ReadAllBytes(entry.Path);
        // CreateNew: a file that appeared since the name was checked is never written over.
        using var file = new FileStream(path, PrivateFiles.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.None));
        file.Write(bytes);
    }

    /// <summary>
    /// Copies a kept battle into <paramref name="folder"/> as <c>emberfist-replay-DATE-TIME.efr</c>; a name taken
    /// gets a number. Returns the path written, or null (logged) when it could not be.
    /// </summary>
    public string? Export(ShelfEntry entry, string folder)
    {
        var stamp = (entry.Replay?.RecordedAt ?? DateTimeOffset.UnixEpoch).ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            for (var n = 0; n < 100; n++)
            {
                var path = Path.Combine(folder, $"emberfist-replay-{stamp}{(n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}{ReplayFile.Extension}");
                if (File.Exists(path)) continue;
                Copy(entry, path);
                return path;
            }
            log.Write($"Replays: no free name for {entry.Name} in {folder}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replays: cannot export {entry.Name} to {folder}: {e.Message}");
        }
        return null;
    }

    private void Write(string name, byte[] bytes)
    {
        try
        {
            PrivateFiles.CreateFolder(Folder);
            var path = Path.Combine(Folder, name);
            var temporary = path + ".part";
            using (var file = new FileStream(temporary, PrivateFiles.NewFile(FileMode.Create, FileAccess.Write, FileShare.None)))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            lock (_gate)
            {
                File.Move(temporary, path, overwrite: true);
                Prune();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replays: cannot keep {name} in {Folder}: {e.Message}");
        }
    }

    // Names sort by date: the unstarred beyond the newest twenty go.
    private void Prune()
    {
        foreach (var old in Files().Where(p => !IsStarred(p)).Skip(Keep))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"Replays: cannot drop {Path.GetFileName(old)}: {e.Message}");
            }
        }
    }

    private List<string> Files()
    {
        if (!Directory.Exists(Folder)) return [];
        try
        {
            return Directory.GetFiles(Folder, "replay-*" + ReplayFile.Extension).Order(StringComparer.Ordinal).Reverse().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Replays: cannot list {Folder}: {e.Message}");
            return [];
        }
    }

    private static bool IsStarred(string path) => Path.GetFileNameWithoutExtension(path).EndsWith(StarMark, StringComparison.Ordinal);

    private static string FileName(DateTimeOffset at) =>
        "replay-" + at.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ReplayFile.Extension;
}
