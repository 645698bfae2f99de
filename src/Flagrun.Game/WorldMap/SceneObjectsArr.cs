using Flagrun.Engine;

namespace Flagrun.Game.WorldMap;

/// <summary>One world's landmark objects in route order.</summary>
public sealed class SceneObjectsArr
{
    public GameObject[] objects = [];
}
