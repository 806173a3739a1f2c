using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>An ordered loop of waypoint objects under one scene object, walked by the path-following brain.</summary>
public sealed class PathBuilder_Wend : Behaviour
{
    public Color gizmoColor = Color.Black;
    public List<GameObject> pathPoints = new();
    public GameObject? pathFinder;
    public GameObject? pathPoint;

    public IReadOnlyList<GameObject> CreatedPaths => pathPoints;

    /// <summary>Appends a new waypoint "pathPointUserCreated" under this holder.</summary>
    public void BuildPath()
    {
        pathFinder = GameObject;
        var point = World.CreateObject("pathPointUserCreated", pathFinder.Transform);
        point.AddComponent<PathPointMarker>();
        pathPoint = point;
        pathPoints.Add(point);
    }

    /// <summary>Removes every waypoint at once and empties the list.</summary>
    public void ClearPath()
    {
        foreach (var p in pathPoints) World.DestroyImmediate(p);
        pathPoints.Clear();
    }
}

/// <summary>Marks a waypoint object; it has no behaviour of its own.</summary>
public sealed class PathPointMarker : Behaviour
{
}
