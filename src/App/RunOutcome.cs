namespace Sectorfall.App;

/// <summary>How a run ended, as the report names it.</summary>
public enum RunOutcome
{
    /// <summary>The run stopped after its --frames with the level still being played ("running").</summary>
    Running,

    /// <summary>The player or the system asked the game to quit: the window closed, Ctrl+C, SIGTERM ("quit").</summary>
    Quit,

    /// <summary>A reporting run's level was won: the frags reached the goal ("won").</summary>
    Won,

    /// <summary>A reporting run's player died ("died").</summary>
    Died,
}
