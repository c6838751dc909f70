using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// Runs a remote call on the components of a view's entity: a method marked <see cref="RemoteCallAttribute"/> and named
/// after the call whose parameters take the arguments, or one taking a single object[] that receives them all. Unmarked
/// methods are never reached. Methods are looked up once per type and name.
/// </summary>
internal static class CallHandlers
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type Type, string Name), CallHandler[]> Cache = new();

    /// <summary>Runs the call; logs when no component has a handler that takes these arguments.</summary>
    public static void Run(NetView view, string name, object[] args, Log log)
    {
        var handled = false;

        // A handler may add or remove components: the call goes to the components there were, copied into a pooled array.
        var list = view.Entity.Components;
        var count = list.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                components[i] = list[i];
            }

            for (var i = 0; i < count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed || Pick(component.GetType(), name, args) is not { } handler)
                {
                    continue;
                }

                handled = true;
                try
                {
                    handler.Invoke(component, args);
                }
                catch (TargetInvocationException exception) when (exception.InnerException is not null)
                {
                    log.Fault(exception.InnerException, $"{view.Entity.Path} {component.GetType().Name}.{name}");
                }
            }
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }

        if (!handled)
        {
            log.Warning($"Remote call {name} dropped: no remote-call handler of that name takes its arguments on '{view.Entity.Path}' (view {view.ViewId}).");
        }
    }

    private static CallHandler? Pick(Type type, string name, object[] args)
    {
        CallHandler? takesList = null;
        foreach (var handler in Cache.GetOrAdd((type, name), static key => Find(key.Type, key.Name)))
        {
            if (handler.Takes(args))
            {
                return handler;
            }

            if (handler.TakesList)
            {
                takesList = handler;
            }
        }

        return takesList;
    }

    private static CallHandler[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            found.AddRange(t.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && m.IsDefined(typeof(RemoteCallAttribute), inherit: true) && !m.ContainsGenericParameters && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())));
        }

        return found.ConvertAll(m => new CallHandler(m)).ToArray();
    }
}
