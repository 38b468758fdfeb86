using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Decor placement, the cat drag and move mode are not built yet. These stand-ins keep the modes safe to enter:
// decor shows no preview, a picked-up cat is let go where it is, and move mode waits for Escape.
public sealed partial class Interaction
{
    private void DecorInput(Ray ray, bool click, bool rightClick, bool overUi)
    {
        HoverFailure = false;
        ghost.ActiveSelf = false;
    }

    private void MoveInput(Ray ray, bool click) { }

    // While a cat is held: without an agent the hold ends at once; a release lets it go.
    private void Drag(Ray ray, TouchInput.PointerState? p)
    {
        if (SelectedCatId is null || Game.Crowd.CatObject(SelectedCatId) is null)
        {
            dragging = false;
            return;
        }
        bool escape = Game.Pointer.Input is { } input && input.GetKeyDown(Key.Escape);
        if (escape || p is null || p.Up)
        {
            DragTargetId = null;
            Drop(ray, cancel: escape);
        }
    }

    private void Drop(Ray ray, bool cancel)
    {
        pressCat = null;
        dragging = false;
        if (Cat(SelectedCatId) is not { id: { } id } cat) return;
        Game.Crowd.Release(id, Vector3.Zero, cat.moduleId);
    }
}
