using Emberfist.Ads;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Engine.Input;
using Emberfist.Map;
using Emberfist.Profile;

namespace Emberfist.Tests.Flow;

/// <summary>
/// The first session by one device alone, as a player with only a keyboard or only a pad would go: consent, home
/// with its daily claim, the map, a won battle (the bot moves and casts through the same device), the result panel
/// and back home. Every step is a focus move, a confirm or a back; nothing touches the pointer.
/// </summary>
public class DevicePlayThroughTests
{
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    public enum Device { Keyboard, Pad }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void First_session_by_one_device_alone(Device device)
    {
        using var t = new GameTestWorld(seed: 3);
        var ads = new LocalAdService(t.Store);
        ads.Attach(t.World, ShippedContent.Value);
        t.World.Services.Set<IAdService>(ads);
        var d = new Hands(t, ads, device);
        try
        {
            GameScenes.Register(t.World, ShippedContent.Value);
            t.World.Scenes.Open(SceneIndex.Gate);
            t.Step(2);

            d.Confirm();
            t.Step(2);
            Assert.Equal(SceneIndex.Loading, t.World.Scenes.ActiveIndex);
            Assert.True(ads.ConsentWasSet());

            d.Until(() => t.World.Scenes.ActiveIndex == SceneIndex.Home, seconds: 10);
            // The first day opens the calendar with its claim: the claim is where the focus starts.
            d.Confirm();
            Assert.Equal(1, GameManager.AmountGotDaily);
            d.Back();
            Assert.Equal("PlayButton", d.Focused);
            d.Confirm();
            d.Until(() => t.World.Scenes.ActiveIndex == SceneIndex.Map, seconds: 10);

            // Down from the play button reaches the one open node, which starts its level.
            d.Until(() => t.World.UI.Focus.Current is not null, seconds: 2);
            d.Move(Key.Down, GamepadButton.DPadDown);
            Assert.Equal("Level1", d.Focused);
            BattleBot.AutoplayWith(device == Device.Pad ? BotHands.Pad : BotHands.Keys);
            d.Confirm();
            d.Until(() => t.World.Scenes.ActiveIndex == SceneIndex.Battle, seconds: 10);
            var spread = new MinMax();
            d.Until(() =>
            {
                if (PlayerController.instance is { varnok: { IsAlive: true } } p) spread.Add(p.GetPossitionHero().Y);
                return GameUI.instance is { Win.ActiveSelf: true };
            }, seconds: 150);
            // The hero was moved up and down the arena by the device, not left standing where it entered.
            Assert.True(spread.Range > 1f, $"hero moved only {spread.Range:0.00} units");
            Assert.Equal(2, GameManager.LevelUnlock);
            Assert.Equal(device == Device.Pad ? InputDevice.Gamepad : InputDevice.Keyboard, t.World.Input.LastDevice);

            // The result panel: from Next, down and left to Home.
            d.Until(() => d.Focused == "Next", seconds: 2);
            d.Move(Key.Down, GamepadButton.DPadDown);
            d.Move(Key.Left, GamepadButton.DPadLeft);
            Assert.Equal("Home", d.Focused);
            d.Confirm();
            d.Until(() => t.World.Scenes.ActiveIndex == SceneIndex.Home && ManagerLevel.instance is null or { IsAlive: false }, seconds: 10);
        }
        finally
        {
        }
    }

    private sealed class MinMax
    {
        private float _min = float.MaxValue, _max = float.MinValue;
        public float Range => _max - _min;
        public void Add(float v)
        {
            _min = MathF.Min(_min, v);
            _max = MathF.Max(_max, v);
        }
    }

    private sealed class Hands(GameTestWorld t, LocalAdService ads, Device device)
    {
        public string Focused => t.World.UI.Focus.Current?.GameObject.Name ?? "none";

        public void Confirm() => Tap(Key.Enter, GamepadButton.A);

        public void Back() => Tap(Key.Escape, GamepadButton.B);

        public void Move(Key key, GamepadButton button) => Tap(key, button);

        private void Tap(Key key, GamepadButton button)
        {
            CloseAds();
            Send(key, button);
            t.Step(3);
        }

        private void Send(Key key, GamepadButton button)
        {
            if (device == Device.Pad) t.World.Input.TapGamepad(0, button);
            else t.World.Input.TapKey(key);
        }

        public void Until(Func<bool> done, float seconds)
        {
            for (var frame = 0; frame < seconds * 60 && !done(); frame++)
            {
                CloseAds();
                t.Step();
            }
            Assert.True(done(), $"not reached within {seconds} s (scene {t.World.Scenes.ActiveIndex}, focus {Focused})");
        }

        // A house ad closes by Back, as its close button's hotkey is Esc.
        private void CloseAds()
        {
            for (var frame = 0; ads.IsShowing && frame < 600; frame++)
            {
                Send(Key.Escape, GamepadButton.B);
                t.Step();
            }
        }
    }
}
