using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// Stand-ins for the code-built art tables, registered under their asset names so the boot's background loads
/// complete. Each art-table issue registers its real table and takes its name out of this list.
/// </summary>
public sealed class PlaceholderArt(string name)
{
    public string Name { get; } = name;

    public static readonly string[] Names =
    [
        "Stations/StationArt",
    ];

    public static void Register(Assets assets)
    {
        foreach (var n in Names) assets.Register(n, () => new PlaceholderArt(n));
        // the art tables built in code so far
        assets.Register("Kit/KitArt", KitArt.BuiltIn);
        assets.Register("Environment/EnvironmentArt", EnvironmentArt.BuiltIn);
        PackArt.Register(assets);
        AlbumArt.Register(assets);
        CycleSky.Register(assets);
    }
}
