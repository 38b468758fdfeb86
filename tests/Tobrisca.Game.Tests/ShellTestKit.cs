using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>A headless host whose frames poll a scripted input into the pointer layer of a context of its own.</summary>
public sealed class ShellKit : IFrameHooks, IDisposable
{
    public const int Width = 1280, Height = 720;
    public HeadlessHost Host { get; } = new(Width, Height);
    public InputSystem Input { get; } = new();
    public ScriptedInput Script { get; } = new() { ScreenWidth = Width, ScreenHeight = Height };
    public Scene Scene => Host.Scene;
    public GameContext Game { get; }
    public TouchInput Pointer => Game.Pointer;
    public GameSettings Settings => Game.Settings;

    public ShellKit(bool touch = false)
    {
        Game = new GameContext(Host.Scene, input: Input);
        Settings.MobilePlatform = false;
        Pointer.MobilePlatform = false;
        Pointer.ForceTouch = touch;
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
        _ = Pointer.Pointer;
    }

    public void Idle(int frames = 1, double seconds = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Step(_ => { }, seconds);
    }

    public void Dispose() => Host.Dispose();
}
