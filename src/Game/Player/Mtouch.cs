using System.Numerics;

namespace Sectorfall.Game.Player;

/// <summary>One finger tracked on a touch pad or the centre strip. Positions are screen pixels from the bottom left, Y up.</summary>
public sealed class Mtouch
{
    /// <summary>Finger id of the touch that owns this pad; -1 while it is free.</summary>
    public int fID = -1;

    /// <summary>Where the touch started; the look pad and the centre strip move it along, so it holds the last position.</summary>
    public Vector2 begin;

    public Vector2 end;

    /// <summary>Left pad: thumb offset from <see cref="begin"/>; look pad and centre strip: movement since the last frame.</summary>
    public Vector2 delta;

    /// <summary>Real seconds since start-up when the touch began.</summary>
    public float tStamp;

    /// <summary>Real seconds since start-up when the last touch on this pad ended.</summary>
    public float lastEnded;

    public bool swipeUp;

    public bool swipeDown;
}
