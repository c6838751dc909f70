using System.Numerics;
using Sectorfall.Game.Content.Characters;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Hud;
using Sectorfall.Game.Rooms;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Animation;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Player;

/// <summary>
/// The character controller on every player character's root (the local player, bots and other clients' copies):
/// reads the character's input, sets the animation parameters whose clips carry the body (their root motion becomes
/// the capsule's velocity), turns the body, keeps the side-view lane, sprints, notices falls, streams its pose to
/// the other clients and eases copies towards theirs. Its camera and aiming half is in the other part of the class.
/// All work runs after all per-frame updates, on the main thread.
/// </summary>
public sealed partial class PlayerMovement : Component, ILateFrameUpdate, IStreamedState
{
    /// <summary>Height of the aim pivot above the body's feet, metres.</summary>
    public const float PivotHeight = 1.4f;

    /// <summary>Beyond this distance from the lane (metres along the level forward) input towards it is cut.</summary>
    public const float LaneHalfWidth = 3f;

    private const float WalkDamping = 0.15f;
    private const float PitchDamping = 0.05f;
    private const float CopySmoothing = 0.1f;
    private const float TurnSmoothing = 0.1f;
    private const float SprintTurnSmoothing = 0.2f;
    private const float GroundProbeRadius = 0.5f;
    private const float GroundProbeLift = 0.1f;

    /// <summary>A sprint starts only above this input length and ends when the input falls to it (rest).</summary>
    private const float SprintInputMagnitude = 0.5f;


    /// <summary>The animated body: carries the animation controller.</summary>
    public Entity? animatorObj;

    /// <summary>Switched off on characters the local human does not drive.</summary>
    public List<Entity> multiplayerTurnOffObj = [];
    public AnimationController? anim;
    public NetView? m_NetView;
    public ZPlayerInput? zInput;
    public CharacterModel? characterModel;

    /// <summary>Length of <see cref="inputPlane"/> (0 or 1); held at 0 while <see cref="isBusy"/>.</summary>
    public float inputMagnitude;

    /// <summary>Sideways input, -1 to <see cref="horizontalClamp"/>.</summary>
    public float horizontal;

    /// <summary>Forward input, -1 to 1.</summary>
    public float vertical;

    /// <summary>Camera-distance input of the wheel.</summary>
    public float scroll;

    /// <summary>Signed yaw from the body's facing to the aim, degrees (positive to the right).</summary>
    public float HorAimAngle;

    /// <summary>Pitch of the aim, degrees (positive up).</summary>
    public float VerAimAngle;

    /// <summary>Heading of the input on its pad, degrees in (-180, 180]: 0 forward, 90 right.</summary>
    public float moveStartAngle;

    /// <summary>A throw or hit reaction is running; the input then does not count as movement.</summary>
    public bool isBusy;

    /// <summary>Normalised (horizontal, 0, vertical).</summary>
    public Vector3 inputPlane;
    public CamType camType = CamType.side;

    /// <summary>Start-up finished; the streamed state is exchanged only from then on.</summary>
    public bool isReady;
    public SyncData syncData = new();

    /// <summary>Upper bound of <see cref="horizontal"/>; a barrier sets 0 so the character cannot go on to that side.</summary>
    public float horizontalClamp = 1f;
    public Vector3 lookForwardVector = Vector3.UnitZ;
    public Vector3 lookRightVector = Vector3.UnitX;

    /// <summary>The fall has started and the character has not landed.</summary>
    public bool isFallingTrig;
    public int grenadeCount = 3;

    /// <summary>The spawner that created this character (handed over by its message).</summary>
    public PlayerSpawn? playerSpawner;

    private Body? body;

    /// <summary>The sprint clip carries the body: from the sprint's start until its end, a fall or the input at rest.</summary>
    private bool sprinting;

    /// <summary>Where the side-view lane runs: the start position; the lane offset is measured along the level forward from it.</summary>
    private Vector3 laneOrigin;

    /// <summary>This client drives the character (its human player or its bot).</summary>
    public bool IsOwner => m_NetView?.IsMine ?? true;

    public bool IsBot => zInput?.isAI ?? false;

    /// <summary>Signed distance of the body from its lane along the level forward, metres.</summary>
    public float LaneOffset => Vector3.Dot(Transform.Position - laneOrigin, lookForwardVector);

    /// <summary>The level's forward direction; sent by the spawner before the character's first frame.</summary>
    public void MSG_SetLookForward(Vector3 forward) => lookForwardVector = forward;

    public void MSG_SetPlayerSpawner(PlayerSpawn spawner) => playerSpawner = spawner;

    public void OnLateFrame()
    {
        if (!isReady)
        {
            return;
        }

        var side = camType is CamType.side or CamType.melee;
        UpdateMovement(side);
        switch (camType)
        {
            case CamType.side:
                SideCamera();
                break;
            case CamType.fps or CamType.tps:
                ThirdPersonCamera();
                break;
        }

        DriveBody();
    }

    /// <summary>Writes the pose and the look on the owner, reads them on the other clients, in one fixed order.</summary>
    public void OnStreamState(StateStream stream)
    {
        if (!isReady)
        {
            return;
        }

        if (stream.IsWriting)
        {
            syncData.pos = Transform.Position;
            syncData.qu = Transform.Rotation;
            syncData.campos = CameraHolder.Position;
            syncData.camqu = CameraHolder.Rotation;
            stream.Send(syncData.pos);
            stream.Send(syncData.qu);
            stream.Send(syncData.campos);
            stream.Send(syncData.camqu);
            stream.Send(inputMagnitude);
            stream.Send(HorAimAngle);
            stream.Send(VerAimAngle);
            stream.Send(horizontal);
            stream.Send(vertical);
            stream.Send(inputPlane);
            stream.Send(xyQuaternion);
            stream.Send(moveStartAngle);
            stream.Send(syncData.sprintDown);
            stream.Send(syncData.sprintUp);
            stream.Send(aimTarget?.Transform.Position ?? Vector3.Zero);
            syncData.sprintDown = false;
            syncData.sprintUp = false;
            return;
        }

        syncData.pos = stream.ReceiveVector3();
        syncData.qu = stream.ReceiveQuaternion();
        syncData.campos = stream.ReceiveVector3();
        syncData.camqu = stream.ReceiveQuaternion();
        inputMagnitude = stream.ReceiveFloat();
        HorAimAngle = stream.ReceiveFloat();
        VerAimAngle = stream.ReceiveFloat();
        horizontal = stream.ReceiveFloat();
        vertical = stream.ReceiveFloat();
        inputPlane = stream.ReceiveVector3();
        xyQuaternion = stream.ReceiveQuaternion();
        moveStartAngle = stream.ReceiveFloat();
        // Edges are latched until the copy's next frame handles them.
        syncData.sprintDown |= stream.ReceiveBool();
        syncData.sprintUp |= stream.ReceiveBool();
        syncData.aimPoint = stream.ReceiveVector3();
        syncData.hasAimPoint = true;
        CameraHolder.SetPositionAndRotation(syncData.campos, syncData.camqu);
    }

    /// <summary>Remote call: dresses the character in skin <paramref name="num"/> (0 to 4) on every client.</summary>
    [RemoteCall]
    public void RPC_SetSkin(int num) => characterModel?.Wear(num);

    /// <summary>
    /// Remote call from this character's automatic gun on its owner (the argument, its spare magazines, is not used):
    /// the local copies of its weapons start reloading too. Calls from anyone but the owner are dropped.
    /// </summary>
    [RemoteCall]
    public void RPC_Reloading(int dummy)
    {
        Log.Info(nameof(RPC_Reloading));
        if (GetComponent<WeaponManager>() is { } manager && !manager.SentByOwner(nameof(RPC_Reloading)))
        {
            return;
        }

        foreach (var weapon in Weapons())
        {
            weapon.SendMessage("MSG_Reloading");
        }
    }

    protected override void OnCreated()
    {
        m_NetView = GetComponent<NetView>();
        m_NetView?.Observed.Add(this);
        zInput = GetComponent<ZPlayerInput>();
        body = GetComponent<Body>();
        characterModel = GetComponent<CharacterModel>();
        animatorObj ??= Entity.Find("Model");
        FindRig();
        if (multiplayerTurnOffObj.Count == 0)
        {
            multiplayerTurnOffObj.AddRange(new[] { "Display", "Crosshair", "LaserCrosshair" }.Select(Entity.Find).OfType<Entity>());
        }
    }

    protected override void OnDestroyed() => m_NetView?.Observed.Remove(this);

    protected override void OnStart()
    {
        var store = World.Get<PreferencesStore>();
        ReadCameraSettings(store);
        // The character stands as its start point faces, and its look starts the same way.
        var facing = Transform.Forward;
        rotationX = MathF.Atan2(facing.X, facing.Z) * GameMath.Rad2Deg;
        xyQuaternion = GameMath.Euler(rotationY, rotationX, 0f);
        syncData.pos = Transform.Position;
        syncData.qu = Transform.Rotation;
        anim = animatorObj?.GetComponent<AnimationController>();
        laneOrigin = Transform.Position;
        GimbalPivot.SetPositionAndRotation(Transform.Position + (Vector3.UnitY * PivotHeight), xyQuaternion);
        anim?.SetLayerWeight(1, 1f);
        TakeScreenEffects();
        lookRightVector = Vector3.Transform(lookForwardVector, GameMath.Euler(0f, 90f, 0f));
        if (!IsOwner || IsBot)
        {
            foreach (var entity in multiplayerTurnOffObj)
            {
                entity.SetActive(false);
            }
        }

        if (!IsOwner && body is not null)
        {
            // Copies follow the owner's stream; a kinematic body still pushes what it walks into.
            body.IsKinematic = true;
        }

        grenadeCount = (StoredKeys.TotalFrags.Read(store) / 500) + StoredKeys.GrenadesBought.Read(store) + 3;
        Entity.GetComponentInChildren<HUDProcessing>(includeInactive: true)?.i_currentGrenades = grenadeCount;
        SetUpCamera(store);
        if (IsOwner)
        {
            StartRoutine(SkinRoutine());
        }

        StartRoutine(AutoFire());
        isReady = true;
    }

    private IEnumerable<Entity> Weapons() => GetComponent<WeaponManager>()?.weapons ?? [];

    private void UpdateMovement(bool side)
    {
        var dt = Time.DeltaTime;
        if (IsOwner)
        {
            ReadOwnerInput();
            if (side && IsBot)
            {
                HorAimAngle = 0f;
                VerAimAngle = 0f;
            }
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, syncData.pos, CopySmoothing);
            Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, syncData.qu, CopySmoothing));
        }

        var laneCorrection = side ? KeepLane(LaneOffset) : 0f;
        anim?.SetFloat(PlayerParameters.HorAimAngle, HorAimAngle, WalkDamping, dt);
        if (!side)
        {
            anim?.SetFloat(PlayerParameters.HorAimAngleFake, HorAimAngle, WalkDamping, dt);
        }

        anim?.SetFloat(PlayerParameters.VerAimAngle, VerAimAngle, PitchDamping, dt);
        GimbalPivot.Position = Transform.Position + (Vector3.UnitY * PivotHeight);
        if (!side)
        {
            // The pivot's look is a world rotation: the body turning under it must not turn the look.
            GimbalPivot.Rotation = xyQuaternion;
        }

        if (!isBusy)
        {
            inputMagnitude = inputPlane.Length();
        }

        if (side && sprinting)
        {
            // The sprint clip runs straight ahead, so the body faces the way the walk goes: along the lane and back to it.
            TurnBody((lookRightVector * horizontal) + (lookForwardVector * (vertical + laneCorrection)), SprintTurnSmoothing);
        }
        else if (side && inputMagnitude > 0.1f)
        {
            TurnBody(lookForwardVector, inputMagnitude * TurnSmoothing);
        }

        moveStartAngle = MathF.Atan2(inputPlane.X, inputPlane.Z) * GameMath.Rad2Deg;
        anim?.SetFloat(PlayerParameters.Horizontal, aimingWalkGain * horizontal, WalkDamping, dt);
        anim?.SetFloat(PlayerParameters.Vertical, (aimingWalkGain * vertical) + laneCorrection, WalkDamping, dt);
        anim?.SetFloat(PlayerParameters.InputAngle, moveStartAngle, WalkDamping, dt);
        anim?.SetFloat(PlayerParameters.InputMagnitude, inputMagnitude);
        if (!side)
        {
            anim?.SetFloat(PlayerParameters.WalkStartAngle, moveStartAngle);
        }

        var stopped = inputMagnitude < 0.5f;
        anim?.SetBool(PlayerParameters.IsStopRU, stopped);
        if (!stopped)
        {
            if (!side && IsOwner)
            {
                var facing = CameraHolder.Forward with { Y = 0f };
                TurnBody(facing, TurnSmoothing);
            }

            anim?.SetFloat(PlayerParameters.WalkStopAngle, moveStartAngle);
            if (side)
            {
                anim?.SetFloat(PlayerParameters.WalkStartAngle, moveStartAngle);
            }
        }

        if (IsOwner)
        {
            Sprint();
        }
        else
        {
            ReplicatedSprint();
        }

        if (!IsBot)
        {
            DetectFall();
        }

        if (IsOwner && !IsBot)
        {
            AimingStep(side);
        }
    }

    private void ReadOwnerInput()
    {
        var input = zInput!;
        LookRotation();
        horizontal = GameMath.Clamp(input.GetAxis("Horizontal"), -1f, horizontalClamp);
        vertical = GameMath.Clamp(input.GetAxis("Vertical"), -1f, 1f);
        scroll = input.GetAxis("Mouse ScrollWheel");
        inputPlane = Normalised(new Vector3(horizontal, 0f, vertical));
        HorAimAngle = GameMath.Angle(lookFwdXZ, Transform.Forward);
        if (Vector3.Dot(lookFwdXZ, Transform.Right) < 0f)
        {
            HorAimAngle = -HorAimAngle;
        }

        VerAimAngle = MathF.Asin(GameMath.Clamp(Vector3.Dot(lookFwd, Vector3.UnitY), -1f, 1f)) * GameMath.Rad2Deg;
    }

    /// <summary>Side view: cuts input that leads further from the lane, and returns the walk correction back to it.</summary>
    private float KeepLane(float z)
    {
        var c = GameMath.Clamp(-z, -1f, 1f);
        if (MathF.Abs(c) < 0.5f)
        {
            c = 0f;
        }

        var correction = MathF.Abs(horizontal) >= 0.2f ? c * MathF.Abs(horizontal) : 0f;
        if (z > LaneHalfWidth)
        {
            vertical = GameMath.Clamp(vertical, -1f, 0f);
            inputPlane.Z = vertical;
        }
        else if (z < -LaneHalfWidth)
        {
            vertical = GameMath.Clamp(vertical, 0f, 1f);
            inputPlane.Z = vertical;
        }

        inputPlane = Normalised(inputPlane);
        return correction;
    }

    private void TurnBody(Vector3 facing, float amount)
    {
        if (facing.LengthSquared() < 1e-10f)
        {
            return;
        }

        var target = GameMath.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        Transform.Rotation = Quaternion.Normalize(GameMath.Lerp(Transform.Rotation, target, amount));
    }

    private void Sprint()
    {
        if (isFallingTrig || zInput is null)
        {
            return;
        }

        if (zInput.GetButtonDown("Sprint") && inputMagnitude > SprintInputMagnitude)
        {
            StartSprint();
            GunShootingBase.forbidShoot = true;
            syncData.sprintDown = true;
        }

        // Letting the direction go ends the sprint as letting the button go does: the clip would run on by itself.
        if (zInput.GetButtonUp("Sprint") || (sprinting && inputMagnitude <= SprintInputMagnitude))
        {
            EndSprint();
            GunShootingBase.forbidShoot = false;
            syncData.sprintUp = true;
        }
    }

    private void ReplicatedSprint()
    {
        var (down, up) = (syncData.sprintDown, syncData.sprintUp);
        syncData.sprintDown = false;
        syncData.sprintUp = false;
        if (inputMagnitude <= SprintInputMagnitude)
        {
            // The owner ended its sprint at rest too; its release edge is not taken at rest.
            if (sprinting)
            {
                EndSprint();
            }

            return;
        }

        if (down)
        {
            StartSprint();
        }

        if (up)
        {
            EndSprint();
        }
    }

    private void StartSprint()
    {
        anim?.ResetTrigger(PlayerParameters.SprintEnd);
        anim?.CrossFadeSeconds(PlayerAnimation.SprintLoop, 0.3f);
        sprinting = true;
    }

    private void EndSprint()
    {
        anim?.SetTrigger(PlayerParameters.SprintEnd);
        sprinting = false;
    }

    private void DetectFall()
    {
        // Anything under the feet but the character's own body is ground.
        if (World.Get<PhysicsWorld>().CheckSphere(Transform.Position + (Vector3.UnitY * GroundProbeLift), GroundProbeRadius, body, lm, QueryTriggers.Ignore))
        {
            anim?.SetBool(PlayerParameters.IsFalling, false);
            isFallingTrig = false;
        }
        else if (!isFallingTrig)
        {
            Log.Info("falling");
            anim?.SetBool(PlayerParameters.IsFalling, true);
            anim?.CrossFadeSeconds(PlayerAnimation.FallingLoop, 0.2f);
            anim?.ResetTrigger(PlayerParameters.SprintEnd);
            sprinting = false;
            isFallingTrig = true;
            GunShootingBase.forbidShoot = false;
        }
    }

    /// <summary>The owner's capsule takes the clips' root motion as its ground velocity and keeps its own fall speed; in the air it keeps its run-up.</summary>
    private void DriveBody()
    {
        var dt = Time.DeltaTime;
        if (!IsOwner || body is null || anim is null || dt <= 0f || isFallingTrig)
        {
            return;
        }

        var travel = anim.DeltaPosition / dt;
        body.Velocity = new Vector3(travel.X, body.Velocity.Y, travel.Z);
    }

    private IEnumerator<Wait> SkinRoutine()
    {
        for (var i = 0; i < 5; i++)
        {
            yield return Wait.EndOfFrame;
        }

        var n = StoredKeys.PlayerSkin.Read(World.Get<PreferencesStore>());
        if (n >= 5)
        {
            n -= 5;
        }

        if (IsBot)
        {
            n = World.Random.Range(0, 5);
        }

        m_NetView?.CallBuffered(nameof(RPC_SetSkin), CallTarget.All, n);
    }

    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(v);
}
