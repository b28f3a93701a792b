namespace PadHop.Engine;

/// <summary>
/// A template: a function that builds a hierarchy under a parent and returns its root component
/// (or object). <see cref="Instantiate"/> runs it as a build, so the copy's components are awoken
/// together when it returns, after their fields have been filled.
/// </summary>
public sealed class Prefab<T> where T : class
{
    private readonly Func<Transform?, T> _build;

    public Prefab(Func<Transform?, T> build) { _build = build; }

    /// <summary>Builds a copy under <paramref name="parent"/>.</summary>
    public T Instantiate(Transform? parent = null)
    {
        var scenes = Runtime.Current.Scenes;
        scenes.BeginBuild();
        try { return _build(parent); }
        finally { scenes.EndBuild(); }
    }
}
