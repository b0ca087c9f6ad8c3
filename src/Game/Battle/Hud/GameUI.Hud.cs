/*
 * Keeps the battle HUD's health, KI, coins, beans and skill buttons in step with play. The
 * Register methods set maximums and icons first, since later updates divide by those maximums.
 * Damage and KI costs then lower the live values, while beans raise them over several frames
 * through Refill routines that write the same fields. Skill casts, bean use and hero upgrades are
 * passed on to the PlayerController.
 */
using Emberfist.Battle.Hero;
using Emberfist.Engine;
using Emberfist.Profile;

namespace Emberfist.Battle.Hud;

public sealed partial class GameUI
{
    public void RegisterName(string strName) => NameText.Text = strName;

    public void RegisterIcon(Sprite sprIcon) => Icon.Sprite = sprIcon;

    public void RegisterHP(int value)
    {
        HP = value;
        HPLive = value;
        ContentHP.FillAmount = Fill(value, value);
    }

    public void RegisterKI(int value)
    {
        KI = value;
        KILive = value;
        ContentKI.FillAmount = Fill(value, value);
    }

    public void RegisterSkill(int id)
    {
        var controller = PlayerController.instance!;
        for (var i = 0; i < SkillIconButton.Length; i++)
        {
            // Buttons and skills share an index: with five buttons and three skills, 0 to 2 become
            // castable and 3 and 4 get the lock picture.
            var skills = controller.InforHero.Hero[id].inforSkill;
            if (i < skills.Length)
            {
                StatusSkillButton[i] = 1;
                SkillIconButton[i].Sprite = controller.Catalog.Sprite(skills[i].IconUse);
            }
            else
            {
                StatusSkillButton[i] = 0;
                SkillIconButton[i].Sprite = LockSkillSpr;
            }
        }
    }

    public void UpdateHP(int value)
    {
        // The value is an amount to take off, not the new health: with HP 200 and 150 left, 30
        // leaves 120 and a bar at 0.6.
        HPLive -= value;
        ContentHP.FillAmount = Fill(HPLive, HP);
        // Dying twice is the controller's to refuse.
        if (HPLive <= 0) Player.VarnokDie();
    }

    public void UpdateKI(int value)
    {
        KILive -= value;
        ContentKI.FillAmount = Fill(KILive, KI);
    }

    public void Regen()
    {
        // Whole-number division: a maximum of 250 gives back 2 KI per call, capped at the maximum.
        KILive = Math.Min(KI, KILive + KI / 100);
        ContentHP.FillAmount = Fill(HPLive, HP);
        ContentKI.FillAmount = Fill(KILive, KI);
    }

    public void EatBeanHP()
    {
        // A refill still under way is stopped first, so that two routines do not add to the same
        // bar at once.
        if (isIEHP) StopRoutine(IEHP);
        else isIEHP = true;
        IEHP = StartRoutine(BeanHP());
    }

    public void EatBeanKI()
    {
        if (isIEKI) StopRoutine(IEKI);
        else isIEKI = true;
        IEKI = StartRoutine(BeanKI());
    }

    public void EatBeanHPandKI()
    {
        StartRoutine(BeanHP());
        StartRoutine(BeanKI());
    }

    public void TakeCoin() => UpdateCoin(100);

    public void UpdateCoin(int value)
    {
        GameManager.UpdateCoin(value);
        CoinText.Text = Text(GameManager.Coin);
    }

    public void CastSkill(int idskill)
    {
        // The live KI goes along for the controller to use; nothing is deducted here, that is
        // UpdateKI's part.
        if (StatusSkillButton[idskill] == 1) Player.CastSkill(idskill, KILive);
    }

    public void UseBeanButton()
    {
        Click();
        if (GameManager.Bean < 1) return;
        GameManager.UpdateBean(-1);
        BeanText.Text = Text(GameManager.Bean);
        Player.UseBean();
        EatBeanHPandKI();
    }

    public void OrvathButton()
    {
        Click();
        Player.RegisterUpgradeHero();
    }

    /// <summary>Fills the HP bar a twentieth of the deficit per frame; one routine object serves every bean.</summary>
    public IEnumerator<Wait> BeanHP()
    {
        // The kept routine is used again only when idle; otherwise a new one takes its place.
        if (_beanHP is not { Idle: true }) _beanHP = new Refill(this, hp: true);
        return _beanHP.Begin();
    }

    /// <summary>Fills the KI bar a twentieth of the deficit per frame; one routine object serves every bean.</summary>
    public IEnumerator<Wait> BeanKI()
    {
        if (_beanKI is not { Idle: true }) _beanKI = new Refill(this, hp: false);
        return _beanKI.Begin();
    }

    private Refill? _beanHP;
    private Refill? _beanKI;

    private sealed class Refill(GameUI ui, bool hp) : ReusableRoutine
    {
        private int _step;

        public ReusableRoutine Begin()
        {
            var routine = Restart();
            // The step is fixed here for the whole refill: 400 of 1000 gives 600 / 20 = 30 per
            // frame, so 20 frames if nothing else changes the value.
            _step = hp ? RefillStep(ui.HP, ui.HPLive) : RefillStep(ui.KI, ui.KILive);
            return routine;
        }

        protected override Wait? Step(int step)
        {
            // A reference to the GameUI's own field, read afresh each frame, so damage taken
            // meanwhile counts and only lengthens the refill.
            ref var live = ref hp ? ref ui.HPLive : ref ui.KILive;
            var max = hp ? ui.HP : ui.KI;
            if (live < max)
            {
                // The last step stops at the maximum instead of overshooting it.
                live = Math.Min(max, live + _step);
                (hp ? ui.ContentHP : ui.ContentKI).FillAmount = Fill(live, max);
                return Wait.Frame;
            }
            // Reached on the step after the bar is full; clearing the flag tells the next bean
            // there is no routine to stop.
            if (hp) ui.isIEHP = false;
            else ui.isIEKI = false;
            return null;
        }
    }

    // A twentieth of the deficit per frame; at least 1, so a deficit under 20 still fills up instead of stalling.
    private static int RefillStep(int max, int live) => Math.Max(1, (max - live) / 20);
}
