using System.Reflection;

namespace Sectorfall.Platform.Rooms;

/// <summary>
/// One component method a remote call can run: its parameter types, whether it takes the whole argument list as one
/// object[], and an invoker that calls it without allocating.
/// </summary>
internal sealed class CallHandler
{
    private readonly MethodInvoker invoker;

    public CallHandler(MethodInfo method)
    {
        Method = method;
        ParameterTypes = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);
        TakesList = ParameterTypes is [var only] && only == typeof(object[]);
        invoker = MethodInvoker.Create(method);
    }

    public MethodInfo Method { get; }

    public Type[] ParameterTypes { get; }

    /// <summary>It has one object[] parameter, which receives all the arguments when no handler takes them one by one.</summary>
    public bool TakesList { get; }

    /// <summary>Whether the arguments fit the parameters one by one.</summary>
    public bool Takes(object[] args)
    {
        if (ParameterTypes.Length != args.Length)
        {
            return false;
        }

        for (var i = 0; i < args.Length; i++)
        {
            if (!ParameterTypes[i].IsInstanceOfType(args[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Runs the method: with the arguments one by one when they fit, else with a copy of the whole list (the list the
    /// room service passes is reused for the next call). Exceptions of the method come wrapped.
    /// </summary>
    public void Invoke(object component, object[] args)
    {
        if (Takes(args))
        {
            invoker.Invoke(component, new Span<object?>(args));
        }
        else
        {
            invoker.Invoke(component, args.Clone());
        }
    }
}
