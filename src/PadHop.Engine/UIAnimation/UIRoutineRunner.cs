namespace PadHop.Engine;

/// <summary>The UI animation framework's own persistent routine host (one per runtime, created on
/// first use and kept across scene loads), for routines that must not end with a UI object.</summary>
public sealed class UIRoutineRunner : Behaviour
{
    /// <summary>The current runtime's runner.</summary>
    public static UIRoutineRunner Instance
    {
        get
        {
            var ui = Runtime.Current.Ui;
            if (ui.AnimationRunner is UIRoutineRunner r && !r.IsDestroyed && !r.IsDestroyPending) return r;
            var go = new GameObject("UIRoutineRunner");
            DontDestroyOnLoad(go);
            r = go.AddComponent<UIRoutineRunner>();
            ui.AnimationRunner = r;
            return r;
        }
    }
}
