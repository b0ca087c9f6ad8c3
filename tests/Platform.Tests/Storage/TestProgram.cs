using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

/// <summary>
/// Lets tests run this assembly as a child process (`dotnet exec Emberfist.Platform.Tests.dll ...`),
/// so a real process can be killed mid-session without a second project to build and locate. Any other command line
/// is xunit's: the test runners start this same program to run the tests.
/// </summary>
internal static class TestProgram
{
    public const string StoreWriterCommand = "store-writer";
    public const string WrittenLine = "written";
    public const string CounterCommand = "store-counter";
    public const string ReadyLine = "ready";

    public static int Main(string[] args)
    {
        if (args is [StoreWriterCommand, var path])
            return RunStoreWriter(path);
        if (args is [CounterCommand, var counterPath])
            return RunCounter(counterPath);
        // What xunit's generated entry point would do: the testing platform's server, else its own console runner.
        if (args.Any(a => a is "--server" or "--internal-msbuild-node"))
            return Xunit.MicrosoftTestingPlatform.TestPlatformTestFramework.RunAsync(args, SelfRegisteredExtensions.AddSelfRegisteredExtensions).GetAwaiter().GetResult();
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }

    public static readonly (string Key, int Value)[] WriterInts = [("best-score", 31337), ("rounds-won", 12)];
    public static readonly (string Key, float Value)[] WriterFloats = [("music-volume", 0.35f), ("sfx-volume", -0f)];

    /// <summary>
    /// Counts up for ever, each step a plain write and a balance add, and prints each number once both calls have
    /// returned: a printed number is an acknowledged write.
    /// </summary>
    private static int RunCounter(string path)
    {
        var store = SqliteKeyValueStore.Open(path, out _);
        var n = store.GetInt("counter");
        Console.Out.WriteLine(ReadyLine);
        Console.Out.Flush();
        var until = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < until)
        {
            n++;
            store.SetInt("counter", n);
            var coins = store.AddInt("coins", 1, 0, 0, int.MaxValue);
            Console.Out.WriteLine($"{n} {coins}");
            Console.Out.Flush();
        }
        return 1;
    }

    private static int RunStoreWriter(string path)
    {
        var store = SqliteKeyValueStore.Open(path, out _);
        for (var i = 0; i < 100; i++)
            store.SetInt("counter", i);
        store.SetFloat("best-score", 1f);
        foreach (var (key, value) in WriterInts)
            store.SetInt(key, value);
        foreach (var (key, value) in WriterFloats)
            store.SetFloat(key, value);

        Console.Out.WriteLine(WrittenLine);
        Console.Out.Flush();

        // Wait to be killed with the connection still open; give up on our own if the test is gone.
        Thread.Sleep(TimeSpan.FromMinutes(2));
        return 1;
    }
}
