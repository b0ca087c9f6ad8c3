namespace Emberfist.Audio;

/// <summary>
/// Whether the player wants silence while the window is in the background. The controls keep that choice and
/// offer it through their slot; the audio manager only asks, so it needs to know nothing about them.
/// </summary>
public interface IBackgroundQuiet
{
    bool IsAlive { get; }
    bool MuteUnfocused { get; }
}
