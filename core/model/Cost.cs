namespace Tobrisca.Core;

/// <summary>A price in cookies and materials; a free cost takes nothing and is always affordable.</summary>
public class Cost
{
    public int cookies;
    public Dictionary<string, int> materials = new();
    public bool free;

    public override string ToString()
    {
        if (free) return "gratis";
        var parts = new List<string>();
        if (cookies > 0) parts.Add(PlayerText.Num(cookies) + " cookies");
        foreach (var (id, qty) in materials)
            parts.Add(PlayerText.Num(qty) + " " + id);
        return parts.Count == 0 ? "gratis" : string.Join(", ", parts);
    }
}
