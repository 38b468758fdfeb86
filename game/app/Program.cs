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
        IDemoRunner? demo = null;
        if (args.Contains("-tobriscaDemo"))
        {
            // the runner is its own assembly: without it a demo run ends before any window opens
            demo = DemoAssembly.Load(DemoAssembly.Folder, out string error);
            if (demo is null)
            {
                Console.Error.WriteLine("Tobrisca: the demo runner cannot be started. " + error);
                return DemoAssembly.ExitNoRunner;
            }
        }
        EngineApp app;
        // the window library's F12 pictures go into the data folder (made here when it can be; the boot tells
        // the player when it cannot)
        string data = new DataFolder().Path;
        try { if (!args.Contains("-tobriscaDemo")) new DataFolder(data).Ensure(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { }
        // a folder that exists but cannot be entered would keep the window from opening: the pictures then go
        // nowhere and the boot tells the player about the folder in the window
        string capture = Enterable(data) ? data : Path.Combine(data, ".sin-acceso");
        try { app = EngineApp.Window(new RaylibWindowOptions(Title: "Tobrisca", CaptureFolder: capture)); }
        catch (Exception e)
        {
            Console.Error.WriteLine("Tobrisca: the game window could not be opened. " + e.Message);
            return 1;
        }
        using (app)
        {
            var boot = Start(app, args, demo: demo);
            app.Host.Run();
            return boot.ExitCode;
        }
    }

    private static bool Enterable(string folder)
    {
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            return false;
        }
    }

    /// <summary>Puts the bootstrap into the app's scene; it boots on the first frame.</summary>
    public static GameBootstrap Start(EngineApp app, string[] args, SettingsStore? store = null, IDemoRunner? demo = null) =>
        app.Scene.Create("Bootstrap").AddComponent(new GameBootstrap { App = app, Args = args, Store = store, DemoRunner = demo });
}
