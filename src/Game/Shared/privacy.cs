using Emberfist.Engine.Core;

namespace Emberfist.Shared;

/// <summary>The privacy button: opens the build's privacy-policy page in the system browser.</summary>
public sealed class privacy : Component
{
    public void privacies()
    {
        if (PrivacyPolicy.Address is { } address) World.Browser.Open(address);
    }
}
