namespace PadHop.Engine;

/// <summary>Advances every running tween once per frame (placeholder until tweens land).</summary>
public sealed class TweenRunner
{
    private readonly Runtime _rt;
    internal TweenRunner(Runtime rt) { _rt = rt; }
    internal void Update(float dt, float unscaledDt) { _ = _rt; _ = dt; _ = unscaledDt; }
}
