using Tobrisca.Engine;

namespace Tobrisca.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!RaylibHost.DisplayAvailable)
        {
            Console.Error.WriteLine("Tobrisca: no display to open the game window on (DISPLAY is not set).");
            return 1;
        }
        EngineApp app;
        // the window library's F12 pictures go into the data folder (made here when it can be; the boot tells
        // the player when it cannot)
        string data = new DataFolder().Path;
        try { if (!args.Contains("-tobriscaDemo")) new DataFolder(data).Ensure(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { }
        try { app = EngineApp.Window(new RaylibWindowOptions(Title: "Tobrisca", CaptureFolder: data)); }
        catch (Exception e)
        {
            Console.Error.WriteLine("Tobrisca: the game window could not be opened. " + e.Message);
            return 1;
        }
        using (app)
        {
            var boot = Start(app, args);
            app.Host.Run();
            return boot.ExitCode;
        }
    }

    /// <summary>Puts the bootstrap into the app's scene; it boots on the first frame.</summary>
    public static GameBootstrap Start(EngineApp app, string[] args, SettingsStore? store = null) =>
        app.Scene.Create("Bootstrap").AddComponent(new GameBootstrap { App = app, Args = args, Store = store });
}
