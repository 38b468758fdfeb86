/*
 * Lets set pieces draw with the HUD's icons and button styles through a narrow interface, passing
 * each call to the hud.
 */
using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The interface's pictures and buttons as a set piece draws them.</summary>
internal sealed class HudSetPieceKit(Hud hud) : ISetPieceKit
{
    public GuiTexture? IconTexture(string id) => hud.Icon(id)?.Texture;
    public Vector2 AlbumButtonScreen => hud.AlbumButtonScreen;
    public bool CloseButton(GuiRect r) => hud.IconButton(r, "act_close", null, accent: Hud.Accent.Strawberry);
    public bool PaperButton(GuiRect r, string? text) => hud.KitButton(r, null, text);
    /// <summary>
    /// The first handler offered stays: a later offer is ignored while OpenPacks is already set.
    /// </summary>
    public void OfferPackOpening(Func<int, bool> open) => hud.OpenPacks ??= open;
}
