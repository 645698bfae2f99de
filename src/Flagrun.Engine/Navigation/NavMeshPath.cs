using System.Numerics;

namespace Flagrun.Engine.Navigation;

/// <summary>The corner points of a path over a navigation mesh; one object can be filled again and again without allocating.</summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> _corners = [];

    /// <summary>World points from the start to the end; empty for an invalid path.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        _corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Total length along the corners, in world units.</summary>
    public float Length()
    {
        var length = 0f;
        for (var i = 1; i < _corners.Count; i++)
        {
            length += Vector3.Distance(_corners[i - 1], _corners[i]);
        }

        return length;
    }

    internal void AddCorner(Vector3 corner) => _corners.Add(corner);
}
