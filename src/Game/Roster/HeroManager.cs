/*
 * Tracks which roster hero is on show and keeps the cards, preview figure, stats and multi-button
 * in step with it. Start paints the cards and the first selection; after that Step and ChangeHero
 * move idHeroSelect, and SetMutiButton turns the hero's unlocked and active state into the
 * MutiButtonStatus that MutiButton reads on a press. Unlocks, coins and the active hero are held
 * by GameManager, so browsing alone changes none of them. The label, image and object arrays must
 * be filled before Start runs, because it indexes them at once.
 */
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Roster;

/// <summary>The roster: 25 hero slots, the selected hero's stats and preview, and the buy / activate button.</summary>
public sealed class HeroManager : Component
{
    public const int SlotCount = 25;

    public static HeroManager? instance => InstanceSlot.Of<HeroManager>();

    /// <summary>
    /// Indexes the hero table, not just the slot row: ChangeHero turns away slots past the table,
    /// which keeps the unchecked lookups in WriteStats and MutiButton in range.
    /// </summary>
    public int idHeroSelect;
    public required Sprite sprSelect;
    public required Sprite sprUnSelect;
    public required Sprite BuySprite;
    public required Sprite ActiveSprite;
    public Label HPText = null!;
    public Label KIText = null!;
    public Label PowerText = null!;
    public Label EvolutionText = null!;
    public Label PriceText = null!;
    /// <summary>
    /// 0 buys, 1 activates. Hiding the button leaves the old value here, so it describes the
    /// selected hero only while the button shows.
    /// </summary>
    public int MutiButtonStatus;
    public Label MutiButtonText = null!;
    public Image MutiButtonImage = null!;
    public GameObject MutiButtonObject = null!;

    /// <summary>"Your fighter", shown in the multi-button's place while it hides.</summary>
    public GameObject? InBattleNote;
    public required InformationHero InforHero;
    public Label[] NameFigureText = [];
    public Label[] EvolutionFigureText = [];
    public Image[] ButtonFigureImage = [];
    public GameObject[] Nock = [];
    /// <summary>
    /// Preview figures by hero id; HeroScene makes one per hero in the table, so this can be
    /// shorter than SlotCount.
    /// </summary>
    public GameObject[] Varnok = [];

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Start()
    {
        var heroes = InforHero.Hero.Length;
        for (var s = 0; s < SlotCount; s++)
        {
            EvolutionFigureText[s].Text = Tr.Format("roster.card_evolution", ("number", s + 1));
            if (s < heroes)
            {
                NameFigureText[s].Text = InforHero.Hero[s].NameHero;
                // The cover is on when the scene is built and comes off here for unlocked heroes;
                // slots past the table keep it.
                if (GameManager.CheckUnlockHero(s)) Nock[s].SetActive(false);
            }
            else
            {
                NameFigureText[s].Text = Tr.Get("roster.coming_soon");
            }
        }

        HeroUI.instance?.RegisterSkill(idHeroSelect);
        ButtonFigureImage[idHeroSelect].Sprite = sprSelect;
        Varnok[idHeroSelect].SetActive(true);
        SetMutiButton();
        WriteStats();
        SetMutiButton();
    }

    // A and D stand in for tapping the neighbouring slot (the arrows do it through the strip's focus); Enter, Esc
    // and P are the buttons' own hotkeys.
    protected override void Update()
    {
        var input = World.Input;
        if (input.WasKeyPressed(Key.D)) Step(1);
        else if (input.WasKeyPressed(Key.A)) Step(-1);
    }

    public void Step(int by)
    {
        var next = idHeroSelect + by;
        // There is no wrap-around: A on slot 0 gives -1 and is dropped. A slot without a hero
        // still goes through, so that ChangeHero can answer with the "coming soon" notice.
        if (next >= 0 && next < SlotCount) ChangeHero(next);
    }

    public void ChangeHero(int IdHero)
    {
        if (IdHero == idHeroSelect) return;
        if (IdHero >= InforHero.Hero.Length)
        {
            Notification.instance?.Between(Tr.Get("roster.coming_soon"));
            return;
        }

        HeroUI.instance?.RegisterSkill(IdHero);
        // The old figure and card are cleared while idHeroSelect still names them; assigning the
        // new id first would leave them lit beside the new ones.
        Varnok[idHeroSelect].SetActive(false);
        ButtonFigureImage[idHeroSelect].Sprite = sprUnSelect;
        idHeroSelect = IdHero;
        Varnok[IdHero].SetActive(true);
        ButtonFigureImage[IdHero].Sprite = sprSelect;
        SetMutiButton();
        WriteStats();
    }

    public void MutiButton()
    {
        switch (MutiButtonStatus)
        {
            case 1:
                Sound(AudioSound.ClickButton);
                GameManager.HeroActive = idHeroSelect;
                ShowMutiButton(false);
                break;
            case 0:
                var price = InforHero.Hero[idHeroSelect].Price;
                if (GameManager.Coin < price)
                {
                    Sound(AudioSound.ClickButton);
                    Notification.instance?.Between(Tr.Get("roster.not_enough_coin"));
                    return;
                }
                Sound(AudioSound.Success);
                GameManager.UpdateHeroUnlock(idHeroSelect);
                GameManager.UpdateCoin(-price);
                // Has to follow UpdateHeroUnlock: the check now finds the hero unlocked, so the
                // status goes from 0 to 1 and the next press activates the hero instead of
                // charging again.
                SetMutiButton();
                HeroUI.instance?.UpdateCoin();
                Nock[idHeroSelect].SetActive(false);
                break;
        }
    }

    public void PlayButton()
    {
        Sound(AudioSound.ClickButton);
        GameManager.OpenLevel(SceneIndex.Heroes);
    }

    public void SetMutiButton()
    {
        if (GameManager.CheckUnlockHero(idHeroSelect))
        {
            if (idHeroSelect == GameManager.HeroActive)
            {
                ShowMutiButton(false);
                return;
            }
            MutiButtonStatus = 1;
            MutiButtonText.Text = Tr.Get("roster.make_active");
            MutiButtonImage.Sprite = ActiveSprite;
        }
        else
        {
            MutiButtonStatus = 0;
            MutiButtonText.Text = Tr.Get("roster.buy");
            MutiButtonImage.Sprite = BuySprite;
        }
        ShowMutiButton(true);
    }

    private void ShowMutiButton(bool on)
    {
        if (MutiButtonObject.ActiveSelf != on) MutiButtonObject.SetActive(on);
        InBattleNote?.SetActive(!on);
    }

    private void WriteStats()
    {
        var hero = InforHero.Hero[idHeroSelect];
        HPText.Text = Tr.Format("roster.hp", ("hp", hero.HP));
        KIText.Text = Tr.Format("roster.ki", ("ki", hero.KI));
        PowerText.Text = Tr.Format("roster.power", ("power", hero.Power));
        EvolutionText.Text = Tr.Format("roster.evolution", ("evolution", hero.Evolutionl));
        PriceText.Text = Tr.Format("roster.price", ("price", hero.Price));
    }


    private static void Sound(AudioSound sound) => AudioManager.instance?.PlaySound(sound);
}
