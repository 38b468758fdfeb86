namespace Tobrisca.Core;

/// <summary>An outgoing letter to a neighbour.</summary>
public class Letter
{
    public int account;
    public string? to;
    public string? kind;
    public int cookies;
    public int qty;
    public string? item;
    public string? attack;
}
