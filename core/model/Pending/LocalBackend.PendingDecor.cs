namespace Tobrisca.Core;

// Placeholders: these operations arrive later; delete this file when they do.
public partial class LocalBackend
{
    public OpResult PaintWalls(string moduleId, string color) => NotYetAvailable();
    public OpResult SetFloorStyle(string moduleId, string? style) => NotYetAvailable();
    public OpResult SetWallStyle(string moduleId, string style) => NotYetAvailable();
    public OpResult BuyWallpaperPack(string id) => NotYetAvailable();
}
