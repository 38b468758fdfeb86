using System.Numerics;

namespace Tobrisca.Game;

/// <summary>
/// What demo mode's scenes may do to the views beyond what a player can: the scripted pointer and tilt of the pack
/// opening, a hand-held album page, a board refresh on the street, the tutorial running in demo mode, the online
/// client let out. The game hands it to the runner (<see cref="IDemoRunner"/>) so the scenes never hold the views'
/// own demo switches.
/// </summary>
public interface IDemoDriver
{
    /// <summary>The pack's tilt the pointer would give, or null for the pointer's own.</summary>
    Vector2? PackTilt { get; set; }
    /// <summary>The pointer the pack opening reads instead of the player's, or null for the player's.</summary>
    Vector2? PackPointer { get; set; }
    /// <summary>The ends of the pack's cut line on the screen.</summary>
    (Vector2 a, Vector2 b) PackCutLine { get; }

    /// <summary>Holds a page of the 3D album turned forward by hand at a point (0 to 1); none without the album.</summary>
    void AlbumScrub(float at);
    /// <summary>Lets the held page go, to fall whichever way it is nearer.</summary>
    void AlbumRelease();

    /// <summary>One more refresh of the street's board, so a visitor comes.</summary>
    void StreetBoard();
    /// <summary>The street visitor's phase, -1 without one.</summary>
    int StreetVisitorPhase { get; }

    /// <summary>The tutorial runs in demo mode too while this holds.</summary>
    bool TutorialRun { get; set; }

    /// <summary>The online client talks to its server in demo mode too while this holds.</summary>
    bool Online { get; set; }
}
