/*
 * Files each template under its own name; both ways of registering end in the same insertion,
 * which refuses a name already held.
 */
using System.Diagnostics.CodeAnalysis;

namespace Sectorfall.Platform.Core;

/// <summary>The World's templates by name.</summary>
public sealed class TemplateRegistry
{
    /// <summary>
    /// Ordinal keys are case-sensitive, so "Crate" and "crate" can both be registered.
    /// </summary>
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => templates.Keys;

    public Template Register(Template template)
    {
        // When the name is taken, the earlier template stays and nothing changes.
        if (!templates.TryAdd(template.Name, template))
        {
            throw new InvalidOperationException($"A template named '{template.Name}' is registered already.");
        }

        return template;
    }

    public Template Register(string name, Func<World, Entity> build) => Register(new Template(name, build));

    public bool Contains(string name) => templates.ContainsKey(name);

    public bool TryGet(string name, [MaybeNullWhen(false)] out Template template) => templates.TryGetValue(name, out template);
}
