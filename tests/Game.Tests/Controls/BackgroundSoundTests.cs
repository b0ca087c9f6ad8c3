/*
 * Checks that music and sounds fall silent while the window is unfocused if the option is on, play
 * on if it is off, and return to the player's volume afterwards.
 */
using Emberfist.Controls;
using Emberfist.Profile;

namespace Emberfist.Tests.Controls;

public class BackgroundSoundTests
{
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.7f)]
    public void The_option_quiets_the_game_while_the_window_is_in_the_background(bool option, float whileAway)
    {
        using var t = new GameTestWorld();
        // Stored before the audio manager is added, so it has these volumes to start from.
        t.Store.SetFloat(ProfileKeys.ValueMusic, 0.7f);
        t.Store.SetFloat(ProfileKeys.ValueSound, 0.7f);
        var controls = GameControls.Ensure(t.World);
        var audio = t.AddAudioManager();
        t.Step(2);
        controls.SetMuteUnfocused(option);

        t.World.Window.IsFocused = false;
        t.Step(2);
        Assert.Equal(whileAway, audio.Music.Volume, 3);
        Assert.Equal(whileAway, audio.Sound[0].Volume, 3);

        t.World.Window.IsFocused = true;
        t.Step(2);
        Assert.Equal(0.7f, audio.Music.Volume, 3);
        Assert.Equal(0.7f, audio.Sound[0].Volume, 3);
        // The choice is also kept in the store, as 1 or 0.
        Assert.Equal(option ? 1 : 0, t.Store.GetInt(ProfileKeys.MuteUnfocused));
    }
}
