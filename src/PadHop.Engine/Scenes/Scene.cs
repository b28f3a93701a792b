namespace PadHop.Engine;

/// <summary>A set of root objects loaded together. The runtime keeps the active scene, the
/// persistent scene (objects that survive loads) and, during a background load, the scene being built.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name) { this.name = name; }

    public int rootCount => roots.Count;
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>Progress of a background scene load. The swap happens at the end of the frame in which
/// the build completes; <see cref="isDone"/> turns true then.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    internal readonly string SceneName;
    internal int StartFrame;
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }
    public event Action<AsyncOperation>? completed;
    internal void Complete() { isDone = true; progress = 1f; completed?.Invoke(this); }
}
