/// <summary>
/// Where a level's play flow hands over to the two popups that are not part of this build yet: the
/// pause popup and the rate popup. Each is a plain delegate that the code owning that popup sets;
/// while one is unset the pause button does nothing and a tenth win opens the win popup directly.
/// </summary>
public static class LevelFlowHooks
{
    /// <summary>Opens the pause popup; the pause button is hidden while it is open.</summary>
    public static Action? OpenPausePopup;
    /// <summary>Opens the rate popup, which opens the win popup (through
    /// <see cref="GamePlayManager.ShowWinPopup"/>) when it closes.</summary>
    public static Action? OpenRatePopup;

    /// <summary>Clears every hook (tools and tests that run many sessions in one process).</summary>
    public static void Clear() => OpenPausePopup = OpenRatePopup = null;
}
