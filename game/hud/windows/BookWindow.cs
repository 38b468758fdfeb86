using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The album book: drawn on the whole canvas by the interface (<see cref="Book"/>), with no frame or title.</summary>
public sealed class BookWindow : FeatureWindow
{
    public override HudWindow Id => HudWindow.Book;

    public override string? Title => null;
    public override WindowFrameKind FrameKind => WindowFrameKind.Own;
    // the book's bubble is told in the column beside the book
    public override WindowToasts Toasts => WindowToasts.Beside;
    public override bool CoversPlay => true;

    public override void Draw(GuiSystem gui, GuiRect content) => Hud.Panels.Get<Book>().Draw(content);
}
