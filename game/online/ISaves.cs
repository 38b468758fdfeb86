namespace Tobrisca.Game;

/// <summary>The save of the player's house, as the pieces that ask for one see it. The app's save file implements it.</summary>
public interface ISaves
{
    /// <summary>Writes the player's own house now; false when it could not be written.</summary>
    bool Save();
    /// <summary>True while the save cannot be written (the player has been told).</summary>
    bool Failing { get; }
    /// <summary>True while the save on disk is kept as it was (it could be neither read nor copied): nothing is written over it.</summary>
    bool Locked { get; }
    /// <summary>Copies the save aside before a fresh start.</summary>
    void CopyAsideForFreshStart();
}
