using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>A splash clip: a few seconds of moving picture of a size, painted moment by moment into a texture.</summary>
public abstract class SplashClip
{
    public string Name { get; init; } = "";
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Seconds from the first picture to the end.</summary>
    public double Length { get; init; } = 2.5;

    /// <summary>Paints the moment t (seconds from the start) into the target, which has the size the player chose.</summary>
    public abstract void Paint(GuiTexture target, double t);
}

/// <summary>What the intro needs of a player: a clip into a texture, prepared, played, ended or failed, on a clock.</summary>
public interface ISplashPlayer
{
    SplashClip? Clip { get; set; }
    GuiTexture? Target { get; set; }
    /// <summary>Clocked by game time (demo runs, so captures stay in step) instead of unscaled time.</summary>
    bool OnGameTime { get; set; }
    bool IsPrepared { get; }
    event Action<ISplashPlayer>? Prepared;
    event Action<ISplashPlayer>? EndReached;
    event Action<ISplashPlayer, string>? ErrorReceived;
    /// <summary>Asks for the clip to be made ready in its target; <see cref="Prepared"/> tells when it is.</summary>
    void Prepare();
    void Play();
    void Stop();
}

/// <summary>
/// The player of the clips painted in code: prepared on the frame after it is asked (the first picture painted),
/// then painted at most 30 times a second of its clock while it plays, and ended after the clip's length. A clip
/// that throws while painting reports an error.
/// </summary>
public sealed class SplashPlayer : Component, ISplashPlayer
{
    enum State { Idle, Preparing, Ready, Playing, Ended }

    const double PaintStep = 1.0 / 30;
    State state;
    double clock, painted;

    public SplashClip? Clip { get; set; }
    public GuiTexture? Target { get; set; }
    public bool OnGameTime { get; set; }
    public bool IsPrepared => state is State.Ready or State.Playing or State.Ended;
    /// <summary>Seconds played of the current clip.</summary>
    public double Clock => clock;

    public event Action<ISplashPlayer>? Prepared;
    public event Action<ISplashPlayer>? EndReached;
    public event Action<ISplashPlayer, string>? ErrorReceived;

    public void Prepare()
    {
        state = State.Preparing;
        clock = 0;
        painted = double.NegativeInfinity;
    }

    public void Play()
    {
        if (state == State.Ready) state = State.Playing;
    }

    public void Stop() => state = State.Idle;

    protected override void OnFrame()
    {
        switch (state)
        {
            case State.Preparing:
                if (!Paint()) return;
                state = State.Ready;
                Prepared?.Invoke(this);
                break;
            case State.Playing:
                clock += OnGameTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
                if (Clip is { } c && clock >= c.Length)
                {
                    state = State.Ended;
                    EndReached?.Invoke(this);
                    return;
                }
                if (clock - painted >= PaintStep) Paint();
                break;
        }
    }

    bool Paint()
    {
        if (Clip is not { } c || Target is not { } t)
        {
            Fail("nothing to play");
            return false;
        }
        try
        {
            c.Paint(t, clock);
            t.Apply();
            painted = clock;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e.Message);
            return false;
        }
    }

    void Fail(string why)
    {
        state = State.Idle;
        ErrorReceived?.Invoke(this, why);
    }
}
