/*
 * Derives the frame from the total time elapsed rather than counting steps, so a slow update skips
 * frames instead of falling behind. A run that does not loop holds its last frame, and the object
 * stays in place afterwards.
 */
using Emberfist.Engine;

namespace Emberfist.Kit;

/// <summary>Steps a sprite renderer through frames on game time, so effects freeze with the battle.</summary>
public sealed class SpriteFlipbook : Component
{
    public Sprite[] Frames { get; set; } = [];
    public float FramesPerSecond { get; set; } = 12f;
    public bool Loop { get; set; }
    public SpriteRenderer Target { get; set; } = null!;

    /// <summary>Fade the last frames out instead of cutting.</summary>
    public bool FadeOut { get; set; } = true;

    private float _time;

    protected override void Awake()
    {
        Target ??= GetComponent<SpriteRenderer>()!;
        if (Frames.Length > 0) Target.Sprite = Frames[0];
    }

    protected override void Update()
    {
        if (Frames.Length == 0) return;
        _time += Time.DeltaTime;
        var frame = (int)(_time * FramesPerSecond);
        if (Loop) frame %= Frames.Length;
        else if (frame >= Frames.Length) frame = Frames.Length - 1;
        Target.Sprite = Frames[frame];
        if (!Loop && FadeOut)
        {
            var total = Frames.Length / FramesPerSecond;
            var left = total - _time;
            // Full until the last 35% of the run: 12 frames at 12 per second last 1 s, so fading
            // starts at 0.65 s.
            var fade = Math.Clamp(left / (total * 0.35f), 0f, 1f);
            Target.Color = Target.Color.WithAlpha(fade);
        }
    }
}
