namespace Tobrisca.Engine;

/// <summary>Frame time. The host advances it once per frame; in fixed-step mode every frame lasts exactly FixedStep.</summary>
public sealed class EngineTime
{
    /// <summary>Longest frame the scaled clock accepts, so a stall (a breakpoint, a dragged window) is not a jump.</summary>
    public float MaxDelta { get; set; } = 0.25f;
    public float TimeScale { get; set; } = 1f;

    /// <summary>When set, each frame advances this many seconds whatever the wall clock says (the demo runner uses 1/30).</summary>
    public float? FixedStep { get; set; }

    public long FrameCount { get; private set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since start (frame-stepped).</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Real seconds since the host started, read from the wall clock (or the script, headless).</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>Advances one frame by the measured real seconds (ignored in fixed-step mode).</summary>
    public void Advance(double realSeconds)
    {
        float dt = FixedStep ?? (float)Math.Clamp(realSeconds, 0, MaxDelta);
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * Math.Max(0f, TimeScale);
        UnscaledTime += dt;
        Time += DeltaTime;
    }
}
