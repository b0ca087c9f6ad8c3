namespace Emberfist.Art;

/// <summary>How a group of pictures spreads its painting.</summary>
internal static class Painters
{
    /// <summary>On every core when someone waits for the pictures; else one after another on the painter's own thread.</summary>
    public static void For(bool waited, int count, Action<int> paint)
    {
        if (waited)
        {
            Parallel.For(0, count, paint);
            return;
        }
        for (var i = 0; i < count; i++) paint(i);
    }
}
