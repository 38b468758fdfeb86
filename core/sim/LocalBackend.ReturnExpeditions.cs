namespace Tobrisca.Core;

public partial class LocalBackend
{
    /// <summary>Brings back every cat whose expedition is over; returns how many came back.</summary>
    /// <remarks>Placeholder: nobody returns until expeditions arrive.</remarks>
    private int ReturnExpeditions(List<string>? events) => 0;
}
