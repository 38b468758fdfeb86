/*
 * Forwards each demo switch to the object that owns its state, reached through the GameContext
 * passed in. Nothing is cached here: properties read and write the live view, and a panel or the
 * crowd is looked up again on each call. Calls take one of three routes: straight to a member of
 * the context, through Hud.Panels.Get to one panel, or through Crowd to the cats. The cat switches
 * do nothing, without an error, while the context's crowd is not a CatCrowd.
 */
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The one <see cref="IDemoDriver"/>: each switch goes to the view of the run that owns it.</summary>
internal sealed class DemoDriver(GameContext game) : IDemoDriver
{
    /// <summary>
    /// The cast gives null both when there is no crowd and when it is of another type, so the
    /// members below need no separate check for either. Evaluating it on each access picks up a
    /// crowd that has been replaced in the meantime.
    /// </summary>
    private CatCrowd? Crowd => game.Crowd as CatCrowd;

    public Vector2? PackTilt { get => game.Packs.DemoTilt; set => game.Packs.DemoTilt = value; }
    public Vector2? PackPointer { get => game.Packs.DemoMouse; set => game.Packs.DemoMouse = value; }
    public (Vector2 a, Vector2 b) PackCutLine => game.Packs.DemoCutLine;

    /// <summary>
    /// While the book has no Album3D the scrub is dropped silently, so a script gets no sign that
    /// it came too early; AlbumRelease behaves the same way.
    /// </summary>
    public void AlbumScrub(float at) => game.Hud.Panels.Get<Book>().Album3D?.DemoScrub(at);
    public void AlbumRelease() => game.Hud.Panels.Get<Book>().Album3D?.DemoRelease();

    public void StreetBoard() => game.Street.DemoBoard();
    public int StreetVisitorPhase => game.Street.DemoVisitorPhase;

    public bool TutorialRun { get => game.Tutorial.DemoRun; set => game.Tutorial.DemoRun = value; }

    public bool Online { get => game.Online.DemoOnline; set => game.Online.DemoOnline = value; }

    public void Mouse(Vector2? canvas) => game.Hud.DemoMouse(canvas);
    public Vector2? Anchor(string key) => game.Hud.DemoAnchor(key);
    public void Carry(string? key, Vector2 at) => game.Hud.Panels.Get<KeyDrag>().DemoCarry(key, at);
    public Vector2 SlotCentre(string? key) => game.Hud.DemoSlotCentre(key);
    public void ClearToasts() => game.Hud.Panels.Get<ToastStack>().Clear();
    public void TouchScroll(Vector2 delta) => game.Hud.DemoTouchScroll(delta);
    public void Dock(bool open) => game.Hud.DemoDock(open);
    public void FoodBar(bool open) => game.Hud.DemoFoodBar(open);
    public void CloseScreen() => game.Hud.DemoClose();
    public void CloseMenu() => game.Hud.DemoCloseMenu();
    public void MenuBack() => game.Hud.DemoBack();
    public int SplashIndex => game.Hud.Panels.Get<IntroMenu>().DemoSplashIndex;
    public void OptionsTab(int tab) => game.Hud.Panels.Get<OptionsMenu>().DemoOptionsTab(tab);
    public void Rebind(GameAction? action) => game.Hud.Panels.Get<OptionsMenu>().DemoRebind(action);
    public void Bind(GameAction action, Key key) => game.Hud.Panels.Get<OptionsMenu>().DemoBind(action, key);
    public void AccountForm(string user, string pin, bool register) => game.Hud.Panels.Get<AccountMenu>().DemoAccountForm(user, pin, register);
    public void AgeDate(string day, string month, string year) => game.Hud.Panels.Get<AgeGateMenu>().DemoAgeDate(day, month, year);
    public void DecorCategory(string kind, string? room) => game.Hud.Panels.Get<DecorTray>().DemoDecorCategory(kind, room);
    public void DecorSurface(int tab) => game.Hud.Panels.Get<DecorTray>().DemoDecorSurface(tab);
    public void StationTier(int tier) => game.Hud.Panels.Get<StationPanel>().DemoStationTier(tier);
    /// <summary>
    /// Goes to Hud itself, whereas StationTier goes directly to the StationPanel.
    /// </summary>
    public void StationUpgradeTab(int tab) => game.Hud.DemoStationUpgradeTab(tab);
    public void Shop(int tab) => game.Hud.DemoShop(tab);
    public void DecorRoom(string? room) => game.Hud.DemoDecorRoom(room);
    public void MarketPurchase(Listing listing, int units) => game.Hud.DemoMarketPurchase(listing, units);
    public void Market(int tab, string? item, int qty, int price) => game.Hud.DemoMarket(tab, item, qty, price);
    public void Bag(int filter, string? item) => game.Hud.DemoBag(filter, item);
    public void Cook() => game.Hud.DemoCook();
    public void Expedition(int level, string[]? gear) => game.Hud.Panels.Get<ExpeditionPlanner>().DemoExpedition(level, gear);
    /// <summary>
    /// This method shares its name with the panel type. A type argument is looked up among types
    /// only, so Get&lt;Book&gt; still means the panel, here and in the album calls.
    /// </summary>
    public void Book(int rarity, string? search, string? card, string? copy) => game.Hud.Panels.Get<Book>().DemoBook(rarity, search, card, copy);
    public void Guide(string id, int page) => game.Hud.Panels.Get<GuidePanel>().DemoGuide(id, page);
    public float GuideDuration() => game.Hud.Panels.Get<GuidePanel>().DemoGuideDuration();

    public bool HousePointer { get => game.Interaction.DemoPointer; set => game.Interaction.DemoPointer = value; }
    public Vector3 HousePoint { get => game.Interaction.DemoPoint; set => game.Interaction.DemoPoint = value; }
    public void Bubble(string? itemId) => game.Interaction.DemoBubble(itemId);
    public void Glow(string? itemId) => game.Interaction.DemoGlow(itemId);
    public float Hour { get => game.House.DemoHour; set => game.House.DemoHour = value; }
    public bool HidePointLights { get => game.House.DemoHidePointLights; set => game.House.DemoHidePointLights = value; }

    public bool HideCats
    {
        // Without a CatCrowd this reads false, the same as a crowd whose cats are not hidden.
        get => Crowd?.DemoHideCats ?? false;
        // The pattern reads Crowd once, so the null test and the write use the same object.
        // Without a CatCrowd the value is lost, not kept for a later crowd, so set it after the
        // crowd exists.
        set { if (Crowd is { } c) c.DemoHideCats = value; }
    }
    public string? Solo
    {
        // Null can mean that DemoSolo is null or that there is no CatCrowd; the caller cannot tell
        // which.
        get => Crowd?.DemoSolo;
        set { if (Crowd is { } c) c.DemoSolo = value; }
    }
    public void FightSoon() => Crowd?.DemoFightSoon();
    public void Fight(string catA, string catB) => Crowd?.DemoFight(catA, catB);
    public void LiftAt(int column, int level) => Crowd?.DemoLiftAt(column, level);
    public void Potty(string? catId, string? boxId) => Crowd?.DemoPotty(catId, boxId);
    public void Nap(string? catId) => Crowd?.DemoNap(catId);
    /// <summary>
    /// The one cat command here that returns a result. False covers both a false from DemoTravel
    /// and the lack of a CatCrowd, so a caller that retries on false may wait forever if no crowd
    /// appears.
    /// </summary>
    public bool Travel(string? catId, string? roomId) => Crowd?.DemoTravel(catId, roomId) ?? false;
    public void Place(string? catId, string? roomId, Vector3 at, float seconds) => Crowd?.DemoPlace(catId, roomId, at, seconds);
    public void MealBreak(string? catId, string kind) => Crowd?.DemoMealBreak(catId, kind);
    public void LookAtCamera(string? catId, float seconds) => Crowd?.DemoLookAtCamera(catId, seconds);
    public void Care(string? catId, string? itemId) => Crowd?.DemoCare(catId, itemId);
}
