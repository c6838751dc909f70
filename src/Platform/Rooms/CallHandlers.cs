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

    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo[]> Cache = new();

    /// <summary>Runs the call; logs when no component has a handler that takes these arguments.</summary>
    public static void Run(NetView view, string name, object[] args, Log log)
    {
        var handled = false;
        foreach (var component in view.Entity.Components.ToArray())
        {
            if (component.IsDestroyed || Pick(component.GetType(), name, args) is not { } method)
            {
                continue;
            }

            handled = true;
            var parameters = method.GetParameters();
            var passed = parameters.Length == args.Length && Takes(parameters, args) ? args : [args];
            try
            {
                method.Invoke(component, passed);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is not null)
            {
                log.Fault(exception.InnerException, $"{view.Entity.Path} {component.GetType().Name}.{name}");
            }
        }

        if (!handled)
        {
            log.Warning($"Remote call {name} dropped: no remote-call handler of that name takes its arguments on '{view.Entity.Path}' (view {view.ViewId}).");
        }
    }

    private static MethodInfo? Pick(Type type, string name, object[] args)
    {
        MethodInfo? takesList = null;
        foreach (var method in Cache.GetOrAdd((type, name), static key => Find(key.Type, key.Name)))
        {
            var parameters = method.GetParameters();
            if (parameters.Length == args.Length && Takes(parameters, args))
            {
                return method;
            }

            if (parameters.Length == 1 && parameters[0].ParameterType == typeof(object[]))
            {
                takesList = method;
            }
        }

        return takesList;
    }

    private static bool Takes(ParameterInfo[] parameters, object[] args)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!parameters[i].ParameterType.IsInstanceOfType(args[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static MethodInfo[] Find(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            found.AddRange(t.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == name && m.IsDefined(typeof(RemoteCallAttribute), inherit: true) && !m.ContainsGenericParameters && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())));
        }

        return found.ToArray();
    }
}
