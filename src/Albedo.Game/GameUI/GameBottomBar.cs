namespace GameUI;

/// <summary>
/// The bottom bar of the game scene. This piece keeps the state the level controller and the hint replay set
/// (which buttons show, the hints button and its number), so a drawn bar can follow it.
/// </summary>
public static class GameBottomBar
{
    [Flags]
    public enum Buttons
    {
        None = 0,
        Undo = 1,
        Reload = 2,
        Hints = 4,
        HintsPlus = 8,
        HintsClose = 16,
    }

    public static Buttons Shown { get; private set; } = Buttons.Undo | Buttons.Reload | Buttons.Hints;

    public static bool HintsBtnDisplayed { get; private set; }

    public static int HintsBtnValue { get; private set; }

    /// <summary>Whether the bar was last asked for its beginning-of-level state.</summary>
    public static int BeginningOfLevelRequests { get; private set; }

    public static void RequestHide(bool instantly, Buttons buttons)
    {
        _ = instantly;
        Shown &= ~buttons;
    }

    public static void RequestShow(float startDelay, bool instantly, Buttons buttons)
    {
        _ = startDelay;
        _ = instantly;
        Shown |= buttons;
    }

    public static void SetHintsBtnDisplayState(bool state, bool initialization, int moves)
    {
        _ = initialization;
        HintsBtnDisplayed = state;
        HintsBtnValue = moves;
    }

    public static void UpdateHintsBtnValue(int value) => HintsBtnValue = value;

    /// <summary>The replay is over: the hint buttons go, undo and reload come back.</summary>
    public static void HideHintsUI(bool gameOver)
    {
        HintsBtnDisplayed = false;
        Shown &= ~(Buttons.HintsPlus | Buttons.HintsClose);
        if (!gameOver)
            Shown |= Buttons.Undo | Buttons.Reload;
    }

    public static void ShowBeginningOfLevelState()
    {
        BeginningOfLevelRequests++;
        Shown = Buttons.Undo | Buttons.Reload | Buttons.Hints;
    }
}
