using System.Numerics;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;

namespace Emberfist.Engine;

/// <summary>Everything outside the game that a world talks to. Tests pass fakes; the desktop passes the real ones.</summary>
public sealed class WorldServices
{
    public IKeyValueStore Store { get; init; } = new MemoryKeyValueStore();
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    public IRandomSource Random { get; init; } = new SeededRandom();
    public IAudioDevice Audio { get; init; } = new RecordingAudioDevice();
    public ILog Log { get; init; } = new ConsoleLog();
    public IUrlOpener Browser { get; init; } = new NullUrlOpener();
    public IScreenshotService Screenshots { get; init; } = new NullScreenshotService();
    public IFrameCapture FrameCapture { get; init; } = new NullFrameCapture();
    public WindowState Window { get; init; } = new();
}

/// <summary>
/// The running game: objects, time, input, routines, contacts, scenes. <see cref="Step"/> runs one fixed frame.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<GameObject> _roots = new(256);
    private readonly List<Component> _updatables = new(256);
    private readonly List<Component> _startQueue = new(64);
    private readonly List<Component> _pendingAwake = new(64);
    private readonly List<Animator> _animators = new(32);
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<GameObject> _subtree = new(32);
    private readonly List<Canvas> _canvasScratch = new(8);
    private Renderer[] _drawScratch = new Renderer[256];
    private long[] _drawKeys = new long[256];
    private readonly long _clockStart;
    private int _nextObjectId = 1;
    private long _nextRendererSeq;
    private int _batchDepth;
    private bool _listsDirty;
    private readonly Dictionary<Prefab, Stack<PooledCopy>> _pools = new();
    private readonly List<PooledCopy> _parked = new(32);
    private readonly Stack<List<GameObject>> _nodeLists = new();
    private List<Component>? _capture;

    [ThreadStatic] private static World? _current;

    /// <summary>
    /// The world this thread works in: the one it made last, and, while a world steps, builds a scene or spawns,
    /// that world. Null on a thread that has none.
    /// </summary>
    public static World? Current => _current;

    /// <summary>The current world, or a clear error for code that runs outside any.</summary>
    public static World CurrentOrThrow =>
        _current ?? throw new InvalidOperationException("No world is current on this thread; create or step one first.");

    /// <summary>Makes this world current on this thread until another one is made or stepped.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Makes this world current until the scope ends, then restores the one before.</summary>
    public CurrentScope Enter()
    {
        var previous = _current;
        _current = this;
        return new CurrentScope(previous);
    }

    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? _previous;
        internal CurrentScope(World? previous) => _previous = previous;
        public void Dispose() => _current = _previous;
    }

    public World(WorldServices? services = null)
    {
        services ??= new WorldServices();
        Store = services.Store;
        Clock = services.Clock;
        Random = services.Random;
        Audio = services.Audio;
        Log = services.Log;
        Browser = services.Browser;
        Screenshots = services.Screenshots;
        FrameCapture = services.FrameCapture;
        Window = services.Window;
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Physics = new Physics2D();
        UI = new UIEventSystem(this);
        Scenes = new SceneManager(this);
        _clockStart = Clock.GetTimestamp();
        _current = this;
    }

    /// <summary>This world's class slots and run-wide services.</summary>
    public WorldRegistry Services { get; } = new();

    public GameTime Time { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public Physics2D Physics { get; }
    public UIEventSystem UI { get; }
    public SceneManager Scenes { get; }
    public IKeyValueStore Store { get; }
    public TimeProvider Clock { get; }
    public IRandomSource Random { get; }
    public IAudioDevice Audio { get; }
    public ILog Log { get; }
    public IUrlOpener Browser { get; }
    public IScreenshotService Screenshots { get; }

    /// <summary>Hands drawn frames to a consumer (a clip's encoder).</summary>
    public IFrameCapture FrameCapture { get; }
    public WindowState Window { get; }
    public Camera? MainCamera { get; internal set; }
    public bool QuitRequested { get; private set; }
    public bool IsDisposed { get; private set; }
    public IReadOnlyList<GameObject> Roots => _roots;
    public int UpdatableCount => _updatables.Count;

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// One frame, always in this order:
    /// 1. time advances by 1/60 s times the time scale, the real clock is read, and input fed since the last frame is taken;
    /// 2. components woken since the last frame get their before-first-frame hook (Start);
    /// 3. input: focus moves and presses, button hotkeys, then pointer down, drag and up;
    /// 4. every-frame hooks (Update), in creation order;
    /// 5. animators advance and fire their clip events;
    /// 6. routines whose waits have ended resume;
    /// 7. trigger contacts, only while game time runs;
    /// 8. objects destroyed during the frame go, with their children and routines;
    /// 9. a scene change asked for during the frame takes effect.
    /// </summary>
    public void Step()
    {
        ThrowIfDisposed();
        using var scope = Enter();
        Time.FrameCount++;
        Time.DeltaTime = GameTime.FixedStep * Time.TimeScale;
        Time.Time += Time.DeltaTime;
        Time.RealTime = Clock.GetElapsedTime(_clockStart).TotalSeconds;
        if (KeepsStepPoses) KeepStepPoses();
        Scenes.BeginFrame();
        Input.BeginFrame();

        RunStarts();
        UI.Process(Input);
        RunUpdates();
        RunAnimators();
        Routines.Tick();
        if (Time.DeltaTime > 0f) Physics.Step();
        FlushDestroyed();
        Scenes.EndFrame();
        Audio.Update();
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        ThrowIfDisposed();
        var go = new GameObject(this, name, _nextObjectId++);
        if (parent is null) _roots.Add(go);
        else go.Transform.SetParentInternal(parent);
        return go;
    }

    /// <summary>Builds a copy of the template at a world position; its created hooks run before this returns.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        using var scope = Enter();
        _batchDepth++;
        GameObject go;
        try
        {
            go = prefab.Pooled && FieldCopier.Supported ? SpawnPooled(prefab, parent) : SpawnFresh(prefab, parent);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        finally
        {
            _batchDepth--;
        }
        if (_batchDepth == 0) FlushAwake();
        return go;
    }

    /// <summary>
    /// Builds copies of a pooled template until its pool holds <paramref name="count"/> free ones, so the first spawns
    /// of a battle cost no allocation. The copies never enter the world: no hook of theirs runs until one is spawned.
    /// </summary>
    public void Prepool(Prefab prefab, int count)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ThrowIfDisposed();
        if (!prefab.Pooled || !FieldCopier.Supported) return;
        using var scope = Enter();
        if (!_pools.TryGetValue(prefab, out var free)) _pools[prefab] = free = new Stack<PooledCopy>(count);
        while (free.Count < count)
        {
            var outer = _capture;
            var added = _capture = new List<Component>(8);
            _prepooling = true;
            GameObject built;
            try
            {
                built = CreateObject(prefab.Name);
                prefab.Build(built);
            }
            finally
            {
                _prepooling = false;
                _capture = outer;
            }
            _roots.Remove(built);
            CollectSubtree(built);
            built.Pooled = new PooledCopy(prefab, built, _subtree, added);
            // A parked copy is a destroyed one; spawning it restores every node.
            foreach (var go in _subtree) go.IsDestroyed = true;
            free.Push(built.Pooled);
        }
    }

    private bool _prepooling;

    /// <summary>Marks the object, with its children, to go at the end of the frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed || go.IsDestroying) return;
        MarkDestroying(go);
        _destroyQueue.Add(go);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.SurvivesSceneLoads = true;
    }

    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var hit = FindIn(r, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>World renderers by sorting order, then every active canvas by its sort order.</summary>
    /// <summary>
    /// Keep every renderer's and the camera's pose before each step, so a frame drawn between two steps can be drawn
    /// between their poses (<see cref="BuildDrawList(DrawList, float)"/>). The host turns it on when it draws faster than it steps.
    /// </summary>
    public bool KeepsStepPoses { get; set; }

    /// <summary>How far the drawn poses are from the previous step's (0) to the current one (1); below 1 only while a blended list is built.</summary>
    public float DrawBlend { get; private set; } = 1f;

    private void KeepStepPoses()
    {
        foreach (var r in _renderers) r.KeepStepPose();
        if (MainCamera is { IsAlive: true } cam) cam.KeepStepPosition();
    }

    /// <summary>
    /// The draw list of a frame <paramref name="blend"/> of the way from the previous step to the current one: positions,
    /// rotations and the camera drawn between the two. Only the picture moves; no logic value changes.
    /// </summary>
    public void BuildDrawList(DrawList list, float blend)
    {
        DrawBlend = KeepsStepPoses && blend is >= 0f and < 1f ? blend : 1f;
        try
        {
            BuildDrawList(list);
        }
        finally
        {
            DrawBlend = 1f;
        }
    }

    /// <summary>A live canvas is left out of captured frames: a captured frame is drawn once without it.</summary>
    public bool AnyCanvasUncaptured
    {
        get
        {
            UI.SortedCanvases(_canvasScratch);
            foreach (var canvas in _canvasScratch)
                if (!canvas.Captured) return true;
            return false;
        }
    }

    /// <summary>The draw list of a captured frame: canvases that are not <see cref="Canvas.Captured"/> and the focus ring left out.</summary>
    public void BuildCapturedDrawList(DrawList list) => BuildDrawList(list, captured: true);

    public void BuildDrawList(DrawList list) => BuildDrawList(list, captured: false);

    /// <summary>
    /// A world drawn first, beneath this one's own picture: a battle played back under the viewer's controls. It is
    /// stepped by whoever made it, never by this world.
    /// </summary>
    public World? Beneath { get; set; }

    private void BuildDrawList(DrawList list, bool captured)
    {
        list.Clear();
        if (Beneath is { IsDisposed: false } below)
        {
            using (below.Enter()) below.AddDraws(list, captured);
        }
        AddDraws(list, captured);
    }

    private void AddDraws(DrawList list, bool captured)
    {
        if (MainCamera is { IsAlive: true } cam && cam.IsActiveAndEnabled)
        {
            var n = 0;
            foreach (var r in _renderers)
            {
                if (!r.Enabled || r.GameObject.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
                if (n == _drawScratch.Length)
                {
                    Array.Resize(ref _drawScratch, n * 2);
                    Array.Resize(ref _drawKeys, n * 2);
                }
                _drawScratch[n] = r;
                _drawKeys[n] = ((long)r.SortingOrder << 40) + r.Sequence;
                n++;
            }
            Array.Sort(_drawKeys, _drawScratch, 0, n);
            for (var i = 0; i < n; i++) _drawScratch[i].Draw(list, cam);
            Array.Clear(_drawScratch, 0, n);
        }

        UI.SortedCanvases(_canvasScratch);
        foreach (var canvas in _canvasScratch)
            if (!captured || canvas.Captured) DrawUI(canvas.GameObject, list);
        if (!captured) UI.Focus.Draw(list);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        using (Enter())
        {
            while (_roots.Count > 0) DestroyNow(_roots[0]);
            Routines.StopOwnedByDestroyed();
        }
        IsDisposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // ---- internals used by the other engine parts ----

    internal void BuildScene(Action<World> build)
    {
        using var scope = Enter();
        _batchDepth++;
        try { build(this); }
        finally { _batchDepth--; }
        FlushAwake();
        // Duplicates that removed themselves while waking go before the scene's first frame.
        FlushDestroyed();
    }

    internal void DestroySceneObjects()
    {
        using var scope = Enter();
        var i = 0;
        while (i < _roots.Count)
        {
            if (_roots[i].SurvivesSceneLoads) i++;
            else DestroyNow(_roots[i]);
        }
        FlushDestroyed();
    }

    internal void OnComponentAdded(Component c)
    {
        _capture?.Add(c);
        // A copy built for the pool is registered only when it is spawned.
        if (_prepooling) return;
        if (HookTable.For(c.GetType()).HasUpdate) _updatables.Add(c);
        switch (c)
        {
            case Animator a: _animators.Add(a); break;
            case Renderer r:
                r.Sequence = _nextRendererSeq++;
                _renderers.Add(r);
                break;
            case Collider2D col: Physics.Register(col); break;
            case Canvas canvas: UI.RegisterCanvas(canvas); break;
        }
        if (_batchDepth > 0) _pendingAwake.Add(c);
        else
        {
            using var scope = Enter();
            TryAwake(c);
        }
    }

    internal void OnComponentEnabled(Component c)
    {
        if (c.AwakeCalled && !c.StartCalled && !c.StartQueued && c.GameObject.ActiveInHierarchy) QueueStart(c);
    }

    internal void OnActivated(GameObject go)
    {
        if (_prepooling) return;
        if (_batchDepth > 0)
        {
            // Woken when the batch ends.
            CollectSubtree(go);
            foreach (var o in _subtree)
                foreach (var c in o.Components)
                    if (!c.AwakeCalled) _pendingAwake.Add(c);
            return;
        }
        using var scope = Enter();
        CollectSubtree(go);
        var snapshot = RentNodes();
        foreach (var o in snapshot)
        {
            if (!o.ActiveInHierarchy) continue;
            for (var i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (!c.AwakeCalled) TryAwake(c);
                else if (!c.StartCalled && !c.StartQueued) QueueStart(c);
            }
        }
        ReturnNodes(snapshot);
    }

    internal void OnReparent(GameObject go, Transform? oldParent, Transform? newParent)
    {
        if (oldParent is null && newParent != null) _roots.Remove(go);
        else if (oldParent != null && newParent is null) _roots.Add(go);
    }

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRootToEnd(GameObject go)
    {
        _roots.Remove(go);
        _roots.Add(go);
    }

    private void FlushAwake()
    {
        // Waking may create more objects; take them in creation order until none are left.
        var i = 0;
        while (i < _pendingAwake.Count)
        {
            var c = _pendingAwake[i++];
            if (!c.AwakeCalled) TryAwake(c);
        }
        _pendingAwake.Clear();
    }

    private void TryAwake(Component c)
    {
        var go = c.GameObject;
        if (c.AwakeCalled || go.IsDestroyed || !go.ActiveInHierarchy) return;
        c.AwakeCalled = true;
        c.RunAwake();
        if (!go.IsDestroyed && !c.StartQueued && !c.StartCalled) QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    private void RunStarts()
    {
        var count = _startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.StartCalled || c.GameObject.IsDestroyed || c.GameObject.IsDestroying) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.StartCalled = true;
            c.RunStart();
        }
        _startQueue.RemoveRange(0, count);
    }

    private void RunUpdates()
    {
        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (!c.StartCalled || !c.Enabled) continue;
            var go = c.GameObject;
            if (go.IsDestroying || go.IsDestroyed || !go.ActiveInHierarchy) continue;
            c.RunUpdate();
        }
    }

    private void RunAnimators()
    {
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a.AwakeCalled && !a.GameObject.IsDestroyed) a.Advance();
        }
    }

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var go = _destroyQueue[^1];
            _destroyQueue.RemoveAt(_destroyQueue.Count - 1);
            DestroyNow(go);
        }
        if (!_listsDirty) return;
        _listsDirty = false;
        Routines.StopOwnedByDestroyed();
        _updatables.RemoveAll(static c => c.GameObject.IsDestroyed);
        _animators.RemoveAll(static c => c.GameObject.IsDestroyed);
        _renderers.RemoveAll(static c => c.GameObject.IsDestroyed);
        _startQueue.RemoveAll(static c => c.GameObject.IsDestroyed);
        Physics.Compact();
        UI.Compact();
        // Only now, with no list holding them as destroyed, can copies be handed out again.
        ReleaseParked();
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        MarkDestroying(root);
        CollectSubtree(root);
        var nodes = RentNodes();
        foreach (var go in nodes)
        {
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].AwakeCalled) comps[i].RunOnDestroy();
        }
        foreach (var go in nodes) go.IsDestroyed = true;
        if (root.Transform.Parent is null) _roots.Remove(root);
        root.Transform.DetachForDestroy();
        _listsDirty = true;
        Physics.MarkDirty();
        ParkPooled(nodes);
        ReturnNodes(nodes);
    }

    private static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) MarkDestroying(t.GetChild(i).GameObject);
    }

    private void CollectSubtree(GameObject go)
    {
        _subtree.Clear();
        Collect(go);

        void Collect(GameObject o)
        {
            _subtree.Add(o);
            var t = o.Transform;
            for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject);
        }
    }

    // Hooks run over a subtree may collect another, so each walk takes its own copy of the list.
    private List<GameObject> RentNodes()
    {
        var list = _nodeLists.Count > 0 ? _nodeLists.Pop() : new List<GameObject>(32);
        list.AddRange(_subtree);
        return list;
    }

    private void ReturnNodes(List<GameObject> list)
    {
        list.Clear();
        _nodeLists.Push(list);
    }

    // ---- pooled template copies ----

    private GameObject SpawnFresh(Prefab prefab, Transform? parent)
    {
        var outer = _capture;
        _capture = null;
        try
        {
            var go = CreateObject(prefab.Name, parent);
            prefab.Build(go);
            return go;
        }
        finally
        {
            _capture = outer;
        }
    }

    /// <summary>A copy that went before, reset and placed as a new one would be; or a new copy, remembered as built.</summary>
    private GameObject SpawnPooled(Prefab prefab, Transform? parent)
    {
        ThrowIfDisposed();
        var outer = _capture;
        if (_pools.TryGetValue(prefab, out var free) && free.Count > 0)
        {
            var copy = free.Pop();
            copy.Restore(ref _nextObjectId);
            var root = copy.Root;
            if (parent is null) _roots.Add(root);
            else root.Transform.SetParentInternal(parent);
            // Not part of any copy being built around this call.
            _capture = null;
            var components = copy.Components;
            for (var i = 0; i < components.Length; i++) OnComponentAdded(components[i]);
            _capture = outer;
            return root;
        }

        var added = _capture = new List<Component>(8);
        GameObject built;
        try
        {
            built = CreateObject(prefab.Name, parent);
            prefab.Build(built);
        }
        finally
        {
            _capture = outer;
        }
        CollectSubtree(built);
        built.Pooled = new PooledCopy(prefab, built, _subtree, added);
        return built;
    }

    private void ParkPooled(List<GameObject> nodes)
    {
        foreach (var go in nodes)
            if (go.Pooled is { } copy && copy.Root == go) _parked.Add(copy);
    }

    private void ReleaseParked()
    {
        foreach (var copy in _parked)
        {
            if (!copy.CanReturn())
            {
                copy.Root.Pooled = null;
                continue;
            }
            if (!_pools.TryGetValue(copy.Prefab, out var free)) _pools[copy.Prefab] = free = new Stack<PooledCopy>();
            free.Push(copy);
        }
        _parked.Clear();
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.Name == name) return go;
        foreach (var child in go.Transform.Children)
        {
            var hit = FindIn(child.GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    private static void DrawUI(GameObject go, DrawList list)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIElement { Enabled: true } e) e.Draw(list);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) DrawUI(t.GetChild(i).GameObject, list);
    }

    private void ThrowIfDisposed()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
    }
}
