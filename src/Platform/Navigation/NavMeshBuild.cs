namespace Sectorfall.Platform.Navigation;

/// <summary>
/// A walkable area being built off the main thread (<see cref="NavigationSystem.BuildInBackground"/>). Poll
/// <see cref="IsDone"/> from the main thread, then read <see cref="Mesh"/> or <see cref="Failure"/>. A build made while
/// <see cref="NavigationSystem.AwaitBuilds"/> is set waits for its end at the first poll instead.
/// </summary>
public sealed class NavMeshBuild
{
    private readonly Task<NavMesh> task;
    private readonly bool awaited;

    internal NavMeshBuild(Func<NavMesh> build, bool awaited = false)
    {
        this.awaited = awaited;
        // The one place the engine starts work on the thread pool: the build reads only the geometry handed to it.
#pragma warning disable RS0030
        task = Task.Run(build);
#pragma warning restore RS0030
    }

    /// <summary>True once the build is over; an awaited build blocks the caller until then.</summary>
    public bool IsDone => awaited ? Wait(Timeout.InfiniteTimeSpan) : task.IsCompleted;

    /// <summary>The walkable area once built; null while building and after a failure.</summary>
    public NavMesh? Mesh => task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>Why the build failed, once it has; null while building and after a success.</summary>
    public string? Failure => task.IsFaulted ? task.Exception.GetBaseException().Message : null;

    /// <summary>Blocks the calling thread until the build is done or <paramref name="timeout"/> has passed (tests, benchmarks); true when done.</summary>
    public bool Wait(TimeSpan timeout) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne(timeout);
}
