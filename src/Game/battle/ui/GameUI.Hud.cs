/*
 * The HUD part of GameUI: entry points for name, icon, health, KI, skills, coins and consumables.
 * It shares its fields with the rest of the partial class, so HP, KI and their live values are the
 * same ones BattleBot reads.
 */
using Emberfist.Engine.Rendering;
using Emberfist.Engine.Routines;

namespace Emberfist.Battle.UI;

public sealed partial class GameUI
{
    public void RegisterName(string strName) { }
    public void RegisterIcon(Sprite sprIcon) { }
    public void RegisterHP(int value) { }
    public void RegisterKI(int value) { }
    public void RegisterSkill(int id) { }
    public void UpdateHP(int value) { }
    public void UpdateKI(int value) { }
    public void Regen() { }
    public void EatBeanHP() { }
    public void EatBeanKI() { }
    public void EatBeanHPandKI() { }
    public void TakeCoin() { }
    public void UpdateCoin(int value) { }
    public void CastSkill(int idskill) { }
    public void UseBeanButton() { }
    public void OrvathButton() { }
    /// <summary>
    /// A plain call only creates the enumerator; the body runs once something such as StartRoutine
    /// steps it.
    /// </summary>
    public IEnumerator<Wait> BeanHP() { yield break; }
    public IEnumerator<Wait> BeanKI() { yield break; }
}
