/*
 * Checks the battle impact sounds on their raw samples, without playing them: level, length and
 * silent ends for four clips, and the rising pitch of the charge.
 */
using Emberfist.Battle.Feel;
using Emberfist.Engine;

namespace Emberfist.Tests.Sound;

public class FeelSoundsTests
{
    public static TheoryData<string> Clips() => new("charge", "thump", "boom", "fall");

    /// <summary>
    /// The theory passes names, which this turns into clips. "fall" takes the default arm, so a
    /// misspelt name would quietly test Fall as well.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "charge" => FeelSounds.Charge,
        "thump" => FeelSounds.Thump,
        "boom" => FeelSounds.Boom,
        _ => FeelSounds.Fall,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Impact_sounds_are_short_audible_below_clipping_and_open_and_close_on_silence(string name)
    {
        var x = Clip(name).Samples;
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(x.Max(MathF.Abs), 0.3f, 1f);
        // At 44100 samples per second the limits are 4410 and 52920 samples.
        Assert.InRange(x.Length / 44100f, 0.1f, 1.2f);
        Assert.InRange(MathF.Abs(x[0]), 0f, 1e-3f);
        Assert.InRange(MathF.Abs(x[^1]), 0f, 1e-3f);
    }

    [Fact]
    public void The_charge_rises_in_pitch_over_the_wind_up()
    {
        // Zero crossings per window: a rising whine crosses more often at its end than at its start.
        var x = FeelSounds.Charge.Samples;
        int Crossings(int from, int to)
        {
            var n = 0;
            for (var i = from + 1; i < to; i++) if (x[i - 1] < 0f != x[i] < 0f) n++;
            return n;
        }
        var w = x.Length / 5;
        // Compares the fourth fifth of the clip with the first, leaving out the last. More than
        // twice the crossings means a rise of over an octave.
        Assert.True(Crossings(x.Length - 2 * w, x.Length - w) > 2 * Crossings(0, w));
    }
}
