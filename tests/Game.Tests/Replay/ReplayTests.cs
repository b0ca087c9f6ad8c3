/*
 * Checks that a recorded battle, played again without a screen, reaches the same state after each
 * frame, both from memory and after a trip through a file. RecordedBattle supplies the replay with
 * its frame states, and ReplayRun plays it and reports how far it got and where a checksum first
 * disagreed. Two further tests spoil a replay on purpose to show that the checksums notice, and
 * one measures the file size under heavy input.
 */
using Emberfist.Battle.Arena;
using Emberfist.Boot;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

public class ReplayTests
{
    public static TheoryData<int, int[], int, int, int, int> Battles => new()
    {
        // Level, owned heroes, hero, seed, beans, revives: transformations up the owned line, beans, pauses and a revive.
        { 0, [0, 1, 2], 0, 3, 2, 0 },
        { 4, [3], 3, 11, 1, 1 },
        { 12, [0, 5, 9], 0, 7, 3, 2 },
        { 30, [8, 14], 14, 21, 0, 1 },
        { 40, [0], 0, 13, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_recorded_bot_battle_replays_headless_frame_for_frame(int level, int[] owned, int hero, int seed, int beans, int revives)
    {
        // The pause goes in at frame 240 and the resume 45 frames later, so the replay has to
        // reproduce a stopped stretch too.
        var battle = RecordedBattle.Play(new BotSetup(level, owned, hero, seed, beans), pauseAt: 240, revives: revives);

        Assert.Null(battle.FirstDifference((replay, each) => ReplayRun.Play(ShippedContent.Value, replay, each).Frames));
        // A second run without a callback relies on the replay's own checksums instead of the
        // states kept beside it.
        Assert.Null(ReplayRun.Play(ShippedContent.Value, battle.Replay).DivergedAt);
    }

    [Fact]
    public void A_replay_written_to_disk_and_read_back_replays_frame_for_frame_and_is_small()
    {
        var battle = RecordedBattle.Play(new BotSetup(6, [0, 2, 4], 0, 5, 2), pauseAt: 100, revives: 1, seconds: 180);
        var path = Path.Combine(Path.GetTempPath(), $"emberfist-replay-test-{Guid.NewGuid():N}{ReplayFile.Extension}");
        try
        {
            File.WriteAllBytes(path, ReplayFile.Write(battle.Replay));
            Assert.InRange(new FileInfo(path).Length, 1, 50 * 1024);

            var read = ReplayFile.Load(path, ShippedContent.Value.Data);

            // Record equality does not compare a collection element by element, so Owned is
            // blanked on both sides here and compared by content on the next line.
            Assert.Equal(battle.Replay.Start with { Owned = [] }, read.Start with { Owned = [] });
            Assert.Equal(battle.Replay.Start.Owned, read.Start.Owned);
            // The states come from the original recording while the frames come from the file just
            // read, hence the ignored argument.
            Assert.Null(battle.FirstDifference((_, each) => ReplayRun.Play(ShippedContent.Value, read, each).Frames));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Three_minutes_of_a_drag_every_frame_and_a_skill_every_half_second_fit_under_fifty_kilobytes()
    {
        const int frames = 180 * 60;
        var writer = new OrderCode.Writer(1024);
        for (var f = 0; f < frames; f++)
        {
            // A circle of three units every two seconds: a fast, never-resting finger.
            var angle = f * MathF.Tau / 120f;
            writer.Add(f, new Order(OrderKind.Move, HeroOrders.Step(-4f + 3f * MathF.Cos(angle)), HeroOrders.Step(3f * MathF.Sin(angle))));
            // Frames 0, 30, 60, 90 and 120 use skills 0 to 4, then the cycle restarts. This adds
            // 360 orders to the 10800 moves, 11160 in all, leaving about 4.5 bytes for each.
            if (f % 30 == 0) writer.Add(f, new Order(OrderKind.Skill, f / 30 % 5));
        }
        var replay = new BattleReplay
        {
            Logic = RulesVersion.Logic,
            Tables = RulesVersion.TablesOf(ShippedContent.Value.Data),
            Start = new ReplayStart(0, 0, [0], 1, 0, 0, 1, 42, 0, 0),
            RecordedAt = GameTestWorld.DefaultNow,
            Result = ReplayResult.Won,
            Frames = frames,
            Orders = writer.ToArray(),
            Checksums = new ulong[BattleReplay.ChecksumsFor(frames)],
        };

        var bytes = ReplayFile.Write(replay);

        Assert.InRange(bytes.Length, 1, 50 * 1024);
        Assert.Equal(frames + frames / 30, ReplayFile.Read(bytes, ShippedContent.Value.Data).DecodeOrders().Count);
    }

    [Fact]
    public void A_checksum_that_does_not_match_names_the_frame_it_was_taken_at()
    {
        var replay = RecordedBattle.Play(new BotSetup(0, [0], 0, 9), seconds: 12).Replay;
        var tampered = replay.Checksums.ToArray();
        tampered[3] ^= 1;

        var outcome = ReplayRun.Play(ShippedContent.Value, ReplayFileTests.With(replay, checksums: tampered));

        // Checksum i belongs to frame (i + 1) * ChecksumEvery, so index 3 is the fourth. Playback
        // carries on past the mismatch to the last frame.
        Assert.Equal(4 * BattleReplay.ChecksumEvery, outcome.DivergedAt);
        Assert.Equal(replay.Frames, outcome.Frames);
    }

    [Fact]
    public void Orders_dropped_from_a_replay_make_it_leave_its_checksums()
    {
        var replay = RecordedBattle.Play(new BotSetup(0, [0], 0, 9), seconds: 12).Replay;
        var orders = replay.DecodeOrders();
        var writer = new OrderCode.Writer(replay.Orders.Length);
        foreach (var (frame, order) in orders)
            if (frame < 300 || frame > 330) writer.Add(frame, order);

        var outcome = ReplayRun.Play(ShippedContent.Value, ReplayFileTests.With(replay, orders: writer.ToArray()));

        // Nothing before frame 300 was changed, so an earlier report would be wrong. A replay that
        // does not diverge turns into -1 and falls outside the range.
        Assert.InRange(outcome.DivergedAt ?? -1, 301, 420);
    }
}
