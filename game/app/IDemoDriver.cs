using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// What demo mode's scenes may do to the views beyond what a player can: the scripted pointers, windows and tabs
/// opened straight away, the house lit at a fixed hour, cats sent and placed, the pack opening's tilt, a hand-held
/// album page, a board refresh on the street, the tutorial running in demo mode, the online client let out. The game
/// hands it to the runner (<see cref="IDemoRunner"/>), so the scenes never reach into the views for these.
/// </summary>
public interface IDemoDriver
{
    // ---- the set pieces and the online client ----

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

    // ---- the interface ----

    /// <summary>The hud's simulated pointer on the canvas, or null for the player's.</summary>
    void Mouse(Vector2? canvas);
    /// <summary>The centre of a named control drawn last frame, none outside demo mode.</summary>
    Vector2? Anchor(string key);
    /// <summary>A hot-bar icon drawn as carried at that point; none with a null key.</summary>
    void Carry(string? key, Vector2 at);
    /// <summary>The centre of the hot-bar slot of a key.</summary>
    Vector2 SlotCentre(string? key);
    void ClearToasts();
    /// <summary>A touch scroll of the panel under the pointer.</summary>
    void TouchScroll(Vector2 delta);
    /// <summary>The dock and the food bar opened or shut at once.</summary>
    void Dock(bool open);
    void FoodBar(bool open);
    /// <summary>No menu screen, at once.</summary>
    void CloseScreen();
    /// <summary>The menu closed as its close button does.</summary>
    void CloseMenu();
    void MenuBack();
    /// <summary>The start splash now shown.</summary>
    int SplashIndex { get; }
    void OptionsTab(int tab);
    /// <summary>The action waiting for a key, or none.</summary>
    void Rebind(GameAction? action);
    void Bind(GameAction action, Key key);
    void AccountForm(string user, string pin, bool register);
    void AgeDate(string day, string month, string year);
    void DecorCategory(string kind, string? room);
    void DecorSurface(int tab);
    void StationTier(int tier);
    void StationUpgradeTab(int tab);
    void Shop(int tab);
    void DecorRoom(string? room);
    void MarketPurchase(Listing listing, int units);
    void Market(int tab, string? item = null, int qty = 1, int price = 0);
    /// <summary>The windows on a tab, filter, room, level or page, as a player's clicks would leave them.</summary>
    void Bag(int filter, string? item);
    /// <summary>One step of the cooking window's dish.</summary>
    void Cook();
    void Expedition(int level, string[]? gear);
    void Book(int rarity, string? search, string? card, string? copy);
    /// <summary>A guide page shown, or none with an empty id.</summary>
    void Guide(string id, int page);
    /// <summary>How long the guide now shown speaks, in seconds.</summary>
    float GuideDuration();

    // ---- the house and its pointer ----

    /// <summary>The house reads the simulated pointer at HousePoint instead of the player's.</summary>
    bool HousePointer { get; set; }
    Vector3 HousePoint { get; set; }
    /// <summary>The action bubble over an item, or none.</summary>
    void Bubble(string? itemId);
    void Glow(string? itemId);
    /// <summary>The hour the house is lit at, -1 for the clock's.</summary>
    float Hour { get; set; }
    bool HidePointLights { get; set; }

    // ---- the cats ----

    /// <summary>The cats left undrawn while this holds.</summary>
    bool HideCats { get; set; }
    /// <summary>The one cat drawn, or null for all.</summary>
    string? Solo { get; set; }
    /// <summary>The chance that a door swinging open knocks over a cat behind it (0.75 unless a scene changes it).</summary>
    float KnockChance { get; set; }
    /// <summary>Scripted moments of the cats; each does nothing in a game without the cat crowd.</summary>
    void FightSoon();
    void Fight(string catA, string catB);
    void LiftAt(int column, int level);
    void Potty(string? catId, string? boxId);
    void Nap(string? catId);
    /// <summary>A cat sent walking to a room; false when it cannot go.</summary>
    bool Travel(string? catId, string? roomId);
    void Place(string? catId, string? roomId, Vector3 at, float seconds);
    void MealBreak(string? catId, string kind);
    void LookAtCamera(string? catId, float seconds);
    void Care(string? catId, string? itemId);
}
