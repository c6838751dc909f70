namespace Sectorfall.Platform.Core;

/// <summary>
/// A named recipe that builds an entity tree (a character, an effect, a pickup) each time it is instantiated. The
/// instances of a <see cref="Reusable"/> template that <see cref="World.Release"/> takes out of play are put aside and
/// handed out again by the next instantiation of it in the same scene, instead of a new tree.
/// </summary>
public sealed class Template
{
    private readonly Func<World, Entity> build;

    public Template(string name, Func<World, Entity> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Instances may live again: a released one is put aside whole (out of its scene, its routines and delayed calls
    /// stopped) and comes back as if new, placed anew, enabled and started again, its <see cref="IReusable"/>
    /// components reset. Only for trees that nothing changes but what those components reset.
    /// </summary>
    public bool Reusable { get; init; }

    /// <summary>Builds a fresh tree outside any scene; it comes to life when added to one.</summary>
    public Entity Build(World world)
    {
        var root = build(world);
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"Template '{Name}' must build a new entity tree, not one already in a scene.");
        }

        return root;
    }

    public override string ToString() => Name;
}
