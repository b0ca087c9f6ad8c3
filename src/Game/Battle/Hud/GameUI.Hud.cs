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
        KILive = Math.Min(KI, KILive + KI / 100);
        ContentHP.FillAmount = Fill(HPLive, HP);
        ContentKI.FillAmount = Fill(KILive, KI);
    }

    public void EatBeanHP()
    {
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

    public IEnumerator<Wait> BeanHP()
    {
        var step = RefillStep(HP, HPLive);
        while (HPLive < HP)
        {
            // The last step stops at the maximum instead of overshooting it.
            HPLive = Math.Min(HP, HPLive + step);
            ContentHP.FillAmount = Fill(HPLive, HP);
            yield return Wait.Frame;
        }
        isIEHP = false;
    }

    public IEnumerator<Wait> BeanKI()
    {
        var step = RefillStep(KI, KILive);
        while (KILive < KI)
        {
            KILive = Math.Min(KI, KILive + step);
            ContentKI.FillAmount = Fill(KILive, KI);
            yield return Wait.Frame;
        }
        isIEKI = false;
    }

    // A twentieth of the deficit per frame; at least 1, so a deficit under 20 still fills up instead of stalling.
    private static int RefillStep(int max, int live) => Math.Max(1, (max - live) / 20);
}
