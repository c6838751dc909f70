using System.Numerics;
using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.Player;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;

namespace Sectorfall.Game.Tests.Weapons;

/// <summary>
/// A level played offline behind the shoulder with the given weapons equipped besides the pistole, and what a shooting
/// test needs: a wall or target put in the aim, the gun in hand, the left mouse button, and the effects spawned.
/// </summary>
public sealed class GunRange : IDisposable
{
    public GunRange(params string[] equipped)
    {
        Weapons = new WeaponRig(equipped);
        Movement.SwitchCamera();
        Player.Frames(20);
    }

    public WeaponRig Weapons { get; }

    public Player.PlayerRig Player => Weapons.Player;

    public PlayerMovement Movement => Weapons.Movement;

    public World World => Weapons.World;

    /// <summary>The gun on the weapon entity in hand.</summary>
    public GunShootingBase Gun => Weapons.InHand().Single().GetComponent<GunShootingBase>()!;

    public Transform Holder => Movement.cameraHolder!.Transform;

    /// <summary>A static block <paramref name="distance"/> metres ahead along the aim, square to it, filling the view.</summary>
    public Entity WallAhead(float distance = 8f)
    {
        var wall = Player.Box(Holder.Position + (distance * Holder.Forward), new Vector3(8f, 8f, 0.5f), GameMath.LookRotation(Holder.Forward));
        Player.Frames(2);
        return wall;
    }

    /// <summary>Turns the look up into the empty sky.</summary>
    public void LookAtTheSky()
    {
        Movement.rotationY = Movement.minimumY;
        Player.Frames(20);
    }

    /// <summary>One click of the left mouse button: down for a frame, then up.</summary>
    public void Click()
    {
        Player.Device.SetPointerButton(PointerButton.Left, true);
        Player.Frames(1);
        Player.Device.SetPointerButton(PointerButton.Left, false);
        Player.Frames(1);
    }

    public void HoldFire(bool held) => Player.Device.SetPointerButton(PointerButton.Left, held);

    /// <summary>Effects of a name standing in the scene now.</summary>
    public int Spawned(string name) => World.Scenes.Active.Roots.Count(e => e.Name == name && !e.IsDestroyRequested);

    public int SurfaceImpacts => Enum.GetValues<MaterialTypeEnum>().Sum(m => Spawned(GunEffects.ImpactName(m)));

    /// <summary>Hit sounds playing at a point (the gun's own shot sounds play on its sources, not at a point).</summary>
    public int ImpactSounds => World.Scenes.Active.Roots.Count(e => e.Name.StartsWith("One shot", StringComparison.Ordinal) && e.Name.Contains("impact", StringComparison.Ordinal));

    public void Seconds(float seconds) => World.RunFor(seconds);

    public void Dispose() => Weapons.Dispose();
}
