namespace Emberfist.Content;

/// <summary>The build list: each scene's index, in the order the boot registers them.</summary>
public static class SceneIndex
{
    public const int Gate = 0;
    public const int Loading = 1;
    public const int Home = 2;
    public const int Heroes = 3;
    public const int Map = 4;
    public const int Battle = 5;
    public const int Replays = 6;
}
