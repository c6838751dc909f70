using System.Reflection;

namespace Sectorfall.Platform.Rooms;

/// <summary>The names of the remote calls a game has: its methods marked <see cref="RemoteCallAttribute"/>.</summary>
public static class RemoteCallNames
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every name of a method marked as a remote call in the assembly's types.</summary>
    public static IReadOnlySet<string> In(Assembly assembly) =>
        assembly.GetTypes()
            .SelectMany(type => type.GetMethods(InstanceMethods))
            .Where(method => method.IsDefined(typeof(RemoteCallAttribute), inherit: true))
            .Select(method => method.Name)
            .ToHashSet(StringComparer.Ordinal);
}
