using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Replay;

namespace Emberfist.Boot;

/// <summary>Plays a replay headless on a fresh world, as fast as the machine allows, and says whether it kept to its checksums.</summary>
public static class ReplayRun
{
    public readonly record struct Outcome(int Frames, int? DivergedAt);

    /// <param name="eachFrame">Called after every battle frame with the world and the frames played so far.</param>
    public static Outcome Play(GameContent content, BattleReplay replay, Action<World, int>? eachFrame = null)
    {
        using var world = new World(new WorldServices
        {
            Store = new MemoryKeyValueStore(),
            Audio = new QuietAudioDevice(),
            Log = new NullLog(),
        });
        var tape = ReplayTape.Install(world, content.Data);
        tape.Arm(replay);
        GameScenes.Register(world, content);
        world.Scenes.Open(SceneIndex.Battle);
        var playing = tape.Playing ?? throw new InvalidOperationException("The battle scene did not start the replay.");
        while (!playing.Done)
        {
            world.Step();
            eachFrame?.Invoke(world, playing.Played);
        }
        return new Outcome(playing.Played, playing.DivergedAt);
    }
}
