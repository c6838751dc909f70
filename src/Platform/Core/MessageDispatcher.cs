/*
 * Calls methods by name through reflection on one entity's components, on its active subtree as
 * well, or on it and its ancestors. Every route ends in SendToEntity, which asks Pick for a method
 * on each component and returns how many had one; the sum decides whether a warning is logged. A
 * receiver's exception goes to the log of its entity's scene and does not stop delivery to the
 * rest.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sectorfall.Platform.Core;

/// <summary>
/// Delivers entity messages: calls the method of a given name on every component that has one, with the message's
/// argument when the method takes one. Methods are looked up once per component type and name.
/// </summary>
internal static class MessageDispatcher
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// An empty array is cached too, so a type without the method is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo[]> Receivers = new();

    public static void Send(Entity target, string methodName, object? argument, bool requireReceiver, bool includeChildren)
    {
        var received = includeChildren ? SendToTree(target, methodName, argument) : SendToEntity(target, methodName, argument);
        Report(target, methodName, received, requireReceiver);
    }

    public static void SendUpwards(Entity target, string methodName, object? argument, bool requireReceiver)
    {
        var received = 0;
        for (var entity = target; entity is not null; entity = entity.Parent)
        {
            received += SendToEntity(entity, methodName, argument);
        }

        Report(target, methodName, received, requireReceiver);
    }

    private static void Report(Entity target, string methodName, int received, bool requireReceiver)
    {
        if (received == 0 && requireReceiver && target.Scene is { } scene)
        {
            scene.World.Log.Warning($"Message {methodName} has no receiver on '{target.Path}'.");
        }
    }

    /// <summary>
    /// The starting entity is not checked for being active. An inactive child is passed over with
    /// its whole subtree.
    /// </summary>
    private static int SendToTree(Entity entity, string methodName, object? argument)
    {
        var received = SendToEntity(entity, methodName, argument);
        foreach (var child in entity.ChildList.ToArray())
        {
            if (child.ActiveInHierarchy)
            {
                received += SendToTree(child, methodName, argument);
            }
        }

        return received;
    }

    private static int SendToEntity(Entity entity, string methodName, object? argument)
    {
        var received = 0;
        foreach (var component in entity.ComponentList.ToArray())
        {
            // Tested on each turn, since an earlier receiver may have destroyed this component
            // after the list was copied.
            if (component.IsDestroyed || Pick(component.GetType(), methodName, argument) is not { } method)
            {
                continue;
            }

            // Counted before the call, so a receiver that throws still prevents the
            // missing-receiver warning.
            received++;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException exception) when (exception.InnerException is not null)
            {
                Report(component, methodName, exception.InnerException);
            }
            catch (ArgumentException exception)
            {
                Report(component, methodName, exception);
            }
        }

        return received;
    }

    private static void Report(Component component, string methodName, Exception exception)
    {
        if (component.Entity.Scene is { } scene)
        {
            scene.World.Log.Fault(exception, component.Where(methodName));
        }
    }

    /// <summary>A one-parameter method that takes the argument, else a method without parameters.</summary>
    private static MethodInfo? Pick(Type type, string methodName, object? argument)
    {
        var candidates = Receivers.GetOrAdd((type, methodName), static key => FindCandidates(key.Type, key.Name));
        MethodInfo? withoutParameters = null;
        foreach (var method in candidates)
        {
            // Nothing is converted: a boxed int 5 fits an int or object parameter but not a long,
            // and then the parameterless method is used if there is one. A null argument leads
            // there too.
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                withoutParameters = method;
            }
            else if (argument is not null && parameters[0].ParameterType.IsInstanceOfType(argument))
            {
                return method;
            }
        }

        return withoutParameters;
    }

    /// <summary>
    /// Walks from the component's own type towards object, so Pick meets the most derived methods
    /// first.
    /// </summary>
    private static MethodInfo[] FindCandidates(Type type, string methodName)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Each level is asked for its own methods because GetMethods on a derived type leaves
            // out private methods of its base classes.
            foreach (var method in t.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly))
            {
                // An override shares its base definition with the method it overrides, so only the
                // override is listed. Open generic methods cannot be invoked.
                if (method.Name == methodName && method.GetParameters().Length <= 1 && !method.ContainsGenericParameters
                    && !found.Exists(m => m.GetBaseDefinition() == method.GetBaseDefinition()))
                {
                    found.Add(method);
                }
            }
        }

        return found.ToArray();
    }
}
