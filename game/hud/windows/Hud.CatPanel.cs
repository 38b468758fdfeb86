using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// The panel of the selected cat.
public sealed partial class Hud
{
    void CatPanel(CatInstance cat) { }
}
