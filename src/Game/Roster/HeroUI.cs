/*
 * Shows the player's balances, the way back and the selected hero's skills on the roster screen.
 * Awake claims the instance slot through which HeroManager reaches this component: it calls
 * RegisterSkill for each newly selected hero and UpdateCoin after a purchase. Balances, IconSkill
 * and NameSkill must be assigned before Start and the first RegisterSkill.
 */
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Loading;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Roster;

/// <summary>The roster's balance bar, back button and the skill panel of the selected hero.</summary>
public sealed class HeroUI : Component
{
    // Skill panel captions go by slot, not by the records: hero 0 has its own opener.
    private static readonly string[] FirstHeroSkills = ["skill.brask_tol", "skill.double_brask_tol", "skill.ultima_flare", "skill.zentoriva", "skill.lumbra"];
    private static readonly string[] OtherHeroSkills = ["skill.wyvrok_punch", "skill.double_brask_tol", "skill.ultima_flare", "skill.zentoriva", "skill.lumbra"];
    /// <summary>
    /// Highest id whose captions RegisterSkill writes: 20 is still written, 21 is not.
    /// </summary>
    private const int LastNamedHero = 20;

    public static HeroUI? instance => InstanceSlot.Of<HeroUI>();

    public BalanceBar Balances { get; set; } = null!;

    public Label CoinText => Balances.Coin;
    public Label GemText => Balances.Gem;
    public Label BeanText => Balances.Bean;

    public required Sprite LockSkillSpr;
    public required InformationHero inforHero;
    public Image[] IconSkill = [];
    public Label[] NameSkill = [];

    /// <summary>Resolves the skill icon names the hero table holds.</summary>
    public required ContentCatalog Catalog { get; set; }

    protected override void Awake()
    {
        SceneTime.Unfreeze(Time);
        InstanceSlot.Claim(this);
    }

    protected override void Start()
    {
        UpdateCoin();
        UpdateGem();
        UpdateBean();
        AudioManager.instance?.PlayMusic(AudioMusic.Basic);
    }

    public void UpdateCoin() => Balances.UpdateCoin();
    public void UpdateGem() => Balances.UpdateGem();
    public void UpdateBean() => Balances.UpdateBean();

    public void BackButton()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        LoadingOverlay.LoadFixed(GameManager.LastSceneHero);
    }

    /// <summary>
    /// Fills the rows for a hero id, which must be a valid index into the table. A hero with three
    /// skills gets three icons and two locks, and one with a null list gets all locks. Captions do
    /// not depend on that count, and for ids above LastNamedHero the labels keep the text they had.
    /// </summary>
    public void RegisterSkill(int id)
    {
        var skills = inforHero.Hero[id].inforSkill ?? [];
        for (var i = 0; i < IconSkill.Length; i++)
        {
            IconSkill[i].Sprite = i < skills.Length ? Catalog.Sprite(skills[i].IconShow) : LockSkillSpr;
            if (id > LastNamedHero || i >= FirstHeroSkills.Length || i >= NameSkill.Length) continue;
            NameSkill[i].Text = Tr.Get(id == 0 ? FirstHeroSkills[i] : OtherHeroSkills[i]);
        }
    }
}
