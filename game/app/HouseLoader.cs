using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>
/// Replacing the player's own house: with a loaded one (the account's), with a new game, or with a fresh start
/// that sets the old save aside. The backend stays; only its state is replaced.
/// </summary>
public sealed class HouseLoader : IHouseLoading
{
    private readonly GameContext game;
    private readonly LocalBackend backend;
    private readonly IRandom rng;

    internal HouseLoader(GameContext game, LocalBackend backend, IRandom rng, bool loaded)
    {
        this.game = game;
        this.backend = backend;
        this.rng = rng;
        HouseLoaded = loaded;
    }

    /// <summary>True when the live house came from the save, the account or a fresh start (the intro then skips the tutorial).</summary>
    public bool HouseLoaded { get; private set; }

    /// <summary>
    /// Makes the state the live house, catches up its time away and saves it. The save it replaces is copied aside
    /// first and the player told where; when it cannot be copied nothing is saved this run.
    /// </summary>
    public void LoadHouse(GameState state)
    {
        game.Visits.ReturnHome();
        var told = new List<string>();
        if (game.SaveFile.KeepBeforeReplacing("antes-de-la-cuenta-", told) is { } copy)
            told.Add("Tu casa de este PC se guardó en " + copy + ".");
        backend.ReplaceState(state);
        HouseLoaded = true;
        var lines = new List<string>();
        if (backend.CatchUp(SaveFile.NowUnix(), lines) is { } notice) game.Clock.ShowAway(notice, lines);
        Shown();
        game.Saves.Save();
        foreach (var line in told) game.Notices.Post(line);
    }

    /// <summary>Replaces the live state with a new game; saves nothing.</summary>
    public void NewGame()
    {
        backend.ReplaceState(LocalBackend.NewGame(backend.Rules, rng));
        Shown();
    }

    /// <summary>Backs up the save and starts a new game with the tutorial.</summary>
    public void StartFresh()
    {
        game.Saves.CopyAsideForFreshStart();
        NewGame();
        HouseLoaded = true;
        if (!game.Demo)
        {
            game.Tutorial.Begin();
            game.Saves.Save();
        }
    }

    // A replaced house starts unselected, rebuilt and framed.
    private void Shown()
    {
        game.Interaction.ClearSelection();
        game.House.ForceRebuild();
        game.Interaction.FocusHouse();
    }
}
