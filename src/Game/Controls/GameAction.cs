using Emberfist.Text;

namespace Emberfist.Controls;

/// <summary>Everything the player can bind: the battle's moves and casts, and the two menu actions.</summary>
public enum GameAction
{
    MoveUp, MoveDown, MoveLeft, MoveRight,
    Skill1, Skill2, Skill3, Skill4, Skill5,
    Bean, Transform, Pause,
    Confirm, Back,
    Count,
}

/// <summary>Battle actions work while fighting; menu actions (Confirm, Back) drive the focus everywhere.</summary>
public enum ActionGroup
{
    Battle,
    Menu,
}

public static class GameActions
{
    public static ActionGroup Group(GameAction a) => a >= GameAction.Confirm ? ActionGroup.Menu : ActionGroup.Battle;

    public static string Caption(GameAction a) => a switch
    {
        GameAction.MoveUp => Tr.Get("action.move_up"),
        GameAction.MoveDown => Tr.Get("action.move_down"),
        GameAction.MoveLeft => Tr.Get("action.move_left"),
        GameAction.MoveRight => Tr.Get("action.move_right"),
        >= GameAction.Skill1 and <= GameAction.Skill5 => Tr.Format("action.skill", ("number", a - GameAction.Skill1 + 1)),
        GameAction.Bean => Tr.Get("action.bean"),
        GameAction.Transform => Tr.Get("action.transform"),
        GameAction.Pause => Tr.Get("action.pause"),
        GameAction.Confirm => Tr.Get("action.confirm"),
        GameAction.Back => Tr.Get("action.back"),
        _ => a.ToString(),
    };
}
