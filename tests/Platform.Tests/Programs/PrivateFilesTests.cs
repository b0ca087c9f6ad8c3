namespace Emberfist.Platform.Tests.Programs;

/// <summary>What the built game makes on disk is its player's alone: folders 0700, the profile's files 0600.</summary>
public sealed class PrivateFilesTests
{
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_folder_a_start_makes_is_0700_and_the_profile_and_logs_are_0600()
    {
        var why = Emberfist.Engine.Host.DisplayCheck.FindProblem();
        Assert.SkipWhen(why != null, "Skipped by design: " + why);
        using var box = new Sandbox();
        var game = BuiltProgram.Dll("src/Desktop", "emberfist.dll") ?? throw new InvalidOperationException("the desktop did not build");

        // No home folders yet: the game makes the state folder's parents too.
        var run = BuiltProgram.Run(game, ["--no-sound", "--scene", "2", "--frames", "5"], box.Work, box.Environment);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The graphics driver keeps its own shader cache in the cache home: not ours to set.
        var made = box.Written().Where(p => !p.Contains("mesa_shader_cache", StringComparison.Ordinal)).Select(p => Path.Combine(box.Root, p)).ToList();
        var folders = made.Where(Directory.Exists).ToList();
        Assert.Contains(folders, f => f.EndsWith("/data/emberfist", StringComparison.Ordinal));
        Assert.Contains(folders, f => f.EndsWith("/home/.local/state/emberfist/logs", StringComparison.Ordinal));
        Assert.Contains(folders, f => f.StartsWith(Path.Combine(box.Root, "cache", "emberfist"), StringComparison.Ordinal));
        Assert.All(folders, f => Assert.True(File.GetUnixFileMode(f) == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute), $"{f}: {File.GetUnixFileMode(f)}"));
        var own = made.Where(p => File.Exists(p) && (p.Contains("/data/emberfist/", StringComparison.Ordinal) || p.Contains("/logs/", StringComparison.Ordinal))).ToList();
        Assert.Contains(own, p => p.EndsWith("/profile.db", StringComparison.Ordinal));
        Assert.Contains(own, p => p.EndsWith("/profile.lock", StringComparison.Ordinal));
        Assert.Contains(own, p => p.EndsWith(".log", StringComparison.Ordinal));
        Assert.All(own, p => Assert.True(File.GetUnixFileMode(p) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{p}: {File.GetUnixFileMode(p)}"));
    }
}
