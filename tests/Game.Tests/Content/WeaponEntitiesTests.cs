using Sectorfall.Game.Content.Weapons;
using Sectorfall.Game.GameData;
using Sectorfall.Game.Tests.Support;
using Sectorfall.Game.Weapons;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Tests.Content;

public sealed class WeaponEntitiesTests : IDisposable
{
    /// <summary>Triangles one weapon in hand may cost: a character's body is about 300.</summary>
    private const int TriangleBudget = 400;

    private readonly GameWorld game = new();

    public static TheoryData<string> Templates => ["Mult_MainPlayerLocal_S", "Mult_MainPlayerLocal_M", "Mult_MainPlayerLocal_F"];

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryCharacter_CarriesTheTenWeaponsInTableOrder_InItsRightHand_AllHidden(string template)
    {
        var character = game.World.Scenes.Active.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var weapons = character.GetComponent<WeaponManager>()!.weapons;

        Assert.Equal(Constants.weaponClassNames, weapons.Select(w => w.Name));
        Assert.All(weapons, w => Assert.Equal("WeaponMount", w.Parent!.Name));
        Assert.All(weapons, w => Assert.Equal("RightHand", w.Parent!.Parent!.Name));
        Assert.All(weapons, w => Assert.False(w.ActiveSelf));
        Assert.All(weapons, w => Assert.Single(w.Children, c => c.Name == WeaponManager.LeftHandTargetName));
    }

    [Fact]
    public void EveryWeaponButTheFlamethrower_HasAGunWithItsCode()
    {
        var character = game.World.Scenes.Active.Instantiate("Mult_MainPlayerLocal_S", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        var codes = character.GetComponent<WeaponManager>()!.weapons.Select(w => w.GetComponent<GunShootingBase>()?.weaponType).ToArray();

        Assert.Equal([50, 440, null, 442, 380, 556, 44, 38, 44, 44], codes);
    }

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void EveryWeaponModel_StaysWithinTheTriangleBudget(string name)
    {
        var model = WeaponModels.All.Single(m => m.Name == name);

        Assert.InRange(model.Shape.TriangleCount, 12, TriangleBudget);
        Assert.InRange(model.Shape.Build(name).Count, 1, 5);
    }

    public static TheoryData<string> WeaponNames => new(Constants.weaponClassNames);

    public void Dispose() => game.Dispose();
}
