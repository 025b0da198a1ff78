/*
 * Static front door to the physics of the current runtime; it holds no state of its own. Settings
 * are read from and written to PhysicsSettings.Current, while queries go to PhysicsWorld.Current.
 * Each query first checks its arguments, then describes the probe as a Shape (a point or sphere is
 * a Round with both ends equal) and hands it to the world. Unusable arguments give an empty
 * result, not an exception. Casts also pass through Direction, which rewrites the direction and
 * distance in place, so it has to run before the world is called.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Physics settings of the current runtime (gravity, which layers touch, the layers bodies stand on; a
/// project sets them on each runtime it makes, see <see cref="PhysicsSettings"/>) and the shape queries
/// against its colliders. Queries
/// report triggers unless told otherwise, and colliders that the shape already touches where it starts,
/// at distance 0. Casts list hits nearest first, overlaps by the colliders' creation order.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: bit 2 stands for layer 2, so the value is 4.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// All bits but that of layer 2; the default for rays and shape casts, whereas overlaps default
    /// to AllLayers.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// All 32 bits set, which is -1 as an int.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Belongs to the current runtime's settings, so a value set under one runtime is not kept here
    /// for another.
    /// </summary>
    public static Vector3 gravity
    {
        get => PhysicsSettings.Current.gravity;
        set => PhysicsSettings.Current.gravity = value;
    }

    /// <summary>The layers whose solid boxes rigid bodies may rest on, besides the plane y = 0; none by default.</summary>
    public static int groundLayers
    {
        // A mask with bit n for layer n, not a layer number.
        get => PhysicsSettings.Current.groundLayers;
        set => PhysicsSettings.Current.groundLayers = value;
    }

    /// <summary>Back to the engine's table: every layer touches every other.</summary>
    public static void ResetLayerCollisions() => PhysicsSettings.Current.ResetCollisions();

    /// <summary>Makes two layers pass through each other (or touch again). Open contacts between them end at the next step.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast to uint turns a negative number into a huge one, so one comparison refuses both
        // -1 and 32.
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Debug.LogError("IgnoreLayerCollision: layers are numbered 0 to 31, not " + layer1 + " and " + layer2 + ".");
            return;
        }
        // One row of bits per layer: bit m of row n says that layers n and m touch. Both rows are
        // written together to keep the table symmetric, because a reader may look up a pair from
        // either side.
        var rows = PhysicsSettings.Current.rows;
        if (ignore)
        {
            // For layers 3 and 5 this clears bit 5 of row 3, and the next line bit 3 of row 5.
            // With the same layer twice, both lines clear the same bit.
            rows[layer1] &= ~(1u << layer2);
            rows[layer2] &= ~(1u << layer1);
        }
        else
        {
            rows[layer1] |= 1u << layer2;
            rows[layer2] |= 1u << layer1;
        }
    }

    /// <summary>
    /// True when the pair passes through each other. A number outside 0 to 31 gives false without
    /// the error that IgnoreLayerCollision logs.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) return false;
        return !PhysicsSettings.Current.LayersCollide(layer1, layer2);
    }

    /// <summary>
    /// Looked up again at each use, so a query goes to the world that is current at that moment.
    /// </summary>
    static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>
    /// False if any component is NaN or infinite.
    /// </summary>
    static bool Usable(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A unit direction and a usable length; a zero direction makes a shape cast an overlap test.</summary>
    static bool Direction(ref Vector3 dir, ref float maxDistance, bool allowZero)
    {
        // Only NaN is refused for the distance; infinity is the casts' default and means no limit.
        if (!Usable(dir) || float.IsNaN(maxDistance)) return false;
        // A negative distance is treated as 0, so the cast tests just its starting place.
        if (maxDistance < 0f) maxDistance = 0f;
        float len = dir.Length();
        // Shorter than a millionth counts as zero, as dividing by such a length would give a
        // meaningless direction. Rays refuse it; sphere and box casts accept it.
        if (len < 1e-6f)
        {
            if (!allowZero) return false;
            // Any unit vector would do here: with the distance at 0 the shape does not travel, but
            // the world still receives a direction of length 1.
            dir = Vector3.UnitZ;
            maxDistance = 0f;
            return true;
        }
        // Makes maxDistance a length in world units whatever the caller's vector length: direction
        // (0, 0, 10) with distance 5 reaches 5 units, not 50.
        dir /= len;
        return true;
    }

    // ---------------- overlaps ----------------

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Has to come before Quaternion.Normalize below, which would divide by zero for an
        // all-zero rotation.
        if (!BoxArgs(center, halfExtents, orientation)) return 0;
        return World.OverlapNonAlloc(Shape.Box(center, Quaternion.Normalize(orientation), halfExtents), results, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Unrotated box against all layers, with the default trigger handling.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>
    /// Returns a new array instead of filling the caller's; refused arguments give an empty array,
    /// so the result can be looped over without a null check.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!BoxArgs(center, halfExtents, orientation)) return Array.Empty<Collider>();
        return World.OverlapAll(Shape.Box(center, Quaternion.Normalize(orientation), halfExtents), layerMask, queryTriggerInteraction);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The negated comparison also refuses NaN. A radius of 0 is accepted and tests a single
        // point.
        if (!Usable(position) || !(radius >= 0f) || float.IsInfinity(radius)) return 0;
        // A Round is a segment with a radius; equal ends shrink the segment to a point and leave a
        // sphere.
        return World.OverlapNonAlloc(Shape.Round(position, position, radius), results, layerMask, queryTriggerInteraction);
    }

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Usable(position) || !(radius >= 0f) || float.IsInfinity(radius)) return Array.Empty<Collider>();
        return World.OverlapAll(Shape.Round(position, position, radius), layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Half extents may be 0, which gives a flat box. The rotation need not have length 1, since
    /// callers normalize it, but one that is almost zero has no direction to recover and is
    /// refused. Adding its four components checks them together, as a NaN or an infinity carries
    /// into the sum.
    /// </summary>
    static bool BoxArgs(Vector3 center, Vector3 halfExtents, Quaternion orientation) =>
        Usable(center) && Usable(halfExtents) && halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f &&
        float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W) && orientation.LengthSquared() > 1e-12f;

    // ---------------- rays ----------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Set before the checks, so a refused ray leaves an empty hit and not an old one.
        hitInfo = default;
        // Passing false refuses a zero direction: a ray has no width, so without a direction there
        // is nothing to cast.
        if (!Usable(origin) || !Direction(ref direction, ref maxDistance, false)) return false;
        // The ray starts as a sphere of radius 0, which lets rays, spheres and boxes share one
        // cast routine; the kind tells the world which of them it is.
        return World.CastFirst(PhysicsWorld.CastKind.Ray, Shape.Round(origin, origin, 0f), direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    /// <summary>
    /// Fills the caller's array and returns a count, which spares a new array on each call; 0 also
    /// stands for refused arguments.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Usable(origin) || !Direction(ref direction, ref maxDistance, false)) return 0;
        return World.CastNonAlloc(PhysicsWorld.CastKind.Ray, Shape.Round(origin, origin, 0f), direction, maxDistance, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// As RaycastNonAlloc, but the world makes the array, so no size has to be guessed beforehand.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!Usable(origin) || !Direction(ref direction, ref maxDistance, false)) return Array.Empty<RaycastHit>();
        return World.CastAll(PhysicsWorld.CastKind.Ray, Shape.Round(origin, origin, 0f), direction, maxDistance, layerMask, queryTriggerInteraction);
    }

    // ---------------- sphere casts ----------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // Passing true accepts a zero direction, which Direction turns into distance 0: the cast
        // then reports what the sphere touches at its origin. The same holds for the other sphere
        // and box casts.
        if (!SphereArgs(origin, radius) || !Direction(ref direction, ref maxDistance, true)) return false;
        return World.CastFirst(PhysicsWorld.CastKind.Sphere, Shape.Round(origin, origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!SphereArgs(origin, radius) || !Direction(ref direction, ref maxDistance, true)) return 0;
        // The direction and distance here are the values rewritten by Direction: unit length, and
        // not below 0.
        return World.CastNonAlloc(PhysicsWorld.CastKind.Sphere, Shape.Round(origin, origin, radius), direction, maxDistance, results, layerMask, queryTriggerInteraction);
    }

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!SphereArgs(origin, radius) || !Direction(ref direction, ref maxDistance, true)) return Array.Empty<RaycastHit>();
        return World.CastAll(PhysicsWorld.CastKind.Sphere, Shape.Round(origin, origin, radius), direction, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// NaN fails the first comparison and infinity the second; 0 passes.
    /// </summary>
    static bool SphereArgs(Vector3 origin, float radius) => Usable(origin) && radius >= 0f && float.IsFinite(radius);

    // ---------------- box casts ----------------

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        // BoxArgs is tested first, and when it fails Direction does not run at all.
        if (!BoxArgs(center, halfExtents, orientation) || !Direction(ref direction, ref maxDistance, true)) return false;
        // The box keeps this rotation for the whole cast; only its centre travels along the
        // direction.
        return World.CastFirst(PhysicsWorld.CastKind.Box, Shape.Box(center, Quaternion.Normalize(orientation), halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    /// <summary>
    /// Unrotated, without a distance limit, and with the default layers, so layer 2 is left out.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!BoxArgs(center, halfExtents, orientation) || !Direction(ref direction, ref maxDistance, true)) return 0;
        // Normalizing here lets callers pass a rotation that has drifted from length 1 without
        // skewing or scaling the box.
        return World.CastNonAlloc(PhysicsWorld.CastKind.Box, Shape.Box(center, Quaternion.Normalize(orientation), halfExtents), direction, maxDistance, results, layerMask, queryTriggerInteraction);
    }

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // An empty array means either no hit or refused arguments; the caller cannot tell them
        // apart, and nothing is logged here.
        if (!BoxArgs(center, halfExtents, orientation) || !Direction(ref direction, ref maxDistance, true)) return Array.Empty<RaycastHit>();
        return World.CastAll(PhysicsWorld.CastKind.Box, Shape.Box(center, Quaternion.Normalize(orientation), halfExtents), direction, maxDistance, layerMask, queryTriggerInteraction);
    }
}
