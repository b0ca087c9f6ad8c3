/*
 * Gives the pause controls an animator and two parameterless methods that buttons can call.
 */
using Emberfist.Engine.Animation;
using Emberfist.Engine.Core;

namespace Emberfist.Battle.UI;

public sealed class PauseGame : Component
{
    public Animator Ani = null!;

    public void PauseButton() { }
    public void UnPauseButton() { }
}
