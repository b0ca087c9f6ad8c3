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
        GameAction.MoveUp => "Move up",
        GameAction.MoveDown => "Move down",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.Skill1 => "Skill 1",
        GameAction.Skill2 => "Skill 2",
        GameAction.Skill3 => "Skill 3",
        GameAction.Skill4 => "Skill 4",
        GameAction.Skill5 => "Skill 5",
        GameAction.Bean => "Eat a bean",
        GameAction.Transform => "Transform",
        GameAction.Pause => "Pause",
        GameAction.Confirm => "Confirm",
        GameAction.Back => "Back",
        _ => a.ToString(),
    };
}
