using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// What the start-up has to tell the player (a damaged, repaired or reset save, saving off, an expired session):
/// held until the house is on screen with no menu over it, then shown one toast at a time, each for its full
/// time, and written to the house's news feed so it can be read again. Once the house has been shown and the
/// held ones are out, a notice is a plain toast.
/// </summary>
public sealed class StartupNotices : GameView
{
    private readonly Queue<(string text, string? icon)> waiting = new();
    private double nextAt;

    /// <summary>True once the house has been shown with no menu over it.</summary>
    public bool HouseShown { get; private set; }

    /// <summary>Notices not yet shown, oldest first.</summary>
    public IEnumerable<string> Waiting => waiting.Select(w => w.text);

    /// <summary>Tells the player; held while the start-up still covers the house.</summary>
    public void Post(string? text, string? icon = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        // a demo run's stills show each toast where its scene asked for it
        if (Game.Demo || (waiting.Count == 0 && (HouseShown || OnScreen))) Game.Hud.Toast(text, icon);
        else waiting.Enqueue((text, icon));
    }

    private bool OnScreen => Game.Ready && Game.Hud is { MenuOpen: false };

    protected override void OnFrame()
    {
        if (!OnScreen) return;
        HouseShown = true;
        if (waiting.Count == 0 || Game.Hud.Now < nextAt) return;
        var (text, icon) = waiting.Dequeue();
        Show(text, icon);
    }

    private void Show(string text, string? icon)
    {
        Game.Hud.Toast(text, icon);
        nextAt = Game.Hud.Now + ToastStack.Seconds;
        // a friend's house on screen is not the player's: the line goes to the player's own feed
        var home = Game.Visits?.VisitingFriend != null ? Game.Visits.Home : Game.HasBackend ? Game.State : null;
        if (home != null) Friends.Log(home, text, null);
    }
}
