using System.CommandLine;
using System.CommandLine.Invocation;
using Sectorfall.Game;

namespace Sectorfall.App;

/// <summary>--version: the game's version, and beside it the game version the room protocol speaks.</summary>
internal sealed class VersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(GameRelease.VersionLine);
        return 0;
    }
}
