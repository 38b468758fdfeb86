/*
 * Forwards the album's paging reads, commands and change event to the HUD's book panel, and takes
 * rules and state from the game context, keeping no copy of its own.
 */
using System.Numerics;
using Tobrisca.Core;

namespace Tobrisca.Game;

/// <summary>The interface's paging state as the book reads it.</summary>
public sealed class HudAlbumPaging(GameContext game) : IAlbumPaging
{
    /// <summary>
    /// Looked up again on each use, so the members that go through it need game.Hud to be set.
    /// </summary>
    private Book Book => game.Hud.Panels.Get<Book>();
    public RulesData Rules => game.Rules;
    public GameState State => game.State;
    public int BookPage => Book.BookPage;
    public int BookRarityShown => Book.BookFilter.rarity;
    public string? BookSelected => Book.BookSelected;
    public IReadOnlyList<AlbumSlot> BookPageSlotsOf(int page) => Book.BookPageSlotsOf(page);
    public void BookGoToPage(int page) => Book.BookGoToPage(page);
    public void BookRarity(int rarity) => Book.BookRarity(rarity);
    public void BookSelectAt(string? defId, Vector2 viewPoint) => Book.BookSelectAt(defId, viewPoint);

    public event Action? BookChanged
    {
        add => Book.BookChanged += value;
        remove
        {
            // With no HUD the panel lookup would throw, so removal then does nothing; adding has
            // no such guard.
            if (game.Hud is not null) Book.BookChanged -= value;
        }
    }
}
