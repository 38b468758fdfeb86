using Tobrisca.Core;

namespace Tobrisca.Game;

public sealed partial class CatCrowd
{
    /// <summary>
    /// Switches a female cat to the art's close-up body and back, dressing her again; switching on is ignored
    /// while the art has no close-up body.
    /// </summary>
    public void CloseUp(string? catId, bool on)
    {
        if (Get(catId) is not { data: { sex: Sex.Female } } a || a.Dressing.CloseUp == on) return;
        if (on && Art?.femaleCloseUp is not { model: not null }) return;
        a.Dressing.UseCloseUp(on);
        Dress(a);
    }
}
