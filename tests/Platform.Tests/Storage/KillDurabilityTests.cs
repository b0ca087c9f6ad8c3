/*
 * Checks that writes a store has accepted survive the sudden kill of the process that made them.
 * The victim is the test assembly itself, which StartWriter launches again with a command and a
 * profile path and which reports progress on standard output. Once the child has exited, a test
 * reopens the same file in its own process and compares it with the printed lines or with
 * constants shared through TestProgram.
 */
using System.Diagnostics;

namespace Emberfist.Platform.Tests.Storage;

public sealed class KillDurabilityTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Writes_survive_the_process_being_killed_right_after_them()
    {
        var path = _folder.ProfilePath;
        using (var child = StartWriter(path))
        {
            try
            {
                var line = ReadLineWithin(child, TimeSpan.FromSeconds(60));
                // A null from a timeout or an early exit also differs from the expected line, so a
                // stuck or crashed child fails here. Killing it first ends its stderr, which lets
                // ReadToEnd return.
                if (line != TestProgram.WrittenLine)
                {
                    child.Kill();
                    Assert.Fail($"writer said '{line}' instead; its stderr: {child.StandardError.ReadToEnd()}");
                }
                child.Kill(); // SIGKILL on Unix: no finalizers, no SQLite close
                Assert.True(child.WaitForExit(30_000));
            }
            finally
            {
                if (!child.HasExited)
                    child.Kill();
            }
        }

        // The connection never closed, so the writes can only be in the WAL.
        Assert.True(new FileInfo(path + "-wal").Length > 0);

        using var store = Stores.OpenClean(path);
        Assert.Equal(99, store.GetInt("counter", -1));
        foreach (var (key, value) in TestProgram.WriterInts)
            Assert.Equal(value, store.GetInt(key, -1));
        // Compared by bits, since ordinary equality would let -0 pass for 0.
        foreach (var (key, value) in TestProgram.WriterFloats)
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat(key, 9f)));
    }

    /// <summary>
    /// A child counts through the real store and is SIGKILLed at random moments, round after round on one file.
    /// Every number it printed was acknowledged, so the file must hold at least that; the balance add goes with
    /// each step, and the file must open healthy every time. Bounded to a few seconds of rounds.
    /// </summary>
    [Fact]
    public void Killed_at_random_moments_the_store_loses_no_acknowledged_write()
    {
        var path = _folder.ProfilePath;
        var random = new Random(Environment.TickCount);
        var clock = Stopwatch.StartNew();
        var rounds = 0;
        var lastAcked = 0;
        var lastCoins = 0;
        // Runs until both limits are met: five rounds done and four seconds gone.
        while (rounds < 5 || clock.Elapsed < TimeSpan.FromSeconds(4))
        {
            using var child = StartWriter(path, TestProgram.CounterCommand);
            var acked = new List<(int Counter, int Coins)>();
            try
            {
                Assert.Equal(TestProgram.ReadyLine, ReadLineWithin(child, TimeSpan.FromSeconds(60)));
                // The living child holds the profile, so a second open from this process must be
                // refused.
                if (rounds == 0)
                    Assert.Throws<Emberfist.Engine.Sqlite.ProfileInUseException>(() => Emberfist.Engine.Sqlite.SqliteKeyValueStore.Open(path, out _));
                Thread.Sleep(random.Next(5, 120));
                child.Kill();
                Assert.True(child.WaitForExit(30_000));
            }
            finally
            {
                if (!child.HasExited) child.Kill();
            }
            // A line cut short by the kill was never acknowledged.
            var output = child.StandardOutput.ReadToEnd();
            // With no newline LastIndexOf gives -1, the slice is empty and nothing counts as
            // acknowledged; "7 7\n8" keeps only "7 7".
            foreach (var line in output[..(output.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split(' ');
                acked.Add((int.Parse(parts[0]), int.Parse(parts[1])));
            }

            using var store = Stores.OpenClean(path);
            var counter = store.GetInt("counter");
            var coins = store.GetInt("coins");
            // Without a line this round, the values found in the file last round are the floor.
            // The file may be one step ahead, as the kill can fall between a write and its printed
            // line: after a printed counter of 41, the file may hold 41 or 42, but 40 is a lost
            // write.
            var (last, lastAdd) = acked.Count > 0 ? acked[^1] : (lastAcked, lastCoins);
            Assert.InRange(counter, last, last + 1);
            Assert.InRange(coins, lastAdd, lastAdd + 1);
            lastAcked = counter;
            lastCoins = coins;
            rounds++;
        }
        // Guards against an empty success: the children must have averaged more than one step a
        // round.
        Assert.True(lastAcked > rounds, $"{rounds} rounds counted only to {lastAcked}");
        output.WriteLine($"{rounds} SIGKILLs in {clock.Elapsed.TotalSeconds:F1} s; {lastAcked} acknowledged steps, none lost");
    }

    /// <summary>
    /// Disposing the returned Process does not end the child, so each caller kills it in a finally
    /// block.
    /// </summary>
    private static Process StartWriter(string path, string command = TestProgram.StoreWriterCommand)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(TestProgram).Assembly.Location);
        info.ArgumentList.Add(command);
        info.ArgumentList.Add(path);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer process");
    }

    /// <summary>
    /// Tries the host named by the environment, then this process if it is itself dotnet, and last
    /// a bare name left to the system's search path.
    /// </summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
            return fromCli;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }

    /// <summary>
    /// Null means either that the limit passed or that the child closed its output without another
    /// line.
    /// </summary>
    private static string? ReadLineWithin(Process child, TimeSpan limit)
    {
        var read = child.StandardOutput.ReadLineAsync();
        return read.Wait(limit) ? read.Result : null;
    }
}
