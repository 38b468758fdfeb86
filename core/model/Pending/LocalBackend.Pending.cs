namespace Tobrisca.Core;

public partial class LocalBackend
{
    /// <summary>The one refusal of every operation that is not in the game yet.</summary>
    private static OpResult NotYetAvailable() => OpResult.Fail("Todavía no disponible");
}
