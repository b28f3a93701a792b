using PadHop.Engine;

/// <summary>
/// A persistent holder object for managers that live through every scene. The newest copy wins:
/// when one arrives with a later scene it destroys the older copy's object (with everything on it)
/// and survives in its place.
/// </summary>
public class GameSceneManager : Behaviour
{
    /// <summary>The newest copy.</summary>
    public static GameSceneManager? Ins;

    protected override void Awake()
    {
        if (RuntimeObjects.IsLive(Ins) && Ins != this) Destroy(Ins!.gameObject);
        Ins = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }
}
