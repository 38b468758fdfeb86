namespace Tobrisca.Game;

// The looks' shared tables, read when the art table loads.
public sealed partial class CatCrowd
{
    partial void LoadedArt(CatArt? table)
    {
        CatLook.LoadActTables(table, Game.Log.Warn);
    }
}
