using Sectorfall.Game.GameData;
using Sectorfall.Game.Rooms;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The menu's loading screen. While a level loads it shows what is loading; an online start runs here, and when it
/// stops (the server cannot be reached, the room cannot be created or joined, the connection goes) the screen says
/// what failed in plain words and offers Retry and Back instead of staying up for ever. It also shows why the last
/// level's server connection was lost, when the menu comes back for that reason. The fields are set by the builder.
/// </summary>
public sealed class LaunchProgress : Component, IFrameUpdate
{
    public Entity? loadingPanel;
    public Text? loadingText;

    /// <summary>Cancels an online start while it waits for the server.</summary>
    public Entity? cancelButton;

    public Entity? failurePanel;
    public Text? failureText;

    private OnlineLaunch? launch;
    private Func<OnlineLaunch>? makeLaunch;
    private string what = "";

    /// <summary>The online start running now, if any.</summary>
    public OnlineLaunch? Launch => launch;

    /// <summary>True while the failure message is shown.</summary>
    public bool ShowsFailure => failurePanel?.ActiveSelf == true && Entity.ActiveSelf;

    public void ShowLoading(string text)
    {
        Entity.SetActive(true);
        failurePanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        cancelButton?.SetActive(false);
        if (loadingText is not null)
        {
            loadingText.Value = text;
        }
    }

    /// <summary>
    /// Starts an online start made by <paramref name="make"/> (again on Retry), showing <paramref name="text"/>
    /// meanwhile; <paramref name="first"/>, when given, runs in place of the first one made (a join going on).
    /// </summary>
    public void Begin(string text, Func<OnlineLaunch> make, OnlineLaunch? first = null)
    {
        Drop();
        what = text;
        makeLaunch = make;
        var next = first ?? make();
        ShowLoading(text + " on " + (next.Server ?? StoredKeys.DefaultRoomServer));
        cancelButton?.SetActive(true);
        launch = Entity.AddComponent(next);
    }

    /// <summary>Shows that an online start made by <paramref name="make"/> failed for <paramref name="reason"/>, Retry starting it again.</summary>
    public void Failed(string text, Func<OnlineLaunch> make, string reason)
    {
        Drop();
        what = text;
        makeLaunch = make;
        ShowFailure(FailureLine(reason));
    }

    /// <summary>Tries the failed online start once more.</summary>
    public void Retry()
    {
        if (makeLaunch is { } make)
        {
            Begin(what, make);
        }
    }

    /// <summary>Gives up the online start and goes back to the menu, leaving the room server.</summary>
    public void Back()
    {
        Drop();
        makeLaunch = null;
        World.Get<RoomService>().Disconnect();
        Entity.SetActive(false);
    }

    /// <summary>Shows a failure in plain words with Retry (when there is something to retry) and Back.</summary>
    public void ShowFailure(string text)
    {
        Entity.SetActive(true);
        loadingPanel?.SetActive(false);
        failurePanel?.SetActive(true);
        if (failureText is not null)
        {
            failureText.Value = text;
        }
    }

    public void OnFrame()
    {
        if (launch?.Failure is { } reason)
        {
            Drop();
            World.Get<RoomService>().ForgetLostReason();
            ShowFailure(FailureLine(reason));
        }
    }

    private string FailureLine(string reason) => $"{what} failed: {reason.TrimEnd('.')}.";

    /// <summary>Tells, once, why the last level's server connection was lost, when that brought the menu back.</summary>
    public void ShowLostConnection()
    {
        var rooms = World.Get<RoomService>();
        if (rooms.LostReason is { } lost)
        {
            rooms.ForgetLostReason();
            ShowFailure($"The connection to the room server was lost: {lost.TrimEnd('.')}.");
        }
    }

    private void Drop()
    {
        if (launch is not null)
        {
            World.Destroy(launch);
            launch = null;
        }
    }
}
