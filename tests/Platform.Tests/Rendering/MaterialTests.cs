/*
 * Checks when renderers share a material and when they own one. Reading MeshRenderer.Material
 * gives that renderer its own copy, which SharedMaterial then returns too, while other renderers
 * keep the original. Each test builds its renderers through MakeRenderer and compares materials by
 * reference as well as by value.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_changes_alone()
    {
        using var world = new World();
        var skin = new Material(new Color(0.6f, 0.7f, 0.5f)) { EmissionColor = new Color(0.1f, 0f, 0f) };
        var first = MakeRenderer(world, skin);
        var second = MakeRenderer(world, skin);

        first.Material.Color = new Color(0.06f, 0.07f, 0.05f);
        first.Material.EmissionColor = Color.Black;

        Assert.Equal(new Color(0.6f, 0.7f, 0.5f), skin.Color);
        Assert.Equal(new Color(0.1f, 0f, 0f), skin.EmissionColor);
        Assert.Same(skin, second.SharedMaterial);
        // The first renderer read Material above and so left the shared one; the second never did.
        Assert.NotSame(skin, first.SharedMaterial);
        Assert.Same(first.Material, first.Material);
        Assert.Equal(new Color(0.06f, 0.07f, 0.05f), first.SharedMaterial!.Color);
    }

    [Fact]
    public void Changing_a_shared_material_changes_every_renderer_that_shares_it()
    {
        using var world = new World();
        var glow = new Material(Color.White);
        var renderers = new[] { MakeRenderer(world, glow), MakeRenderer(world, glow) };

        // Set after both renderers were given the material, so a copy taken on assignment would
        // miss it.
        glow.EmissionColor = new Color(4.9f, 0f, 0f);

        Assert.All(renderers, r => Assert.Equal(4.9f, r.SharedMaterial!.EmissionColor.R));
    }

    [Fact]
    public void Setting_a_shared_material_drops_the_own_copy()
    {
        using var world = new World();
        var renderer = MakeRenderer(world, new Material(Color.Gray));
        // This read makes the copy that the assignment below must discard.
        var own = renderer.Material;
        var replacement = new Material(Color.Red);

        renderer.SharedMaterial = replacement;

        Assert.Same(replacement, renderer.SharedMaterial);
        Assert.NotSame(own, renderer.Material);
        Assert.NotSame(replacement, renderer.Material);
        // The fresh copy starts from the replacement's red, not from the gray of the dropped one.
        Assert.Equal(Color.Red, renderer.Material.Color);
    }

    private static MeshRenderer MakeRenderer(World world, Material material)
    {
        var renderer = world.Scenes.Active.CreateEntity("piece").AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Box();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
