namespace Emberfist.Profile;

/// <summary>How the profile's <c>OpenLevel</c> and <c>OpenHero</c> change scene; a service of the world.</summary>
public sealed class SceneOpener(Action<int> open)
{
    public void Open(int scene) => open(scene);
}
