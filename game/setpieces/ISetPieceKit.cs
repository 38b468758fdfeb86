using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The interface's own pictures and buttons for a set piece drawn over it, and the shop's hook for the pack
/// opening; without an interface the set piece falls back to the plain skin. The interface answers it.
/// </summary>
public interface ISetPieceKit
{
    /// <summary>The interface's picture of an icon id, or null.</summary>
    GuiTexture? IconTexture(string id);
    /// <summary>Where the album button is drawn on the screen (zero before the interface has placed it).</summary>
    Vector2 AlbumButtonScreen { get; }
    /// <summary>The interface's round close button; true when clicked.</summary>
    bool CloseButton(GuiRect r);
    /// <summary>The interface's paper button with a text; true when clicked.</summary>
    bool PaperButton(GuiRect r, string? text);
    /// <summary>Offers the shop a show for bought packs, unless one is offered already.</summary>
    void OfferPackOpening(Func<int, bool> open);
}
