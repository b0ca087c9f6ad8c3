/*
 * Checks that a frame-rate choice, given as an index such as 3 for 144, reaches the window and
 * survives a restart through the stored profile.
 */
using Emberfist.Controls;
using Emberfist.Engine.Platform;
using Emberfist.Profile;

namespace Emberfist.Tests.Controls;

public class FrameRateTests
{
    [Theory]
    [InlineData(0, WindowState.DisplayRate)]
    [InlineData(3, 144)]
    [InlineData(4, WindowState.Unlimited)]
    public void The_frame_rate_choice_goes_to_the_window_and_comes_back_next_start(int choice, int rate)
    {
        // Shared by both worlds to stand for one profile over two starts; the first world is
        // disposed before the second is made.
        var store = new MemoryKeyValueStore();
        using (var t = new GameTestWorld(store: store))
        {
            GameControls.Ensure(t.World).SetFrameRate(choice);
            Assert.Equal(rate, t.World.Window.FrameRate);
        }

        using var next = new GameTestWorld(store: store);
        var controls = GameControls.Ensure(next.World);
        // Ensure alone must apply the saved rate, as SetFrameRate is not called in this world.
        Assert.Equal(rate, next.World.Window.FrameRate);
        Assert.Equal(choice, controls.FrameRateIndex);
    }

    [Fact]
    public void A_stored_rate_that_is_not_a_choice_leaves_the_display_rate()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(ProfileKeys.FrameRate, 75);
        using var t = new GameTestWorld(store: store);
        GameControls.Ensure(t.World);

        Assert.Equal(WindowState.DisplayRate, t.World.Window.FrameRate);
    }
}
