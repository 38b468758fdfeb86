using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>Replacing the player's house: one from the account, a new game, a fresh start. The app's house loader implements it.</summary>
public interface IHouseLoading
{
    /// <summary>True when the live house came from the save, the account or a fresh start.</summary>
    bool HouseLoaded { get; }
    /// <summary>Makes the state the live house, catches up its time away and saves it.</summary>
    void LoadHouse(GameState state);
    /// <summary>Replaces the live state with a new game; saves nothing.</summary>
    void NewGame();
    /// <summary>Backs up the save and starts a new game with the tutorial.</summary>
    void StartFresh();
}
