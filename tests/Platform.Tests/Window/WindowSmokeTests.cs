using Emberfist.Engine;

namespace Emberfist.Platform.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowSmokeTests(WindowSession session)
{
    private void SkipWithoutDisplay() =>
        Assert.SkipWhen(session.SkipReason != null, "Skipped by design without a display: " + session.SkipReason);

    private void AssertPixel(int x, int y, Color expected)
    {
        var (r, g, b, a) = session.Png[x, y];
        Assert.True((r, g, b, a) == (expected.R, expected.G, expected.B, (byte)255),
            $"pixel ({x}, {y}) is ({r}, {g}, {b}, {a}), expected ({expected.R}, {expected.G}, {expected.B}, 255)");
    }

    [Fact]
    public void The_screenshot_is_the_design_resolution_picture()
    {
        SkipWithoutDisplay();

        Assert.Equal((Screen.Width, Screen.Height), (session.Png.Width, session.Png.Height));
        AssertPixel(5, 5, WindowSession.Background);
        AssertPixel(1275, 715, WindowSession.Background);
    }

    [Fact]
    public void What_an_opaque_panel_hides_is_cut_away_and_the_rest_looks_the_same()
    {
        SkipWithoutDisplay();

        // Rect x 40..239, y 440..559 at half alpha; panel x 90..189, y 470..529 over it.
        var see = session.Png[45, 445];
        Assert.NotEqual((WindowSession.Background.R, WindowSession.Background.G, WindowSession.Background.B, (byte)255), see);
        foreach (var (x, y) in new[] { (89, 500), (190, 500), (140, 469), (140, 530), (239, 559), (40, 500) })
            Assert.True(session.Png[x, y] == see, $"pixel ({x}, {y}) is {session.Png[x, y]}, expected {see} like the rest of the rect");
        AssertPixel(140, 500, WindowSession.Yellow);
        AssertPixel(91, 471, WindowSession.Yellow);
        AssertPixel(240, 500, WindowSession.Background);
        Assert.True(session.Stats.Culled >= 1, $"{session.Stats.Culled} draws culled");
    }

    [Fact]
    public void Pixels_that_can_be_read_again_are_not_kept_after_the_upload()
    {
        SkipWithoutDisplay();

        Assert.False(session.Released!.HasPixels);
        AssertPixel(280, 300, WindowSession.Blue);
        // Whoever asks later still gets them.
        Assert.Equal(WindowSession.Blue, session.Released.GetPixel(1, 1));
    }

    [Fact]
    public void A_rect_lands_on_its_pixels()
    {
        SkipWithoutDisplay();

        // 100x60 centred on (200, 100): x 150..249, y 70..129.
        AssertPixel(200, 100, WindowSession.RectColor);
        AssertPixel(150, 70, WindowSession.RectColor);
        AssertPixel(249, 129, WindowSession.RectColor);
        AssertPixel(148, 100, WindowSession.Background);
        AssertPixel(200, 131, WindowSession.Background);
    }

    [Fact]
    public void Sprites_are_the_right_way_up_and_flipped()
    {
        SkipWithoutDisplay();

        // Unflipped at x 892..963, y 324..395: a green top band, then red left half, blue right half.
        AssertPixel(905, 330, WindowSession.Green);
        AssertPixel(905, 390, WindowSession.Red);
        AssertPixel(905, 360, WindowSession.Red);
        AssertPixel(950, 360, WindowSession.Blue);
        // Flipped at x 316..387.
        AssertPixel(330, 360, WindowSession.Blue);
        AssertPixel(375, 360, WindowSession.Red);
        AssertPixel(352, 320, WindowSession.Background);
        AssertPixel(352, 330, WindowSession.Green);
    }

    [Fact]
    public void A_silhouette_is_the_sprites_shape_in_the_tint_whatever_its_colours()
    {
        SkipWithoutDisplay();

        // x 604..675, y 324..395: the red half yellow, the see-through half not drawn.
        AssertPixel(610, 330, WindowSession.Yellow);
        AssertPixel(635, 390, WindowSession.Yellow);
        AssertPixel(645, 360, WindowSession.Background);
        AssertPixel(670, 390, WindowSession.Background);
        // The sprite drawn right after it is back to its own colours.
        AssertPixel(905, 360, WindowSession.Red);
    }

    [Fact]
    public void A_fill_from_the_end_shows_only_the_end_part()
    {
        SkipWithoutDisplay();

        // 200x40 centred on (640, 100), half shown from the right: x 640..739.
        AssertPixel(700, 100, WindowSession.Yellow);
        AssertPixel(735, 85, WindowSession.Yellow);
        AssertPixel(600, 100, WindowSession.Background);
        AssertPixel(745, 100, WindowSession.Background);
    }

    [Fact]
    public void A_nine_slice_keeps_its_borders_unstretched()
    {
        SkipWithoutDisplay();

        // 100x60 at x 950..1049: a 2-pixel blue rim around a stretched green middle.
        AssertPixel(951, 100, WindowSession.Blue);
        AssertPixel(1000, 71, WindowSession.Blue);
        AssertPixel(1048, 128, WindowSession.Blue);
        AssertPixel(956, 100, WindowSession.Green);
        AssertPixel(1000, 100, WindowSession.Green);
    }

    [Fact]
    public void A_half_see_through_white_sprite_blends_its_tint_over_the_background()
    {
        SkipWithoutDisplay();

        // Green at 128/255 over (10, 20, 30).
        var (r, g, b, a) = session.Png[1100, 300];
        Assert.True(Math.Abs(r - 5) <= 1 && Math.Abs(g - 138) <= 1 && Math.Abs(b - 15) <= 1 && a == 255, $"pixel is ({r}, {g}, {b}, {a})");
    }

    [Fact]
    public void Changed_pixels_are_uploaded_again()
    {
        SkipWithoutDisplay();

        AssertPixel(200, 300, WindowSession.Green);
    }

    [Fact]
    public void A_label_is_drawn_centred_in_its_box()
    {
        SkipWithoutDisplay();

        var (bx, by, bw, bh) = WindowSession.LabelBox;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (var y = by - 20; y < by + bh + 20; y++)
            for (var x = bx - 20; x < bx + bw + 20; x++)
                if (session.Png[x, y] == (255, 255, 255, 255))
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }

        Assert.True(maxX > 0, "no text pixels found");
        // Five letters at a 3x cell are well over 60 pixels wide and over 15 tall.
        Assert.InRange(maxX - minX, 60, bw);
        Assert.InRange(maxY - minY, 15, bh);
        Assert.InRange((minX + maxX) / 2f, bx + bw / 2f - 4, bx + bw / 2f + 4);
        Assert.InRange((minY + maxY) / 2f, by + bh / 2f - 6, by + bh / 2f + 6);
    }

    [Fact]
    public void The_loop_runs_one_step_per_frame_in_lockstep_and_shuts_down_once()
    {
        SkipWithoutDisplay();

        Assert.Equal(WindowSession.Frames, session.FramesDrawn);
        Assert.Equal(WindowSession.Frames, session.StepsRun);
        Assert.Equal(1, session.ShutdownCalls);
    }

    [Fact]
    public void Frame_stats_count_the_commands_drawn()
    {
        SkipWithoutDisplay();

        Assert.Equal(session.Commands, session.Stats.Commands);
        Assert.Equal(1, session.Stats.Steps);
        // One call per command, a last one to put the picture in the window, and three more for the rect that is
        // drawn in four parts around the opaque panel.
        Assert.Equal(session.Commands + 1 + 3, session.Stats.DrawCalls);
        Assert.Equal(0, session.Stats.TextureUploads);
    }

    [Fact]
    public void Sound_plays_or_falls_back_without_a_crash()
    {
        SkipWithoutDisplay();

        // With a sound card or without one, a started clip reports itself playing.
        Assert.True(session.SoundWasPlaying);
        Assert.True(session.MusicWasPlaying);
    }
}
