namespace Sectorfall.Platform.Core;

/// <summary>A named recipe that builds an entity tree (a character, an effect, a pickup) each time it is instantiated.</summary>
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
