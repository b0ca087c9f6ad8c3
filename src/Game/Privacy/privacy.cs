using Emberfist.Audio;
using Emberfist.Engine;

namespace Emberfist.Privacy;

/// <summary>
/// The privacy button: the build's privacy-policy page in the system browser when one is configured, otherwise the
/// game's own panel saying what it keeps and how to delete it.
/// </summary>
public sealed class privacy : Component
{
    public GameObject? Panel { get; set; }
    public Label? Body { get; set; }

    /// <summary>Lays the panel out for a text size; it runs as the panel opens.</summary>
    public Action<float>? Layout { get; set; }

    public void privacies()
    {
        if (PrivacyPolicy.Address is { } address)
        {
            World.Browser.Open(address);
            return;
        }
        if (Panel is null) return;
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        if (Body != null) Body.Text = PrivacyNotice.Text(PrivacyPolicy.ProfileFile, PrivacyPolicy.LogFolder);
        Layout?.Invoke(World.UI.TextScale);
        Panel.SetActive(true);
    }

    public void ClosePrivacy()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        Panel?.SetActive(false);
    }
}
