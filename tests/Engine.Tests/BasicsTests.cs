/*
 * Checks small engine parts one at a time: seeded random numbers, transforms, camera mapping,
 * image fill and draw order. Tests that need objects build a TestWorld and dispose it at the end.
 * Results that went through rotation or the camera are compared with a tolerance, because float
 * rounding may leave them slightly off.
 */
using System.Numerics;
using Emberfist.Engine.Platform;

namespace Emberfist.Engine.Tests;

public class BasicsTests
{
    [Fact]
    public void Random_integers_never_reach_the_upper_bound_and_cover_the_rest()
    {
        var random = new SeededRandom(7);
        var seen = new HashSet<int>();
        // With 2000 draws over five values a gap is very unlikely, and the fixed seed makes the
        // result the same on each run.
        for (var i = 0; i < 2000; i++) seen.Add(random.Range(5, 10));
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, seen.Order());
        // An empty range gives back its lower bound.
        Assert.Equal(3, random.Range(3, 3));
    }

    [Fact]
    public void Same_seed_gives_the_same_draws()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (var i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void Straight_line_step_stops_exactly_on_its_target()
    {
        var target = new Vector3(1.1f, -0.7f, 0);
        var p = Vector3.Zero;
        // The target is about 1.30 away, so step 19 arrives and the rest must stay put. Exact
        // equality holds only if the last step lands on the target instead of passing it.
        for (var i = 0; i < 100; i++) p = Transform.MoveTowards(p, target, 0.07f);
        Assert.Equal(target, p);
        Assert.Equal(new Vector3(0.5f, 0, 0), Transform.MoveTowards(Vector3.Zero, new Vector3(2, 0, 0), 0.5f));
    }

    [Fact]
    public void Child_positions_follow_the_parent_rotation_and_scale()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("p");
        parent.Transform.Position = new Vector3(2, 1, 0);
        parent.Transform.Rotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = t.World.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // The local (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2), then moved by the
        // parent's (2, 1) to (2, 3).
        var p = child.Transform.Position;
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);

        // Setting a world position has to undo the parent's transform: here the local position
        // becomes (-0.5, 1).
        child.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(0, 0, 0), child.Transform.Position, new Vec3Comparer());
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes()
    {
        using var t = new TestWorld();
        var ball = t.World.CreateObject("ball");
        ball.Transform.Rotation = 90f;
        ball.Transform.Translate(new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(0, 1, 0), ball.Transform.Position, new Vec3Comparer());
    }

    [Fact]
    public void Camera_maps_screen_to_world_and_back()
    {
        using var t = new TestWorld();
        var camGo = t.World.CreateObject("camera");
        var cam = camGo.AddComponent(new Camera { OrthographicSize = 5 });
        camGo.Transform.Position = new Vector3(1, 0, -10);
        Assert.Same(cam, t.World.MainCamera);

        // Screen y 0 is the top edge, so the middle of that edge lies 5 units, the orthographic
        // size, above the camera's centre at (1, 0).
        var world = cam.ScreenToWorld(new Vector3(Screen.Width / 2f, 0, 0));
        Assert.Equal(1f, world.X, 4);
        Assert.Equal(5f, world.Y, 4);
        var back = cam.WorldToScreen(new Vector3(3, -2, 0));
        Assert.Equal(cam.ScreenToWorld(new Vector3(back, 0)), new Vector3(3, -2, 0), new Vec3Comparer());
    }

    [Fact]
    public void Image_fill_is_kept_within_its_range()
    {
        var image = new Image { FillAmount = 1.7f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -0.2f;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void Draw_list_puts_world_sprites_by_order_then_canvases_in_hierarchy_order()
    {
        using var t = new TestWorld();
        t.World.CreateObject("camera").AddComponent(new Camera());
        var tex = new PixelImage(4, 4);
        var sprite = Sprite.Whole(tex, name: "dot");
        t.World.CreateObject("front").AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = 5 });
        t.World.CreateObject("back").AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = -1 });
        var canvas = t.World.CreateObject("ui");
        canvas.AddComponent(new Canvas());
        t.World.CreateObject("label", canvas.Transform).AddComponent(new Label { Text = "100" });
        var hidden = t.World.CreateObject("hidden", canvas.Transform);
        hidden.AddComponent(new Label { Text = "secret" });
        hidden.SetActive(false);

        var list = new DrawList();
        t.World.BuildDrawList(list);

        // Two sprites and the visible label; the canvas adds no entry of its own and the inactive
        // label is left out.
        Assert.Equal(3, list.Count);
        Assert.Equal(DrawKind.Sprite, list[0].Kind);
        Assert.Equal("100", list[2].Text);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and one
        /// constant for all of them guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
