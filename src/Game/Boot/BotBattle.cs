using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;

namespace Emberfist.Boot;

/// <summary>One battle for the bot: which level, which heroes the profile owns and which of them enters.</summary>
public sealed record BotSetup(int Level, IReadOnlyList<int> Owned, int Active, int Seed, int Beans = 1)
{
    /// <summary>Game seconds after which an undecided battle counts as lost.</summary>
    public double TimeLimit { get; init; } = 600;
}

public readonly record struct BotOutcome(bool Won, double Seconds, int Coins, int HpLeft, int HpMax, int BeansUsed, int HeroAtEnd, long Frames, int WavesCleared = 0);

/// <summary>Plays one battle headless, as fast as the machine allows, on a fresh world with an in-memory profile.</summary>
public static class BotBattle
{
    public static BotOutcome Play(GameContent content, BotSetup setup)
    {
        using var world = new World(new WorldServices
        {
            Random = new SeededRandom(setup.Seed),
            Store = new MemoryKeyValueStore(),
            Audio = new QuietAudioDevice(),
            Log = new NullLog(),
        });
        Prepare(setup);
        var coinsBefore = GameManager.Coin;

        BattleBot.Autoplay = true;
        GameScenes.Register(world, content);
        world.Scenes.Open(SceneIndex.Battle);

        var ui = GameUI.instance!;
        var frames = (long)(setup.TimeLimit * 60);
        while (world.Time.FrameCount < frames && !ui.Win.ActiveSelf && !ui.Lose.ActiveSelf) world.Step();

        var won = ui.Win.ActiveSelf;
        var waves = BossController.instance is { } director ? director.CouterWaweCreate + (won ? 1 : 0) : 0;
        var hero = PlayerController.instance is { } player ? GameManager.GetHeroUnlock(player.OrderHeroActive) : setup.Active;
        return new BotOutcome(
            won,
            world.Time.Time,
            GameManager.Coin - coinsBefore,
            won ? Math.Max(0, ui.HPLive) : 0,
            ui.HP,
            setup.Beans - GameManager.Bean,
            hero,
            world.Time.FrameCount,
            waves);
    }

    /// <summary>Writes the profile the battle starts from: owned heroes in rising id order, as bought.</summary>
    public static void Prepare(BotSetup setup)
    {
        foreach (var id in setup.Owned.Order())
            if (!GameManager.CheckUnlockHero(id)) GameManager.UpdateHeroUnlock(id);
        GameManager.HeroActive = setup.Active;
        GameManager.Bean = setup.Beans;
        GameManager.LevelUnlock = setup.Level + 1;
        GameManager.LevelSelect = setup.Level;
    }
}
