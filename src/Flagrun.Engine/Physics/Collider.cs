namespace Flagrun.Engine.Physics;

/// <summary>A collision shape on a game object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}
