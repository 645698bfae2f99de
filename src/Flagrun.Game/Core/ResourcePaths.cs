namespace Flagrun.Game.Core;

/// <summary>Where templates are registered: the one home of the paths the run manager, the stage provider and the tools agree on.</summary>
public static class ResourcePaths
{
    public const string STAGES_FOLDER = "Prefabs/Stages/";
    public const string STAGE_PREFIX = STAGES_FOLDER + "stage_";

    /// <summary>Formatted with the stage id.</summary>
    public const string STAGE_FORMAT = STAGE_PREFIX + "{0}";
}
