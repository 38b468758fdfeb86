using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The demo runner. Placeholder harness: with "-captureDir" it captures one frame after boot into
/// "boot.png" there and quits; without it the demo house just runs.
/// </summary>
public sealed class DemoDirector : Component
{
    public GameBootstrap? game;
    private string? captureDir;
    private int frames;
    private CaptureRequest? capture;

    public void Init(GameBootstrap bootstrap, string[] args)
    {
        game = bootstrap;
        captureDir = GameBootstrap.SwitchValue(args, "-captureDir");
        if (captureDir != null) Directory.CreateDirectory(captureDir);
    }

    protected override void OnFrame()
    {
        if (captureDir == null || game?.App is not { } app) return;
        frames++;
        if (capture == null && frames == 3) capture = app.Host.CaptureScreen(Path.Combine(captureDir, "boot.png"));
        else if (capture is { Done: true })
        {
            if (!capture.Ok) EngineLog.Warn("Tobrisca: demo capture failed: " + capture.Error);
            app.Host.Quit();
            captureDir = null;
        }
    }
}
