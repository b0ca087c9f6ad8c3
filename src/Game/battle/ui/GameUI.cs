/*
 * Declares the state and scene references that all parts of the battle interface share. BattleBot
 * reaches them through the static instance, taking health and KI from the number fields and the
 * outcome from the Win and Lose panels.
 */
using Emberfist.Engine.Core;
using Emberfist.Engine.Rendering;
using Emberfist.Engine.Routines;
using Emberfist.Engine.UI;

namespace Emberfist.Battle.UI;

/// <summary>The battle's interface: the HUD and its consumables, and the result panels.</summary>
public sealed partial class GameUI : Component
{
    public static GameUI? instance;

    /// <summary>
    /// The divisor for the health ratio: with HP 200 and HPLive 60 the bot sees 0.3 and may eat a
    /// bean, while HP of 0 or less counts as full health.
    /// </summary>
    public int HP;
    public int KI;
    public int HPLive;
    public int KILive;
    public int UseGem = 1;
    public bool isIEHP;
    public bool isIEKI;
    public RoutineHandle IEHP;
    public RoutineHandle IEKI;
    /// <summary>
    /// Five slots, all 0 at first, so valid indexes are 0 to 4.
    /// </summary>
    public int[] StatusSkillButton = new int[5];
    public Label GemUseText = null!;
    public Label CoinText = null!;
    public Label GemText = null!;
    public Label NameText = null!;
    public Label BeanText = null!;
    public Label LevelText = null!;
    public Label CoinWinText = null!;
    public Label CoinWinBonusText = null!;
    public Sprite LockSkillSpr = null!;
    public Image Icon = null!;
    public Image VarnokWinImage = null!;
    public Image ContentHP = null!;
    public Image ContentKI = null!;
    /// <summary>
    /// The active state of this panel and of Lose doubles as the end-of-battle signal: the bot lets
    /// go of the pointer once either is active.
    /// </summary>
    public GameObject Win = null!;
    public GameObject Lose = null!;
    public GameObject Reward = null!;
    public Image[] SkillIconButton = [];
    public Sprite[] VarnokWin = [];
}
