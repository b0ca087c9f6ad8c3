using System.Diagnostics;

namespace Emberfist.Platform.Tests.Storage;

public sealed class KillDurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void WritesSurviveTheProcessBeingKilledRightAfterThem()
    {
        var path = _folder.ProfilePath;
        using (var child = StartWriter(path))
        {
            try
            {
                var line = ReadLineWithin(child, TimeSpan.FromSeconds(60));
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
        foreach (var (key, value) in TestProgram.WriterFloats)
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat(key, 9f)));
    }

    private static Process StartWriter(string path)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(TestProgram).Assembly.Location);
        info.ArgumentList.Add(TestProgram.StoreWriterCommand);
        info.ArgumentList.Add(path);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the writer process");
    }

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

    private static string? ReadLineWithin(Process child, TimeSpan limit)
    {
        var read = child.StandardOutput.ReadLineAsync();
        return read.Wait(limit) ? read.Result : null;
    }
}
