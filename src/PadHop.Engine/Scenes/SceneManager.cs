namespace PadHop.Engine;

/// <summary>Facade over the current runtime's scenes.</summary>
public static class SceneManager
{
    /// <summary>Swaps to the named scene at the end of this frame. An unregistered name throws,
    /// naming the scene.</summary>
    public static void LoadScene(string name) => Runtime.Current.Scenes.LoadScene(name);

    /// <summary>Builds the named scene over the next frames and swaps to it when done.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.LoadSceneAsync(name);

    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;

    /// <summary>True when a builder is registered under <paramref name="name"/>.</summary>
    public static bool IsRegistered(string name) => Runtime.Current.Scenes.IsRegistered(name);

    /// <summary>Registers (or replaces) a scene builder. The builder creates the scene's objects; they are
    /// awoken when it returns.</summary>
    public static void Register(string name, Action<Scene> builder) => Runtime.Current.Scenes.Register(name, builder);

    /// <summary>Raised after a scene has been swapped in and its objects awoken.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Current.Scenes.SceneLoaded += value;
        remove => Runtime.Current.Scenes.SceneLoaded -= value;
    }
}
