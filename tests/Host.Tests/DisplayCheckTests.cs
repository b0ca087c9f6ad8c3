using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class DisplayCheckTests
{
    private const string Run = "dotnet run --project src/Desktop";

    [Fact]
    public void LinuxWithoutAnyDisplayExplainsInOneLine()
    {
        var problem = DisplayCheck.FindProblem(isLinux: true, _ => null, Run);

        Assert.Equal(
            "No display to open a window on (DISPLAY is not set). Run it on a desktop, or headless under: xvfb-run -a dotnet run --project src/Desktop",
            problem);
    }

    [Theory]
    [InlineData("DISPLAY", ":0")]
    [InlineData("WAYLAND_DISPLAY", "wayland-0")]
    public void EitherDisplayIsEnough(string name, string value)
    {
        Assert.Null(DisplayCheck.FindProblem(isLinux: true, n => n == name ? value : null, Run));
    }

    [Fact]
    public void EmptyDisplayCountsAsUnset()
    {
        Assert.NotNull(DisplayCheck.FindProblem(isLinux: true, _ => "", Run));
    }

    [Fact]
    public void OtherSystemsAreNotChecked()
    {
        Assert.Null(DisplayCheck.FindProblem(isLinux: false, _ => null, Run));
    }
}
