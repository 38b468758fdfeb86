namespace Tobrisca.Core;

public partial class LocalBackend
{
    /// <summary>Chance breeding of one tick, with the tick's whole length.</summary>
    /// <remarks>Placeholder: draws nothing and changes nothing until breeding arrives.</remarks>
    private void ChanceBreeding(double hours)
    {
    }
}
