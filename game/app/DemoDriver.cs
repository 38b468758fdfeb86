using System.Numerics;

namespace Tobrisca.Game;

/// <summary>The one <see cref="IDemoDriver"/>: each switch goes to the view of the run that owns it.</summary>
internal sealed class DemoDriver(GameContext game) : IDemoDriver
{
    public Vector2? PackTilt { get => game.Packs.DemoTilt; set => game.Packs.DemoTilt = value; }
    public Vector2? PackPointer { get => game.Packs.DemoMouse; set => game.Packs.DemoMouse = value; }
    public (Vector2 a, Vector2 b) PackCutLine => game.Packs.DemoCutLine;

    public void AlbumScrub(float at) => game.Hud.Album3D?.DemoScrub(at);
    public void AlbumRelease() => game.Hud.Album3D?.DemoRelease();

    public void StreetBoard() => game.Street.DemoBoard();
    public int StreetVisitorPhase => game.Street.DemoVisitorPhase;

    public bool TutorialRun { get => game.Tutorial.DemoRun; set => game.Tutorial.DemoRun = value; }

    public bool Online { get => game.Online.DemoOnline; set => game.Online.DemoOnline = value; }
}
