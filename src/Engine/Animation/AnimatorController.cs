/*
 * Maps trigger names and bool values to clip names, and clip names to clips, for an Animator to
 * look up. Setup calls chain because each returns the controller. The Animator asks for a state
 * name first, then resolves it through State; the playback position stays with the Animator.
 */
namespace Emberfist.Engine;

/// <summary>States and the parameters that move between them. Transitions are taken from any state.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly List<(string Param, bool Value, string State)> _bools = new();

    public AnimatorController(AnimationClip defaultState)
    {
        DefaultState = defaultState.Name;
        Add(defaultState);
    }

    public string DefaultState { get; }

    public AnimatorController Add(AnimationClip clip)
    {
        // A clip whose name is already present replaces the earlier one, and transitions stored
        // under that name then lead to the new clip.
        _states[clip.Name] = clip;
        return this;
    }

    public AnimatorController OnTrigger(string trigger, AnimationClip clip)
    {
        Add(clip);
        _triggers[trigger] = clip.Name;
        return this;
    }

    public AnimatorController OnBool(string parameter, bool value, AnimationClip clip)
    {
        Add(clip);
        _bools.Add((parameter, value, clip.Name));
        return this;
    }

    public AnimationClip? State(string name) => _states.GetValueOrDefault(name);

    internal string? StateForTrigger(string trigger) => _triggers.GetValueOrDefault(trigger);

    internal string? StateForBool(string parameter, bool value)
    {
        // Rules are tried in the order added, so the first match wins.
        foreach (var (p, v, s) in _bools)
            if (v == value && p == parameter) return s;
        return null;
    }

    public bool HasTrigger(string trigger) => _triggers.ContainsKey(trigger);
}
