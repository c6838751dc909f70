/*
 * Uses reflection over the game assembly to hold three things together: methods prefixed RPC_,
 * their RemoteCall mark and the server's list of call names.
 */
using System.Reflection;
using Sectorfall.Platform.Rooms;

namespace Sectorfall.Game.Tests.Rooms;

public sealed class RemoteCallHandlerTests
{
    /// <summary>
    /// DeclaredOnly keeps a handler inherited by several types from being listed again for each.
    /// </summary>
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // An unmarked handler is never reached from another client: its calls are refused by the server and dropped here.
    [Fact]
    public void EveryRemoteCallHandlerOfTheGame_IsMarked_AndTheServerKnowsItsName()
    {
        var handlers = typeof(GameSetup).Assembly.GetTypes()
            .SelectMany(type => type.GetMethods(InstanceMethods))
            .Where(method => method.Name.StartsWith("RPC_", StringComparison.Ordinal))
            .ToList();

        Assert.NotEmpty(handlers);
        Assert.All(handlers, method => Assert.True(method.IsDefined(typeof(RemoteCallAttribute)), $"{method.DeclaringType!.Name}.{method.Name} is not marked as a remote call."));
        // Handlers on different types may share a name, hence Distinct; sorting both sides makes a
        // missing or surplus name fail, whatever the order.
        Assert.Equal(handlers.Select(m => m.Name).Distinct().Order(), GameSetup.ServerOptions.Limits.CallNames!.Order());
    }
}
