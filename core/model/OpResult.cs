namespace Tobrisca.Core;

/// <summary>What every player operation returns; refusals are values, never exceptions.</summary>
public sealed class OpResult
{
    public readonly bool ok;
    /// <summary>Spanish text for the player; null or empty when there is nothing to show.</summary>
    public readonly string? message;
    /// <summary>The object the operation created or affected, or null.</summary>
    public readonly string? id;

    OpResult(bool ok, string? message, string? id)
    {
        this.ok = ok;
        this.message = message;
        this.id = id;
    }

    public static OpResult Ok(string? message = null, string? id = null) => new(true, message, id);

    public static OpResult Fail(string? message) => new(false, message, null);

    public override string ToString() => (ok ? "ok" : "fail") + (message is null ? "" : ": " + message) + (id is null ? "" : " [" + id + "]");
}
