namespace PadHop.Engine;

/// <summary>Routes pointer input to UI and lays out canvases (placeholder until the UI toolkit lands).</summary>
public sealed class UiSystem
{
    private readonly Runtime _rt;
    internal UiSystem(Runtime rt) { _rt = rt; }
    internal void ProcessInput() { _ = _rt; }
    internal void LateUpdate() { }
}
