namespace Tobrisca.Core;

/// <summary>What every rule check returns. Immutable, so the shared <see cref="Pass"/> stays a pass.</summary>
public sealed class Check
{
    public readonly bool ok;
    /// <summary>Spanish reason shown when the check fails; null when it passes.</summary>
    public readonly string? reason;

    Check(bool ok, string? reason)
    {
        this.ok = ok;
        this.reason = reason;
    }

    public static readonly Check Pass = new(true, null);

    public static Check Fail(string? reason) => new(false, reason);

    public override string ToString() => ok ? "pass" : "fail: " + reason;
}
