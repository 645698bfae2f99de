namespace Flagrun.Engine.Physics;

/// <summary>What a contact callback receives about the other collider.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;
}
