namespace PadHop.Engine;

/// <summary>A contact report: the other collider, the contact point and normal.</summary>
public sealed class Collision2D
{
}
