using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Core;

namespace Flagrun.Tools;

/// <summary>
/// Watches the runner's contacts for the tools, so a lost run can say what ended it. It only records: the
/// game's own collision handling is untouched.
/// </summary>
public sealed class RunProbe : Behaviour
{
    /// <summary>Tag and object name of the last deadly piece the runner touched, or null.</summary>
    public string? HazardTag { get; private set; }

    public string? HazardName { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.GameObject.Tag;
        if (tag is TagName.TRIANGLE or TagName.SPIKE or TagName.BOMB or TagName.MISSILE)
        {
            HazardTag = tag;
            HazardName = collision.GameObject.Name;
        }
    }
}
