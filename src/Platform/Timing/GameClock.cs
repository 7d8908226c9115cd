namespace WardPals.Platform.Timing;

/// <summary>Game time (scaled, held while paused) and real time, both advanced only by the frame loop.</summary>
public sealed class GameClock
{
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float RealDeltaTime { get; private set; }
    public long Frame { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Holds game time while an overlay (an ad) is up; real time goes on.</summary>
    public bool GameTimeHeld { get; set; }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        DeltaTime = GameTimeHeld ? 0f : realDelta * Math.Max(0f, TimeScale);
        GameTime += DeltaTime;
        Frame++;
    }
}
