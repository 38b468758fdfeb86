using System.Globalization;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// F12 takes a picture of the window. The window library writes it as "screenshotNNN.png" into the data folder
/// (its window was opened from there, see <see cref="RaylibWindowOptions.CaptureFolder"/>), numbering from 0 on
/// every run; this view gives each new picture a dated name so the next run does not overwrite it, and tells
/// the player where it went.
/// </summary>
public sealed class ScreenshotKey : GameView
{
    /// <summary>Frames to look for the picture after the key: it is written at the end of the key's frame.</summary>
    public const int WaitFrames = 30;

    private int waiting;

    protected override void OnFrame()
    {
        if (Game.App?.Input is { } input && input.GetKeyDown(Key.F12)) waiting = WaitFrames;
        if (waiting <= 0) return;
        waiting--;
        string[] shots;
        try { shots = Directory.GetFiles(Game.Data.Path, "screenshot*.png"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (string shot in shots.Order(StringComparer.Ordinal))
        {
            string? kept = Keep(shot);
            if (kept is null) continue;
            Game.Toasts.Toast("Captura guardada en " + kept);
            waiting = 0;
        }
    }

    private string? Keep(string shot)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            string name = "captura-" + stamp + (n > 1 ? "-" + n.ToString(CultureInfo.InvariantCulture) : "") + ".png";
            string to = Path.Combine(Game.Data.Path, name);
            if (File.Exists(to)) continue;
            try
            {
                File.Move(shot, to);
                return to;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Game.Log.Warn("Tobrisca: the screenshot could not be renamed. " + e.Message);
                return null;
            }
        }
        return null;
    }
}
