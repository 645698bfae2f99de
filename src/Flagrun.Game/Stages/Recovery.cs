using Flagrun.Engine;

namespace Flagrun.Game.Stages;

/// <summary>Where a runner that fell into the pit below starts again: only its position matters.</summary>
public class Recovery : Behaviour
{
}
