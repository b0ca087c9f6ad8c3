using Emberfist.Engine;

namespace Emberfist.Desktop;

/// <summary>
/// For the crash-report tests only: the hidden <c>--crash-test main|routine|worker|painter</c> throws on that thread
/// once the game is up, as a fault of the game would; <c>segv</c> and <c>abort</c> fault in native code, as a driver or
/// library would. Absent in every real start.
/// </summary>
internal static class CrashTest
{
    public static string? Place { get; set; }

    private static InvalidOperationException Fault(string where) => new($"Crash test on {where}.");

    /// <summary>The content worker's part: called at the top of its work.</summary>
    public static void OnWorker()
    {
        if (Place == "worker") throw Fault("the content worker");
    }

    /// <summary>The rest, once the first scene is open.</summary>
    public static void Arm(World world)
    {
        switch (Place)
        {
            case "main":
                world.CreateObject("CrashTest").AddComponent(new ThrowInUpdate());
                break;
            case "routine":
                world.CreateObject("CrashTest").AddComponent(new ThrowInRoutine());
                break;
            case "segv":
                world.CreateObject("CrashTest").AddComponent(new NativeFault { Abort = false });
                break;
            case "abort":
                world.CreateObject("CrashTest").AddComponent(new NativeFault { Abort = true });
                break;
            case "painter":
                new Thread(() =>
                {
                    Thread.Sleep(500);
                    throw Fault("a painting thread");
                })
                { IsBackground = true, Name = "art painter" }.Start();
                break;
        }
    }

    private sealed class ThrowInUpdate : Component
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 30) throw Fault("the main loop");
        }
    }

    private sealed class NativeFault : Component
    {
        public bool Abort;
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 30) return;
            World.Log.Write("Crash test: a native fault now.");
            if (Abort) NativeAbort();
            else _ = NativeMemset(1, 0, 16);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "abort")]
    private static extern void NativeAbort();

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "memset")]
    private static extern nint NativeMemset(nint target, int value, nint count);

    private sealed class ThrowInRoutine : Component
    {
        protected override void Start() => StartRoutine(Throw());

        private static IEnumerator<Wait> Throw()
        {
            yield return Wait.Realtime(0.3f);
            throw Fault("a routine");
        }
    }
}
