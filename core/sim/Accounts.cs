using System.Text.RegularExpressions;

namespace Tobrisca.Core;

/// <summary>The online account's two pure rules: the sign-in check and which copy of the house wins.</summary>
public static class Accounts
{
    public enum Pick { KeepLocal = 0, UseServer = 1, UploadLocal = 2 }

    public static readonly Regex UserShape = new(@"^[\p{L}\p{N}_.-]{3,16}\z");
    public static readonly Regex PinShape = new(@"^[0-9]{4}\z");

    /// <summary>Null when the name and PIN fit; otherwise the player's reason, the name's first.</summary>
    public static string? Check(string? user, string? pin)
    {
        string name = (user ?? "").Trim();
        if (!UserShape.IsMatch(name)) return "El usuario necesita de 3 a 16 letras o números";
        if (pin == null || !PinShape.IsMatch(pin)) return "El PIN son 4 números";
        return null;
    }

    public static Pick Choose(int serverVersion, int knownVersion)
    {
        if (serverVersion <= 0) return Pick.UploadLocal;
        return serverVersion != knownVersion ? Pick.UseServer : Pick.KeepLocal;
    }
}
