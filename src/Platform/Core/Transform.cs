using System.Numerics;

namespace Sectorfall.Platform.Core;

/// <summary>
/// An entity's place: local position, rotation and scale relative to its parent, and the world values derived
/// from them (cached until something above changes). Distances in metres; axes +X right, +Y up, +Z forward.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion rotation = Quaternion.Identity;
    private bool dirty = true;
    private bool inverseDirty = true;
    private int worldChanges;

    /// <summary>
    /// The children whose world values are cached: the only ones a change here has to reach. A child is cached only
    /// while its parent is, so any child not listed is stale already, and so is everything below it.
    /// </summary>
    private List<Transform>? cachedChildren;
    private bool listedInParent;
    private int layoutChangesBelow;
    private float longestOffsetSquared;
    private float reservedOffsetSquared;
    private Vector3 anchor;
    private Quaternion anchorTurn = Quaternion.Identity;
    private float longestDriftSquared = float.PositiveInfinity;

    internal Transform(Entity entity)
    {
        Entity = entity;
    }

    public Entity Entity { get; }

    /// <summary>
    /// Counts the changes below this transform that can take a descendant further from it than
    /// <see cref="LongestOffset"/> and the scales allowed before: a local position longer than any before, or a scale,
    /// set on it or below it (its own position apart), a descendant joining or leaving. Turns do not count: they keep
    /// every distance along the chain of bones. A reach from here to a descendant measured with the longest offsets
    /// stays true while this number stays the same.
    /// </summary>
    internal int LayoutChangesBelow => layoutChangesBelow;

    /// <summary>
    /// Counts the times the world values went stale: set here or above, or the entity moved under another parent. Read
    /// after the world pose, it tells later whether that pose may have changed since (<see cref="ChangedSince"/>).
    /// </summary>
    internal int WorldChanges => worldChanges;

    /// <summary>
    /// Whether the world pose may differ from the one read when <see cref="WorldChanges"/> was <paramref name="changes"/>
    /// (read just after it). False only when nothing here or above has been set since.
    /// </summary>
    internal bool ChangedSince(int changes) => dirty || changes != worldChanges;

    /// <summary>
    /// The longest local position this transform has had since it took its parent, in its parent's units; for an
    /// animated bone, the longest its due pose can give it (see <see cref="ReservePose"/>) or a longer one set since.
    /// </summary>
    internal float LongestOffset => MathF.Sqrt(longestOffsetSquared);

    /// <summary>
    /// The place in its parent this transform keeps near (an animated bone's rest place), and the farthest its local
    /// position has been from it since it was anchored there, in the parent's units; infinite when not anchored. A
    /// drift farther than any before counts as a change of layout above, as a longer offset does.
    /// </summary>
    internal (Vector3 Anchor, float Drift) Anchoring => (anchor, MathF.Sqrt(longestDriftSquared));

    /// <summary>Anchors the transform at a place and turn in its parent (an animated bone's rest pose).</summary>
    internal void AnchorAt(Vector3 place, Quaternion turn)
    {
        anchor = place;
        anchorTurn = turn;
        longestDriftSquared = Vector3.DistanceSquared(localPosition, place);
        Parent?.NoteLayoutChange();
    }

    /// <summary>
    /// Takes the farthest the pose due on this transform (an animated bone's, decided and not yet written) can take
    /// it, in the parent's units: its longest local position and, while anchored, its farthest from the anchor. It
    /// replaces what was taken before, a smaller span too: the due pose is written before anything reads or sets the
    /// local values, so none of the poses before it is seen again. A reach measured from above holds the bone before
    /// its pose is written.
    /// </summary>
    internal void ReservePose(float longest, float drift)
    {
        var longestSquared = longest * longest;
        var driftSquared = float.IsFinite(longestDriftSquared) ? drift * drift : float.PositiveInfinity;
        reservedOffsetSquared = longestSquared;
        if (longestSquared == longestOffsetSquared && driftSquared == longestDriftSquared)
        {
            return;
        }

        longestOffsetSquared = longestSquared;
        longestDriftSquared = driftSquared;
        Parent?.NoteLayoutChange();
    }

    /// <summary>
    /// The pose that writes this transform's local values when it is due; any read or write of them writes it first, so
    /// nobody sees the older values it replaces.
    /// </summary>
    internal DeferredPose? DeferredPose { get; set; }

    /// <summary>
    /// The parent's transform, or null for a root: kept here as the entity changes parent, so that walks up the tree
    /// (world values, rest places, layout counts) touch only transforms.
    /// </summary>
    public Transform? Parent { get; internal set; }

    public Vector3 LocalPosition
    {
        get
        {
            WriteDuePose();
            return localPosition;
        }

        set
        {
            WriteDuePose();
            // Animation writes every bone's offset every frame, a hip bobbing within the same span: only a longer
            // offset than any before changes what a reach measured from above may rely on.
            var squared = value.LengthSquared();
            if (!(squared <= longestOffsetSquared))
            {
                longestOffsetSquared = squared;
                Parent?.NoteLayoutChange();
            }

            var drift = Vector3.DistanceSquared(value, anchor);
            if (drift > longestDriftSquared)
            {
                longestDriftSquared = drift;
                Parent?.NoteLayoutChange();
            }

            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            WriteDuePose();
            return localRotation;
        }

        set
        {
            WriteDuePose();
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                NoteLayoutChange();
            }

            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => GameMath.ToEuler(localRotation);
        set => LocalRotation = GameMath.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                Recompute();
            }

            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (dirty || inverseDirty)
            {
                Matrix4x4.Invert(LocalToWorld, out worldToLocal);
                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is { } parent ? Vector3.Transform(value, parent.WorldToLocal) : value;
    }

    /// <summary>
    /// The world position this transform would have with every transform above it (itself included) that an animation
    /// poses back in its rest pose, carried by the animated entity: where it sits on a character however the character's
    /// limbs turn, without writing a pose nobody else needs. Equal to <see cref="Position"/> where no animation poses the
    /// way up.
    /// </summary>
    internal Vector3 RestPosition
    {
        get
        {
            var point = Vector3.Zero;
            Transform? carrier = null;
            for (var step = this; step is not null; step = step.Parent)
            {
                if (step == carrier)
                {
                    return step.TransformPoint(point);
                }

                var (position, rotation) = step.DeferredPose is null ? (step.localPosition, step.localRotation) : (step.anchor, step.anchorTurn);
                carrier = step.DeferredPose?.Carrier ?? carrier;
                point = position + Vector3.Transform(point * step.localScale, rotation);
            }

            return carrier is null ? Position : point;
        }
    }

    /// <summary>
    /// <see cref="RestPosition"/>, with the way up through the posed bones kept in <paramref name="way"/>: the transforms
    /// below the first posed one are read afresh, the bones above it only when the layout below their carrier changed.
    /// </summary>
    internal Vector3 RestPositionAlong(RestWay way)
    {
        var point = Vector3.Zero;
        var step = this;
        for (; step is not null && step.DeferredPose is null; step = step.Parent)
        {
            point = step.localPosition + Vector3.Transform(point * step.localScale, step.localRotation);
        }

        return step is null ? Position : way.Carry(step, point) ?? RestPosition;
    }

    /// <summary>A posed transform's place in its parent in the rest pose; null for one no animation poses.</summary>
    internal RestStep? RestStep => DeferredPose is null ? null : new RestStep(anchor, anchorTurn, localScale);

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (dirty)
            {
                Recompute();
            }

            return rotation;
        }
        set => LocalRotation = Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * value : value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => GameMath.ToEuler(Rotation);
        set => Rotation = GameMath.Euler(value);
    }

    /// <summary>The product of the scales down to this entity (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is { } parent ? parent.LossyScale * localScale : localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = GameMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = GameMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = GameMath.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        Position = worldPosition;
        Rotation = worldRotation;
    }

    /// <summary>Turns the forward towards a world point, keeping up as near <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = GameMath.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Moves by a distance given in world axes.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Moves by a distance given in this entity's own axes.</summary>
    public void TranslateLocal(Vector3 localDelta) => Position += Vector3.Transform(localDelta, Rotation);

    /// <summary>Turns by Euler angles (degrees) about this entity's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * GameMath.Euler(eulerDegrees);

    /// <summary>Turns about an axis given in world space, by degrees.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * GameMath.Deg2Rad) * Rotation;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a local direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a local vector into world space with rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    /// <summary>Sets local values so that the world values stay as they are under a new parent.</summary>
    internal void KeepWorldUnder(Transform? newParent, Vector3 worldPosition, Quaternion worldRotation, Vector3 worldScale)
    {
        WriteDuePose();
        if (newParent is null)
        {
            localPosition = worldPosition;
            localRotation = worldRotation;
            localScale = worldScale;
        }
        else
        {
            localPosition = Vector3.Transform(worldPosition, newParent.WorldToLocal);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRotation);
            var parentScale = newParent.LossyScale;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        // A pose may still take it as far as reserved, under the new parent too.
        longestOffsetSquared = MathF.Max(localPosition.LengthSquared(), reservedOffsetSquared);
        longestDriftSquared = float.PositiveInfinity;
        MarkDirty();
        NoteLayoutChange();
    }

    /// <summary>Counts a change of layout here and in every transform above.</summary>
    internal void NoteLayoutChange()
    {
        for (var up = this; up is not null; up = up.Parent)
        {
            up.layoutChangesBelow++;
        }
    }

    internal void MarkDirty()
    {
        if (dirty)
        {
            // A dirty transform's descendants are dirty already.
            return;
        }

        dirty = true;
        inverseDirty = true;
        worldChanges++;
        if (cachedChildren is not { Count: > 0 } children)
        {
            return;
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].listedInParent = false;
            children[i].MarkDirty();
        }

        children.Clear();
    }

    /// <summary>
    /// Makes room for this many children among the cached ones when the entity gets them, so that the first read of a
    /// child's world values (a character's bones first posed in a crowd, say) allocates nothing.
    /// </summary>
    internal void ExpectChildren(int count) => (cachedChildren ??= new List<Transform>(count)).EnsureCapacity(count);

    /// <summary>Called as the entity leaves its parent: the old parent's changes no longer concern it.</summary>
    internal void LeaveParent()
    {
        // Its anchor was a place in the old parent.
        longestDriftSquared = float.PositiveInfinity;
        Parent?.NoteLayoutChange();
        if (listedInParent && Parent is { } parent)
        {
            parent.cachedChildren!.Remove(this);
        }

        listedInParent = false;
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    private void WriteDuePose()
    {
        if (DeferredPose is { IsDue: true } pose)
        {
            pose.Write();
        }
    }

    private void Recompute()
    {
        // A due pose marks everything it writes as changed: this is where a read of a world value meets it.
        WriteDuePose();
        var local = Matrix4x4.CreateScale(localScale)
            * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is { } parent)
        {
            localToWorld = local * parent.LocalToWorld;
            rotation = Quaternion.Normalize(parent.Rotation * localRotation);
            if (!listedInParent)
            {
                (parent.cachedChildren ??= []).Add(this);
                listedInParent = true;
            }
        }
        else
        {
            localToWorld = local;
            rotation = localRotation;
        }

        dirty = false;
        inverseDirty = true;
    }
}
