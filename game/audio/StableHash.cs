namespace Tobrisca.Game;

/// <summary>The 32-bit FNV-1a hash over the UTF-16 code units of a text: the same in every run.</summary>
public static class StableHash
{
    public static uint Of(string? text)
    {
        uint h = 2166136261;
        if (text is null) return h;
        foreach (char c in text) { h ^= c; h *= 16777619; }
        return h;
    }

    /// <summary>The hash as a signed int, for seeds; choices reduce <see cref="Of"/> with an unsigned modulo instead.</summary>
    public static int Signed(string? text) => unchecked((int)Of(text));
}
