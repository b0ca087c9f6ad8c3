
namespace Emberfist.Engine;

/// <summary>A scene authored in code: the recipe that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);

/// <summary>A background load. It becomes ready a frame after it is asked for and opens once allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) => Index = index;

    public int Index { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsReady { get; internal set; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : IsReady ? 0.9f : 0f;
    internal long ReadyAtFrame;
}

/// <summary>
/// The build list. A scene change asked for during a frame takes effect after that frame: every object not marked
/// to survive loads is destroyed, with its routines, and the new scene is built and woken.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _scenes = new();
    private readonly List<SceneLoad> _loads = new();
    private int _pendingImmediate = -1;

    internal SceneManager(World world) => _world = world;

    public int ActiveIndex { get; private set; } = -1;
    public string ActiveName => ActiveIndex >= 0 ? _scenes[ActiveIndex].Name : "";
    public int Count => _scenes.Count;
    public int LoadCount { get; private set; }

    /// <summary>Frames a background load takes before it is ready.</summary>
    public int BackgroundLoadFrames { get; set; } = 1;

    public event Action<int>? SceneActivated;

    public void Register(params SceneDefinition[] scenes) => _scenes.AddRange(scenes);

    public int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        throw new ArgumentException($"No scene named '{name}'.", nameof(name));
    }

    public string NameOf(int index) => _scenes[index].Name;

    /// <summary>Opens a scene now: used once at start-up, outside any frame.</summary>
    public void Open(int index) => Activate(index);

    public void LoadScene(int index)
    {
        Check(index);
        _pendingImmediate = index;
    }

    public void LoadScene(string name) => LoadScene(IndexOf(name));

    public SceneLoad LoadSceneAsync(int index)
    {
        Check(index);
        var load = new SceneLoad(index) { ReadyAtFrame = _world.Time.FrameCount + BackgroundLoadFrames };
        _loads.Add(load);
        return load;
    }

    public SceneLoad LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name));

    internal void BeginFrame()
    {
        foreach (var l in _loads)
            if (!l.IsReady && _world.Time.FrameCount >= l.ReadyAtFrame) l.IsReady = true;
    }

    internal void EndFrame()
    {
        if (_pendingImmediate >= 0)
        {
            var index = _pendingImmediate;
            _pendingImmediate = -1;
            Activate(index);
            return;
        }
        if (_loads.Count > 0 && _loads[0] is { IsReady: true, AllowSceneActivation: true } head)
        {
            _loads.RemoveAt(0);
            head.IsDone = true;
            Activate(head.Index);
        }
    }

    private void Activate(int index)
    {
        Check(index);
        _world.DestroySceneObjects();
        ActiveIndex = index;
        LoadCount++;
        _world.BuildScene(_scenes[index].Build);
        SceneActivated?.Invoke(index);
    }

    private void Check(int index)
    {
        if ((uint)index >= (uint)_scenes.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene at build index {index}.");
    }
}
