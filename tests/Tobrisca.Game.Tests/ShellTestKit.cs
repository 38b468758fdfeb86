using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>Tests of the shell's static services (settings, pointer, log sink) run one at a time.</summary>
[CollectionDefinition("ShellStatics", DisableParallelization = true)]
public sealed class ShellStaticsCollection;

/// <summary>A headless host whose frames poll a scripted input into the pointer layer.</summary>
public sealed class ShellKit : IFrameHooks, IDisposable
{
    public const int Width = 1280, Height = 720;
    public HeadlessHost Host { get; } = new(Width, Height);
    public InputSystem Input { get; } = new();
    public ScriptedInput Script { get; } = new() { ScreenWidth = Width, ScreenHeight = Height };
    public Scene Scene => Host.Scene;

    public ShellKit(bool touch = false)
    {
        GameSettings.ResetForTests();
        TouchInput.ResetForTests();
        GameSettings.MobilePlatform = false;
        TouchInput.Input = Input;
        TouchInput.Time = Host.Scene.Time;
        TouchInput.ForceTouch = touch;
        Host.AddHooks(this);
    }

    public void BeforeFrame(Frame frame) => Input.Update(Script);

    /// <summary>Runs one frame whose input the edit describes (positions top left, y down).</summary>
    public void Step(Action<ScriptedInput.ScriptedFrame> edit, double seconds = 1.0 / 60.0)
    {
        Script.Then(edit);
        Host.ScriptFrameTimes(seconds);
        Host.RunFrame();
        // the pointer refreshes on its first read of a frame; the game reads it every frame, so do the tests
        _ = TouchInput.Pointer;
    }

    public void Idle(int frames = 1, double seconds = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Step(_ => { }, seconds);
    }

    public void Dispose()
    {
        GameSettings.ResetForTests();
        TouchInput.ResetForTests();
        Host.Dispose();
    }
}
