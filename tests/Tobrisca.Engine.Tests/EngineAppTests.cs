/*
 * Runs a headless EngineApp with a component that logs every OnGui call, to pin down which GUI
 * events a frame delivers and in what order. Scripted input feeds RunFrame, the app raises the
 * events, and Recorder keeps their types and counts button clicks. Both tests clear Seen between
 * frames, so an assertion covers only the frames run since.
 */
namespace Tobrisca.Engine.Tests;

public class EngineAppTests
{
    sealed class Recorder : Component
    {
        public readonly List<EventType> Seen = [];
        public int Clicks;
        protected internal override void OnGui()
        {
            var gui = GuiSystem.Current!;
            Seen.Add(gui.Event.Type);
            if (gui.Button(new GuiRect(0, 0, 100, 40), "ok")) Clicks++;
            if (gui.IsRepaint) gui.DrawRect(new GuiRect(200, 200, 10, 10), Rgba.Black);
        }
    }

    [Fact]
    public void OnGuiRunsOncePerEventWithLayoutClickAndRepaintInOrder()
    {
        // Each step feeds one frame. The idle one comes first, so the first frame shows a bare
        // Layout and Repaint; press and release then fall in separate frames, both at (20, 20),
        // inside the 100 × 40 button.
        var input = new ScriptedInput()
            .Idle()
            .Then(f => f.MoveMouse(20, 20).Press())
            .Then(f => f.Release());
        using var app = EngineApp.Headless(640, 360, input);
        var rec = app.Scene.Create("ui").AddComponent<Recorder>();

        app.Host.RunFrame(); // created this frame: first GUI pass
        Assert.Equal([EventType.Layout, EventType.Repaint], rec.Seen);

        rec.Seen.Clear();
        app.Host.RunFrame();
        Assert.Equal([EventType.Layout, EventType.MouseDown, EventType.Repaint], rec.Seen);
        rec.Seen.Clear();
        app.Host.RunFrame();
        Assert.Equal([EventType.Layout, EventType.MouseUp, EventType.Repaint], rec.Seen);
        Assert.Equal(1, rec.Clicks);

        // the recorded GUI is the last repaint's, in the host's screen size
        Assert.Contains(app.LastGui.Of(DrawCommandKind.Rect), r => r.Rect == new GuiRect(200, 200, 10, 10));
        Assert.Equal(640, app.Input.ScreenWidth);
    }

    [Fact]
    public void DisabledComponentsGetNoGuiAndAssetLoadsFinishInTheLoop()
    {
        using var app = EngineApp.Headless();
        var rec = app.Scene.Create("ui").AddComponent<Recorder>();
        app.Host.RunFrame();
        rec.Enabled = false;
        rec.Seen.Clear();
        // Nothing exists at this path, so the request has to end by failing, and IsDone must still
        // turn true within two frames.
        var request = app.Assets.LoadAsync<string>("no/such/asset");
        app.Host.RunFrames(2);
        Assert.Empty(rec.Seen);
        Assert.True(request.IsDone);
    }
}
