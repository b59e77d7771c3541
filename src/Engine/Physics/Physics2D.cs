using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// Queries and settings of the running world's collision module (<see cref="World.Physics"/>).
/// Every query takes a layer mask (bit n = layer n) and sees triggers unless
/// <see cref="queriesHitTriggers"/> is off. Touching counts as overlapping. Overlap results
/// come in registration order; ray and line hits sorted by distance from the start.
/// Settings belong to the world and start over at <see cref="World.Reset"/>.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    public static Vector2 gravity
    {
        get => World.Physics.gravity;
        set => World.Physics.gravity = value;
    }

    public static bool queriesHitTriggers
    {
        get => World.Physics.queriesHitTriggers;
        set => World.Physics.queriesHitTriggers = value;
    }

    /// <summary>Stops (or restores) contacts between two layers. Queries are not affected.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World.Physics.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        World.Physics.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The nearest hit along the ray; a ray starting inside a collider hits it at distance 0.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Physics.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Physics.RaycastAll(origin, direction, distance, layerMask);

    /// <summary>The nearest hits along the ray into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Physics.RaycastNonAlloc(origin, direction, results, distance, layerMask);

    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers) =>
        World.Physics.Linecast(start, end, layerMask);

    /// <summary>Every hit on the segment, nearest to <paramref name="start"/> first.</summary>
    public static RaycastHit2D[] LinecastAll(Vector2 start, Vector2 end, int layerMask = AllLayers) =>
        World.Physics.LinecastAll(start, end, layerMask);

    public static int LinecastNonAlloc(Vector2 start, Vector2 end, RaycastHit2D[] results, int layerMask = AllLayers) =>
        World.Physics.LinecastNonAlloc(start, end, results, layerMask);

    /// <summary>
    /// Sweeps a circle along the ray: the first collider it touches. <see cref="RaycastHit2D.point"/>
    /// is where it touches, <see cref="RaycastHit2D.centroid"/> where the circle's centre is then,
    /// <see cref="RaycastHit2D.distance"/> how far the centre travelled; a circle already touching a
    /// collider at the start reports it at distance 0.
    /// </summary>
    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Physics.CircleCast(origin, radius, direction, distance, layerMask);

    /// <summary>Every collider the swept circle touches, nearest first.</summary>
    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Physics.CircleCastAll(origin, radius, direction, distance, layerMask);

    /// <summary>The nearest colliders the swept circle touches into <paramref name="results"/>; returns how many were written.</summary>
    public static int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World.Physics.CircleCastNonAlloc(origin, radius, direction, results, distance, layerMask);

    /// <summary>The first (in registration order) collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) =>
        World.Physics.OverlapCircle(point, radius, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers) =>
        World.Physics.OverlapCircleAll(point, radius, layerMask);

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = AllLayers) =>
        World.Physics.OverlapCircleNonAlloc(point, radius, results, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        World.Physics.OverlapPoint(point, layerMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers) =>
        World.Physics.OverlapPointAll(point, layerMask);

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = AllLayers) =>
        World.Physics.OverlapPointNonAlloc(point, results, layerMask);
}
