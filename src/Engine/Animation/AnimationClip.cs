namespace Emberfist.Engine;

public readonly record struct AnimationEvent(float Time, string Function);

/// <summary>
/// A timed pose with named events. <see cref="Sample"/> poses the object at a time within the clip;
/// each event calls the public method of that name on the animator's object when the clip passes its moment.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>State entered when a clip that does not loop ends; null returns to the controller's default.</summary>
    public string? Next { get; set; }

    /// <summary>Stay on the last pose when the clip ends instead of moving on.</summary>
    public bool Hold { get; set; }

    public Action<Animator, float>? Sample { get; set; }

    public AnimationClip Event(float time, string function)
    {
        _events.Add(new AnimationEvent(time, function));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip Pose(Action<Animator, float> sample)
    {
        Sample = sample;
        return this;
    }
}
