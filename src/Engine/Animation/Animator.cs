using System.Reflection;

namespace Emberfist.Engine;

/// <summary>
/// Plays the controller's clips on game time (or on unscaled frame time, for panels that must move on a frozen game)
/// and calls the clips' named events on the components of its own object.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Dictionary<string, Action?>? _eventTargets;
    private AnimationClip? _clip;
    private AnimatorController? _controller;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (value != null) Enter(value.DefaultState);
        }
    }

    public bool UseUnscaledTime { get; set; }
    public float Speed { get; set; } = 1f;
    public string? CurrentState => _clip?.Name;
    public float StateTime { get; private set; }

    /// <summary>Names of the triggers and states passed through, newest last; handy for tests and debugging.</summary>
    public int TransitionCount { get; private set; }

    public void SetTrigger(string trigger)
    {
        var state = _controller?.StateForTrigger(trigger);
        if (state != null) Enter(state);
    }

    public void SetBool(string parameter, bool value)
    {
        var had = _bools.TryGetValue(parameter, out var old);
        _bools[parameter] = value;
        if (had && old == value) return;
        var state = _controller?.StateForBool(parameter, value);
        if (state != null) Enter(state);
    }

    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);

    public void Play(string state) => Enter(state);

    private void Enter(string state)
    {
        var clip = _controller?.State(state) ?? throw new InvalidOperationException($"No state '{state}'.");
        _clip = clip;
        StateTime = 0f;
        TransitionCount++;
        _firedUpTo = -1f;
        clip.Sample?.Invoke(this, 0f);
    }

    private float _firedUpTo = -1f;

    // Frame times summed in single precision fall just short of round moments; this keeps a 1 s clip at 60 frames.
    private const float Epsilon = 1e-4f;

    internal void Advance()
    {
        if (_clip is null || !GameObject.ActiveInHierarchy || !Enabled) return;
        var dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (dt <= 0f) return;

        var clip = _clip;
        var t = StateTime + dt;
        if (clip.Loop && clip.Length > 0f)
        {
            while (t + Epsilon >= clip.Length)
            {
                if (!FireUpTo(clip, clip.Length, inclusive: false)) return;
                t = MathF.Max(0f, t - clip.Length);
                _firedUpTo = -1f;
            }
            StateTime = t;
            if (!FireUpTo(clip, t, inclusive: false)) return;
            clip.Sample?.Invoke(this, t);
            return;
        }

        if (t + Epsilon >= clip.Length)
        {
            StateTime = clip.Length;
            clip.Sample?.Invoke(this, clip.Length);
            if (!FireUpTo(clip, clip.Length, inclusive: true)) return;
            if (!clip.Hold) Enter(clip.Next ?? _controller!.DefaultState);
            return;
        }

        StateTime = t;
        if (!FireUpTo(clip, t, inclusive: true)) return;
        clip.Sample?.Invoke(this, t);
    }

    /// <summary>Fires the events not yet fired up to time t; false when an event moved the animator to another state.</summary>
    private bool FireUpTo(AnimationClip clip, float t, bool inclusive)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= _firedUpTo) continue;
            if (inclusive ? e.Time > t + Epsilon : e.Time >= t + Epsilon) break;
            _firedUpTo = e.Time;
            var before = TransitionCount;
            Dispatch(e.Function);
            if (TransitionCount != before || _clip != clip || GameObject.IsDestroyed) return false;
        }
        return true;
    }

    private void Dispatch(string function)
    {
        _eventTargets ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        if (!_eventTargets.TryGetValue(function, out var action))
        {
            action = Bind(function);
            _eventTargets[function] = action;
        }
        action?.Invoke();
    }

    private Action? Bind(string function)
    {
        Action? result = null;
        foreach (var c in GameObject.Components)
        {
            var m = c.GetType().GetMethod(function, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m != null) result += (Action)Delegate.CreateDelegate(typeof(Action), c, m);
        }
        if (result == null) World.Log.Write($"Animation event '{function}' has no receiver on '{GameObject.Name}'.");
        return result;
    }
}
