using Emberfist.Engine;

namespace Emberfist.Battle.Hud;

/// <summary>The pause control. Its panel's animator runs on unscaled time, so it still moves on a frozen battle.</summary>
public sealed class PauseGame : Component
{
    public Animator Ani = null!;

    public void PauseButton()
    {
        Time.TimeScale = 0f;
        Ani.SetBool("Pause", true);
    }

    public void UnPauseButton()
    {
        Ani.SetBool("Pause", false);
        Time.TimeScale = 1f;
    }
}
