using PadHop.Engine;

/// <summary>The click sound the buttons play. The sound manager sets <see cref="Click"/> when it
/// starts (to its click effect); until then clicks are silent.</summary>
public static class UiSound
{
    /// <summary>Plays the click effect; null plays nothing.</summary>
    public static Action? Click;

    /// <summary>Plays the click effect through <see cref="Click"/>; a failing hook is logged.</summary>
    public static void PlayClick()
    {
        try { Click?.Invoke(); }
        catch (Exception e) { Log.Error($"Click sound failed: {e.Message}"); }
    }
}
