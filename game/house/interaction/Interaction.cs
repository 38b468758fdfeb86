using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Input on the house. Placeholder: selection and focus calls the shell makes, doing nothing yet.</summary>
public sealed class Interaction : Component
{
    public GameBootstrap? game;
    public string? BuildDefId;
    public string? DecorDefId;

    public void Init(GameBootstrap bootstrap) => game = bootstrap;
    public void ClearSelection() { }
    public void FocusHouse() => game?.Rig?.FocusHouse();
    public void Rotate() { }
}
