/*
 * Checks how long the painter's shared pool lives and that canvases do not depend on it staying
 * open. Opening the pool returns a handle, handles may nest, and the arrays behind the current
 * pool must vanish when the last handle is disposed.
 */
using System.Numerics;
using Emberfist.Art;

namespace Emberfist.Tests.Art;

// The painter's pool is one per process: while another test paints, it stays open, so these run alone.
[CollectionDefinition(nameof(PainterPoolTests), DisableParallelization = true)]
public sealed class PainterPoolCollection;

[Collection(nameof(PainterPoolTests))]
public sealed class PainterPoolTests
{
    [Fact]
    public void The_pool_lives_while_any_build_is_open_and_goes_with_the_last()
    {
        var outer = PainterPool.Open();
        var inner = PainterPool.Open();
        var pool = PainterPool.Current.Floats;
        Assert.NotNull(pool);

        inner.Dispose();
        // A repeated Dispose of the same handle must count once. If it counted twice, the pool
        // would close here while the outer handle is still open.
        inner.Dispose();
        Assert.Same(pool, PainterPool.Current.Floats);

        outer.Dispose();
        Assert.Null(PainterPool.Current.Floats);
        Assert.Null(PainterPool.Current.Ints);
    }

    [Fact]
    public void A_canvas_rented_in_a_build_that_ends_before_it_does_still_paints_and_returns_cleanly()
    {
        Canvas c;
        // This canvas is created while the pool is open and used after it has closed; the plain
        // one is created with no pool opened by this test. Both must paint alike.
        using (PainterPool.Open()) c = new Canvas(64, 64);
        using var plain = new Canvas(64, 64);
        foreach (var canvas in new[] { c, plain })
        {
            canvas.Fill(new Circle(32, 32, 10), new Vector4(1, 1, 1, 1));
            canvas.Glow(32, 32, 20, new Vector4(1, 0.5f, 0, 1));
            Assert.Equal(1f, canvas.AlphaAt(32, 32), 3);
        }
        // Returning the canvas after its pool has gone must not throw.
        c.Dispose();
    }
}
