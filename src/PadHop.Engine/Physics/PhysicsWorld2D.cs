namespace PadHop.Engine;

/// <summary>The physics world of a runtime (placeholder until the physics bridge lands).</summary>
public sealed class PhysicsWorld2D : IDisposable
{
    private readonly Runtime _rt;
    internal PhysicsWorld2D(Runtime rt) { _rt = rt; }
    internal void Step(float dt) { _ = _rt; _ = dt; }
    public void Dispose() { }
}
