using Emberfist.Engine;

namespace Emberfist.Kit;

/// <summary>What every scene root does with time as its scene opens.</summary>
public static class SceneTime
{
    /// <summary>A scene left while paused or on a result panel would otherwise open frozen.</summary>
    public static void Unfreeze(GameTime time)
    {
        if (time.TimeScale == 0f) time.TimeScale = 1f;
    }
}
