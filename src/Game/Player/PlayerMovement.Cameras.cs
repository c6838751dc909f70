using System.Numerics;
using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Physics;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Rendering;
using Sectorfall.Platform.Ui;
using PlatformInput = Sectorfall.Platform.Input.Input;

namespace Sectorfall.Game.Player;

/// <summary>
/// The camera and aiming half of the character controller: the look angles, the behind-the-shoulder camera with
/// its wall avoidance, the side view with its free cursor, the aim point the guns turn to, zooming in while aiming,
/// and the look-sensitivity settings. Only the owner's human player moves the main camera.
/// </summary>
public sealed partial class PlayerMovement
{
    private const float AimRayStart = 3f;
    private const float AimRange = 70f;
    private const float CursorRange = 120f;
    private const float CursorFallback = 102f;
    private const float CursorGain = 10f;
    private const float ZoomStep = 0.1f;
    private const string EnemyTag = "Enemy";

    /// <summary>How far the camera keeps in front of what hides its holder, metres.</summary>
    private const float AnticlipMargin = 0.5f;

    private static readonly (float X, float Y)[] NearPlaneCorners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];

    public Entity? gimbalPivot;
    public Entity? cameraHolder;
    public Entity? commonRaycaster;
    public Entity? aimTarget;
    public Entity? crosshair;
    public Entity? lasercrosshair;

    /// <summary>Camera-holder local position while aiming behind the shoulder, before the gun's own offset is taken off.</summary>
    public Vector3 camAimingOffset = new(0.8f, 0.2f, -1.6f);

    public Vector3 camDefTPSLocalPos = new(0.6f, 0.25f, -2.6f);

    /// <summary>Side view: x metres back along the level forward, y metres up from the pivot, z metres along the level right.</summary>
    public Vector3 camDefSideLocalPos = new(9f, 2f, 0f);

    /// <summary>Layers the aim rays and the ground test hit: the level, and the characters (zombie bodies are on "Water").</summary>
    public int lm = (1 << LayerTable.Default) | (1 << LayerTable.Water) | (1 << GameLayers.Player) | (1 << GameLayers.Enemy);

    /// <summary>Layers the camera keeps out of: <see cref="lm"/> without the characters, which the camera looks past.</summary>
    public int lmAnticlip;
    public Camera? mainCamera;
    public ScreenEffectProfile? pp;
    public VignetteSettings vigSettings = VignetteSettings.Default;
    public float currentAimingFOV = 60f;
    public Vector3 currentAimingOffset;
    public float vignetteAmount;
    public Vector3 camHolderAnticlipped;
    public RaycastHit anticlipHit;
    public float lerper = 1f;
    public bool sfxInProgress;
    public Vector3 autoAimPoint;

    /// <summary>Side-view cursor in screen pixels, y counted up from the bottom edge as the pointer axes are.</summary>
    public Vector3 mousePos;

    public Vector3 scrollZoom = Vector3.One;

    /// <summary>
    /// What the aim ray met on the last frame its view aimed, held weakly: each view aims only while it is the one shown,
    /// and a zombie aimed at before a change of view must not be kept alive by it once destroyed.
    /// </summary>
    private readonly WeakReference<Collider?> aimedAt = new(null);

    /// <summary>The owner's human player has an enemy (a zombie, another player) under the aim.</summary>
    public bool primaryFire;

    /// <summary>The collider the aim ray met on the last frame its view aimed, while it lives; null when it met nothing.</summary>
    public Collider? AimedAt => aimedAt.TryGetTarget(out var collider) && !collider.IsDestroyed ? collider : null;

    /// <summary>The on-screen reticle of the owner's human player, built when the World has a widget system.</summary>
    public ScreenCrosshair? pl_crosshair;

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 2f;
    public float sensitivityY = 2f;
    public float invertY = -1f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -45f;
    public float maximumY = 45f;
    public float rotationX;
    public float rotationY;
    public Quaternion xyQuaternion = Quaternion.Identity;
    public Vector3 lookFwd;
    public Vector3 lookFwdXZ;
    public float aimingWalkGain = 1f;

    /// <summary>A window of the display is open: the pointer is free and shown for it until the display clears this.</summary>
    public bool windowOpen;

    /// <summary>The pause or settings window takes the mouse: it moves the pointer, not the look.</summary>
    public bool lookHeld;

    private PreferencesStore? preferences;
    private bool? pointerHeld;

    private Transform GimbalPivot => gimbalPivot!.Transform;

    private Transform CameraHolder => cameraHolder!.Transform;

    /// <summary>This client's human player drives the character (not a bot, not another client's copy).</summary>
    public bool IsLocalHuman => IsOwner && !IsBot;

    private Vector2 ScreenSize => mainCamera?.ScreenSize ?? RenderWorld.Of(World).ScreenSize;

    /// <summary>Wraps a look angle once into [-360, 360] and clamps it to [min, max], degrees.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return GameMath.Clamp(angle, min, max);
    }

    /// <summary>Toggles between the side view and the view behind the shoulder (not for bots).</summary>
    public void SwitchCamera()
    {
        if (IsBot)
        {
            return;
        }

        Log.Info("Cam type: " + camType);
        camType = camType == CamType.side ? CamType.tps : CamType.side;
        Log.Info("Cam type: " + camType);
    }

    /// <summary>Settings control: yaw degrees per unit of "Mouse X"; stored at once.</summary>
    public void SensitivityXChanged(float val)
    {
        StoredKeys.SensX.Write(Preferences, val);
        sensitivityX = val;
        Preferences.Save();
    }

    /// <summary>Settings control: pitch degrees per unit of "Mouse Y"; stored at once.</summary>
    public void SensitivityYChanged(float val)
    {
        StoredKeys.SensY.Write(Preferences, val);
        sensitivityY = val;
        Preferences.Save();
    }

    /// <summary>Settings control: true makes pushing the pointer up look up.</summary>
    public void InvertYChanged(bool val)
    {
        StoredKeys.InvertY.Write(Preferences, val ? 1f : -1f);
        Preferences.Save();
        invertY = Preferences.GetFloat(StoredKeys.InvertY.Name, 1f);
    }

    private PreferencesStore Preferences => preferences ??= World.Get<PreferencesStore>();

    private void FindRig()
    {
        gimbalPivot ??= Entity.Find("GimbalPivot");
        cameraHolder ??= gimbalPivot?.Find("CameraHolder");
        commonRaycaster ??= Entity.Find("CommonRaycaster");
        aimTarget ??= Entity.Find("AimTarget");
        crosshair ??= Entity.Find("Crosshair");
        lasercrosshair ??= Entity.Find("LaserCrosshair");
    }

    private void ReadCameraSettings(PreferencesStore store)
    {
        preferences = store;
        sensitivityX = StoredKeys.SensX.Read(store);
        sensitivityY = StoredKeys.SensY.Read(store);
        invertY = StoredKeys.InvertY.Read(store);
    }

    private void TakeScreenEffects()
    {
        mainCamera = RenderWorld.Of(World).MainCamera;
        pp = mainCamera?.Profile;
        vigSettings = pp?.Vignette ?? VignetteSettings.Default;
    }

    private void SetUpCamera(PreferencesStore store)
    {
        crosshair?.SetActive(false);
        if (IsLocalHuman && World.TryGet<UiSystem>(out _))
        {
            pl_crosshair ??= ScreenCrosshair.Build(Entity);
        }

        lmAnticlip = lm & ~World.Get<PhysicsWorld>().Layers.GetMask("Player", "Water", "Enemy");
        if (camType == CamType.side)
        {
            // The desktop keeps keyboard and mouse in both views, so the side view does not switch to touch.
            var screen = ScreenSize;
            mousePos = new Vector3(0.5f * screen.X, 0.5f * screen.Y, 0f);
        }

        if (Constants.FpsCamOf(Constants.CurrentLevelKey(store)))
        {
            SwitchCamera();
        }
        else
        {
            camType = CamType.side;
        }

        camHolderAnticlipped = CameraHolder.Position;
        if (IsLocalHuman && mainCamera is not null)
        {
            mainCamera.Transform.Position = GimbalPivot.Position - (4f * scrollZoom.X * Vector3.UnitZ) + (1.3f * scrollZoom.Y * Vector3.UnitX) + (0.3f * Vector3.UnitY);
        }
    }

    /// <summary>Owner: the pointer turns the look; PageUp switches the view.</summary>
    private void LookRotation()
    {
        var input = zInput!;
        var clamp = camType != CamType.fps;
        var mouseLooks = !IsBot && !lookHeld;
        if (axes != RotationAxes.MouseY && mouseLooks)
        {
            rotationX += input.GetAxis("Mouse X") * sensitivityX;
        }

        if (axes != RotationAxes.MouseX && mouseLooks)
        {
            rotationY += input.GetAxis("Mouse Y") * sensitivityY * invertY;
        }

        if (clamp)
        {
            rotationY = ClampAngle(rotationY, minimumY, maximumY);
            rotationX = ClampAngle(rotationX, minimumX, maximumX);
        }

        if (axes == RotationAxes.MouseXAndY)
        {
            xyQuaternion = GameMath.Euler(rotationY, rotationX, 0f);
        }

        if (IsLocalHuman && World.TryGet<PlatformInput>(out var platform) && platform.GetKeyDown(Key.PageUp))
        {
            SwitchCamera();
        }
    }

    /// <summary>Behind the shoulder, every copy: the aim point along the camera holder, the look, and the camera kept out of walls.</summary>
    private void ThirdPersonCamera()
    {
        HoldPointer(locked: true);
        var physics = World.Get<PhysicsWorld>();
        var holder = CameraHolder;
        var forward = holder.Forward;
        var struck = physics.Raycast(holder.Position + (AimRayStart * forward), forward, out var hit, AimRange, lm, QueryTriggers.Ignore);
        aimedAt.SetTarget(struck ? hit.Collider : null);
        var point = struck ? hit.Point : holder.Position + (AimRange * forward);
        if (IsLocalHuman)
        {
            // A ray into the sky clears it too, so neither the reticle nor auto-fire stays on an enemy that has left the aim.
            primaryFire = struck && IsEnemy(hit.Entity.Layer, hit.Entity.Tag);
        }

        if (aimTarget is not null)
        {
            aimTarget.Transform.Position = IsOwner ? point : Vector3.Lerp(aimTarget.Transform.Position, point, 0.1f);
            aimTarget.Transform.LookAt(holder.Position);
            SetLook(aimTarget.Transform.Position - GimbalPivot.Position);
        }

        if (Anticlipped(physics, holder))
        {
            // Half a metre back along the clear part of the segment: pushed off along the hit's normal instead, a camera
            // that met the underside of a ledge would end beside the wall below it.
            var pivot = GimbalPivot.Position;
            var back = Normalised(holder.Position - pivot);
            var inFront = pivot + (back * MathF.Max(0f, anticlipHit.Distance - AnticlipMargin));
            camHolderAnticlipped = Vector3.Lerp(camHolderAnticlipped, inFront, 0.1f);
            lerper = GameMath.Lerp(lerper, 0.01f, 0.1f);
        }
        else
        {
            lerper = GameMath.Lerp(lerper, 1f, 0.05f);
            camHolderAnticlipped = Vector3.Lerp(camHolderAnticlipped, holder.Position, lerper);
        }

        if (IsLocalHuman && !sfxInProgress && mainCamera is not null)
        {
            mainCamera.Transform.SetPositionAndRotation(camHolderAnticlipped, holder.Rotation);
        }

        if (pl_crosshair is not null && aimTarget is not null)
        {
            // Where the aim ray lands as the camera sees it: the screen centre, unless a wall has pulled the camera in.
            pl_crosshair.Position = ScreenPointOf(aimTarget.Transform.Position);
            pl_crosshair.OnEnemy = primaryFire;
        }
    }

    /// <summary>A world point in screen pixels (y down); the screen centre for a point behind the camera or without one.</summary>
    private Vector2 ScreenPointOf(Vector3 point)
    {
        var centre = ScreenSize / 2f;
        if (mainCamera is null)
        {
            return centre;
        }

        var onScreen = mainCamera.WorldToScreenPoint(point);
        return onScreen.Z > 0f ? new Vector2(onScreen.X, onScreen.Y) : centre;
    }

    /// <summary>
    /// Tests the segment from the pivot to the camera holder against <see cref="lmAnticlip"/>, along its middle and along
    /// each corner of the main camera's near plane, so that no edge of the picture dips into a wall the middle passes by.
    /// The nearest hit, taken back onto the middle, is <see cref="anticlipHit"/>.
    /// </summary>
    private bool Anticlipped(PhysicsWorld physics, Transform holder)
    {
        var pivot = GimbalPivot.Position;
        var blocked = physics.Linecast(pivot, holder.Position, out anticlipHit, lmAnticlip, QueryTriggers.Ignore);
        if (mainCamera is null)
        {
            return blocked;
        }

        var near = mainCamera.NearClipPlane;
        var halfHeight = near * MathF.Tan(0.5f * mainCamera.FieldOfView * GameMath.Deg2Rad);
        var screen = ScreenSize;
        var halfWidth = halfHeight * screen.X / MathF.Max(1f, screen.Y);
        foreach (var (x, y) in NearPlaneCorners)
        {
            var corner = holder.TransformDirection(new Vector3(x * halfWidth, y * halfHeight, near));
            if (physics.Linecast(pivot + corner, holder.Position + corner, out var hit, lmAnticlip, QueryTriggers.Ignore)
                && (!blocked || hit.Distance < anticlipHit.Distance))
            {
                anticlipHit = hit with { Point = hit.Point - corner };
                blocked = true;
            }
        }

        return blocked;
    }

    /// <summary>Side view: a free cursor the owner aims with; the main camera watches the lane from the side.</summary>
    private void SideCamera()
    {
        HoldPointer(locked: false);
        var screen = ScreenSize;
        mousePos += new Vector3(zInput!.GetAxis("Mouse X") * CursorGain, zInput.GetAxis("Mouse Y") * CursorGain, 0f);
        mousePos = new Vector3(GameMath.Clamp(mousePos.X, 0f, screen.X), GameMath.Clamp(mousePos.Y, 0f, screen.Y), 0f);
        if (!IsLocalHuman || sfxInProgress || mainCamera is null)
        {
            return;
        }

        var ray = mainCamera.ScreenPointToRay(new Vector2(mousePos.X, screen.Y - mousePos.Y));
        var mask = lm & ~(1 << GameLayers.Player);
        var struck = World.Get<PhysicsWorld>().Raycast(ray.Origin, ray.Direction, out var hit, CursorRange, mask, QueryTriggers.Ignore);
        aimedAt.SetTarget(struck ? hit.Collider : null);
        autoAimPoint = struck ? hit.Point : ray.GetPoint(CursorFallback);
        primaryFire = struck && IsEnemy(hit.Entity.Layer, hit.Entity.Tag);
        var origin = mainCamera.Transform.Position;
        if (aimTarget is not null)
        {
            aimTarget.Transform.SetPositionAndRotation(autoAimPoint, mainCamera.Transform.Rotation);
            if (pl_crosshair is not null)
            {
                pl_crosshair.Position = Vector2.Lerp(pl_crosshair.Position, ScreenPointOf(autoAimPoint), 0.9f);
                pl_crosshair.OnEnemy = primaryFire;
            }

            var scale = Vector3.One * (0.04f * Vector3.Distance(origin, autoAimPoint));
            crosshair?.Transform.LocalScale = scale;
            lasercrosshair?.Transform.LocalScale = scale;
        }

        if (commonRaycaster is not null)
        {
            SetLook(autoAimPoint - commonRaycaster.Transform.Position);
        }

        scrollZoom.X += scroll * 0.01f;
        scrollZoom.Y += scroll * 0.012f;
        var position = GimbalPivot.Position - (lookForwardVector * camDefSideLocalPos.X * scrollZoom.X)
            + (lookRightVector * camDefSideLocalPos.Z * scrollZoom.Y) + (Vector3.UnitY * camDefSideLocalPos.Y);
        mainCamera.Transform.Position = position;
        mainCamera.Transform.LookAt(position + lookForwardVector - (0.05f * Vector3.UnitY));
    }

    /// <summary>What auto-fire shoots at: another player's character, or a part tagged "Enemy".</summary>
    private static bool IsEnemy(int layer, string tag) => layer == GameLayers.Player || tag == EnemyTag;

    private void SetLook(Vector3 towards)
    {
        if (towards.LengthSquared() < 1e-10f)
        {
            return;
        }

        lookFwd = Vector3.Normalize(towards);
        lookFwdXZ = Normalised(lookFwd with { Y = 0f });
    }

    /// <summary>Owner's human player, end of the movement update: zooms in while "Aim" is held, slows the walk.</summary>
    private void AimingStep(bool side)
    {
        var aiming = zInput!.GetAxis("Aim") > 0.1f;
        aimingWalkGain = aiming ? 0.2f : 1f;
        var fov = (aiming, side) switch
        {
            (true, false) => currentAimingFOV,
            (true, true) => 0.5f * currentAimingFOV,
            (false, false) => 60f,
            (false, true) => 45f,
        };
        var holderTarget = aiming ? camAimingOffset - currentAimingOffset : side ? camDefSideLocalPos : camDefTPSLocalPos;
        if (aiming)
        {
            vigSettings = vigSettings with { Enabled = true };
        }

        var vignette = aiming ? vignetteAmount : 0f;
        CameraHolder.LocalPosition = Vector3.Lerp(CameraHolder.LocalPosition, holderTarget, ZoomStep);
        vigSettings = vigSettings with { Intensity = GameMath.Lerp(vigSettings.Intensity, vignette, ZoomStep) };
        if (mainCamera is not null)
        {
            mainCamera.FieldOfView = GameMath.Lerp(mainCamera.FieldOfView, fov, ZoomStep);
        }

        pp?.Vignette = vigSettings;
    }

    /// <summary>Desktop: the pointer is locked and hidden behind the shoulder and free in the side view or over a window.</summary>
    private void HoldPointer(bool locked)
    {
        locked &= !windowOpen;
        if (!IsLocalHuman || pointerHeld == locked || !World.TryGet<PlatformInput>(out var platform))
        {
            return;
        }

        pointerHeld = locked;
        platform.PointerLocked = locked;
        platform.PointerVisible = !locked;
    }
}
