using System.Runtime.InteropServices;
using Emberfist.Content;

namespace Emberfist.Boot;

/// <summary>
/// Paints the groups of art nobody has asked for yet, in the order given, on threads that give way to the game's own
/// (the window, the first scene, a group a scene waits for), and writes each part to the art cache once its groups
/// are painted.
/// </summary>
internal sealed class BackgroundPainters
{
    private readonly (LaterSprites? Group, Action? Save)[] _jobs;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _next;
    private int _running;

    public BackgroundPainters(IReadOnlyList<(LaterSprites? Group, Action? Save)> jobs, int threads)
    {
        _jobs = [.. jobs];
        var count = Math.Max(1, threads);
        _running = count;
        for (var i = 0; i < count; i++)
            new Thread(Work) { IsBackground = true, Name = "art painter", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>Ends when every group is painted and every part written (or failed to be).</summary>
    public Task Done => _done.Task;

    private void Work()
    {
        GiveWay();
        for (var i = Interlocked.Increment(ref _next) - 1; i < _jobs.Length; i = Interlocked.Increment(ref _next) - 1)
        {
            var (group, save) = _jobs[i];
            try
            {
                group?.TryMake();
                save?.Invoke();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // A part not written is painted again next time; a group that failed says so to whoever looks it up.
            }
        }
        if (Interlocked.Decrement(ref _running) == 0) _done.TrySetResult();
    }

    // Linux keeps a nice value per thread and ignores the runtime's thread priority: ask for it directly.
    private static void GiveWay()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetPriority(0, 0, 10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);
}
