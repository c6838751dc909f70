using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Navigation;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Zombies;

/// <summary>
/// On a zombie's animated body: turns the animated, navigating zombie into a ragdoll when its manager asks (the
/// request flags are read on the next physics step), then removes the corpse: lets the limbs settle and freezes them
/// with its loose pieces, sinks the corpse a metre into the ground and destroys the zombie over the room service, giving its spawner's slot back.
/// </summary>
public sealed class RagdollControl_Lite : Component, IPhysicsStep
{
    /// <summary>Physics steps the limbs get to fall asleep before they are frozen anyway.</summary>
    public const int SettleSteps = 500;

    /// <summary>Metres the corpse sinks per physics step, and how deep it goes.</summary>
    public const float SinkStep = 0.005f;
    public const float SinkDepth = 1f;

    /// <summary>Metres and radians per second under which a lying limb counts as at rest.</summary>
    public const float RestSpeed = 0.15f;
    public const float RestTurn = 0.5f;

    /// <summary>Game seconds a corpse lies before it settles.</summary>
    public const float LieTime = 13f;

    /// <summary>
    /// Game seconds a fallen body moves after its last blow before it comes to rest: then its limbs drag as if through
    /// mud until they lie still, fall asleep and freeze, so a corpse stops costing the simulation soon after its fall.
    /// </summary>
    public const float RestAfter = 1.5f;

    /// <summary>
    /// The limbs' drag and angular drag per second while they come to rest. The angular drag is the stronger: a limb
    /// lying on the ground rolls and rocks about its own length long after it has stopped getting anywhere.
    /// </summary>
    public const float RestDrag = 1f;
    public const float RestAngularDrag = 8f;

    public MeshRenderer? ragdollRendererHips;
    public bool monsterIdleState;
    public bool shotByBullet;
    public bool shotInHead;
    public bool kicked;
    public AnimationController? animController;
    public List<Body> rgs = [];
    public NavAgent? nm;
    public bool dead;
    public float lastVisibilityReport;
    public bool remoteVisible = true;

    private NavAgent? _agent;
    private List<ZAttackTrigger> strikes = [];

    /// <summary>
    /// The bodies of <see cref="rgs"/> without a joint of their own below another body (the hands and elbows): in a fall
    /// each is switched off, so its colliders join the body above it and it rides on that limb as one piece.
    /// </summary>
    private List<Body> riders = [];

    /// <summary>The limbs' own drags while they come to rest; empty otherwise.</summary>
    private readonly List<(Body Body, float Drag, float AngularDrag)> ownDrags = [];
    private int pushesSeen;
    private float movingFor;

    /// <summary>The stage the corpse is in, for whoever watches it (the removal reads nothing else).</summary>
    public CorpseStage Stage { get; private set; } = CorpseStage.Animated;

    public void OnPhysicsStep()
    {
        if (kicked)
        {
            kicked = false;
            SwitchToRagdoll(true, true);
        }

        shotByBullet = false;
        if (shotInHead && !dead)
        {
            SwitchToRagdoll(true, false);
            shotInHead = true;
            dead = true;
        }

        if (Stage == CorpseStage.Ragdoll)
        {
            ComeToRest();
        }
    }

    /// <summary>Drops the zombie as a ragdoll; unless kicked, its corpse is removed afterwards.</summary>
    public void SwitchToRagdoll(bool state, bool kicked)
    {
        if (!state)
        {
            return;
        }

        animController?.Enabled = false;
        if (_agent is not null)
        {
            _agent.Stop();
            _agent.Enabled = false;
        }

        foreach (var body in rgs)
        {
            if (riders.Contains(body))
            {
                body.Enabled = false;
                continue;
            }

            body.IsKinematic = false;
            body.UseGravity = true;
            body.IsSimulated = true;
        }

        Strike(false);
        Stage = CorpseStage.Ragdoll;
        if (kicked)
        {
            return;
        }

        nm?.Enabled = false;
        StartRoutine(CorpseRemoval());
    }

    /// <summary>
    /// Counts how long the fallen body has moved since its last blow; past <see cref="RestAfter"/> its limbs drag until
    /// it lies still. A new blow, or sleep, gives the limbs their own drag back, so every blow throws it as the first did.
    /// The limbs are jointed into one group that sleeps and wakes together, so one of them tells whether the body moves.
    /// </summary>
    private void ComeToRest()
    {
        if (rgs.Count == 0 || rgs[0].IsSleeping)
        {
            RestoreDrags();
            movingFor = 0f;
            pushesSeen = -1;
            return;
        }

        var pushes = 0;
        foreach (var body in rgs)
        {
            pushes += body.Pushes;
        }

        if (pushes != pushesSeen)
        {
            pushesSeen = pushes;
            movingFor = 0f;
            RestoreDrags();
            return;
        }

        movingFor += Time.DeltaTime;
        if (movingFor >= RestAfter && ownDrags.Count == 0)
        {
            foreach (var body in rgs)
            {
                if (!body.IsDestroyed)
                {
                    ownDrags.Add((body, body.Drag, body.AngularDrag));
                    body.Drag = MathF.Max(body.Drag, RestDrag);
                    body.AngularDrag = MathF.Max(body.AngularDrag, RestAngularDrag);
                }
            }
        }
    }

    private void RestoreDrags()
    {
        if (ownDrags.Count == 0)
        {
            return;
        }

        foreach (var (body, drag, angularDrag) in ownDrags)
        {
            if (!body.IsDestroyed)
            {
                body.Drag = drag;
                body.AngularDrag = angularDrag;
            }
        }

        ownDrags.Clear();
    }

    /// <summary>Room master: another client reported that it sees this zombie.</summary>
    public void VisibilityReport()
    {
        remoteVisible = true;
        lastVisibilityReport = Time.RealTimeSinceStartup;
    }

    /// <summary>Tells the room master once a second while this client sees the zombie.</summary>
    public IEnumerator<Wait> CheckVisibility()
    {
        var renderers = ragdollRendererHips?.Entity.GetComponentsInChildren<MeshRenderer>() ?? [];
        var view = RootEntity.GetComponent<NetView>();
        while (true)
        {
            if (renderers.Take(3).Any(r => r.IsVisible))
            {
                view?.Call(nameof(ZombieManager.RPC_CheckVisibility), CallTarget.MasterClient);
            }

            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Stands a fallen zombie up again after <paramref name="tout"/> seconds.</summary>
    public IEnumerator<Wait> GetUp(float tout)
    {
        yield return Wait.Seconds(tout);
        foreach (var body in rgs)
        {
            body.Enabled = true;
            Animate(body);
        }

        Strike(true);
        if (animController is null)
        {
            yield break;
        }

        animController.Speed = 0f;
        animController.Play("GetupFront");
        animController.Enabled = true;
        while (animController.Speed <= 1f)
        {
            yield return Wait.PhysicsStep;
            animController.Speed += 0.01f;
        }

        animController.Speed = 1f;
    }

    protected override void OnStart()
    {
        _agent = GetComponent<NavAgent>();
        if (_agent is not null)
        {
            _agent.UpdatePosition = true;
            _agent.UpdateRotation = true;
        }

        monsterIdleState = true;

        // A death that arrived before the first frame (a late joiner replaying the room's calls) still stands.
        shotByBullet = false;
        dead = false;
        animController = GetComponent<AnimationController>();
        rgs = [];
        strikes = [];
        riders = [];
        Gather(Entity, above: null);
        foreach (var body in rgs)
        {
            Animate(body);
            body.UseGravity = true;
        }

        nm = _agent;
    }

    /// <summary>
    /// The bodies, the riders among them and the striking hands on and below an active entity, in one walk of the tree
    /// (hidden loose pieces left out); <paramref name="above"/> is the nearest body above the entity.
    /// </summary>
    private void Gather(Entity entity, Body? above)
    {
        if (!entity.ActiveSelf)
        {
            return;
        }

        var components = entity.Components;
        var jointed = false;
        Body? own = null;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (component is Body body)
            {
                rgs.Add(body);
                own = body;
            }
            else if (component is Joint)
            {
                jointed = true;
            }
            else if (component is ZAttackTrigger strike)
            {
                strikes.Add(strike);
            }
        }

        if (own is not null && above is not null && !jointed)
        {
            riders.Add(own);
        }

        for (var i = 0; i < entity.ChildCount; i++)
        {
            Gather(entity.GetChild(i), own ?? above);
        }
    }

    /// <summary>
    /// Switches the striking hands' triggers: a falling body strikes no one, even caught in the middle of an attack, and
    /// its hands need no looking after while it lies.
    /// </summary>
    private void Strike(bool on)
    {
        foreach (var strike in strikes)
        {
            strike.Entity.SetActive(on);
        }
    }

    /// <summary>
    /// A limb moved by the animation (or frozen) is kinematic and left out of the simulation: it only has to be hit,
    /// so it costs nothing per physics step. Out of the simulation first, its switch to kinematic costs the physics nothing.
    /// </summary>
    private static void Animate(Body body)
    {
        body.IsSimulated = false;
        body.IsKinematic = true;
    }

    private IEnumerator<Wait> CorpseRemoval()
    {
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(LieTime - 1f);
        Stage = CorpseStage.Settling;
        var timeout = SettleSteps;
        var allAsleep = false;
        while (!allAsleep && timeout > 0)
        {
            allAsleep = true;
            foreach (var body in rgs)
            {
                yield return Wait.PhysicsStep;
                timeout--;
                if (body.IsDestroyed)
                {
                    continue;
                }

                // Freezing one limb of a corpse would wake the rest, so they are all frozen together below.
                if (body.IsSleeping)
                {
                    continue;
                }

                allAsleep = false;

                // Jointed limbs on the ground tremble just above the physics' own sleep threshold; a limb that
                // barely moves puts its corpse to rest.
                if (body.Velocity.LengthSquared() < RestSpeed * RestSpeed && body.AngularVelocity.LengthSquared() < RestTurn * RestTurn)
                {
                    body.Sleep();
                }
            }
        }

        // The corpse sinks whole: its limbs, and the loose limbs and guts that lie about it, which the simulation would
        // otherwise have to put back where the sinking takes them every step.
        var root = RootEntity;
        foreach (var body in root.GetComponentsInChildren<Body>())
        {
            Animate(body);
        }

        Stage = CorpseStage.Sinking;
        for (var depth = -SinkStep; depth > -SinkDepth; depth -= SinkStep)
        {
            yield return Wait.PhysicsStep;
            root.Transform.Position -= new System.Numerics.Vector3(0f, SinkStep, 0f);
        }

        Stage = CorpseStage.Removed;
        if (World.TryGet<RoomService>(out var rooms) && root.GetComponent<NetView>() is { InstantiationId: > 0 })
        {
            rooms.Destroy(root);
        }
        else
        {
            World.Destroy(root);
        }

        ZSpawner.zombiesTotalOnScene--;
    }

    /// <summary>The zombie's root: the entity above this one that carries the net view.</summary>
    private Entity RootEntity
    {
        get
        {
            var entity = Entity;
            while (entity.GetComponent<NetView>() is null && entity.Parent is { } parent)
            {
                entity = parent;
            }

            return entity;
        }
    }
}
