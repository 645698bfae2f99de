using Flagrun.Engine;
using Flagrun.Engine.Physics;

namespace Flagrun.Tools;

/// <summary>
/// Watches the runner's contacts for the tools, so a lost run can say what ended it. It only records: the
/// game's own collision handling is untouched.
/// </summary>
public sealed class RunProbe : Behaviour
{
    /// <summary>Tag of the last solid piece the runner touched, or null.</summary>
    public string? LastContactTag { get; private set; }

    /// <summary>Name of that piece's object.</summary>
    public string? LastContactName { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        LastContactTag = collision.GameObject.Tag;
        LastContactName = collision.GameObject.Name;
    }
}
