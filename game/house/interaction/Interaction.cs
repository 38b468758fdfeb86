namespace Tobrisca.Game;

/// <summary>Input on the house. Stand-in: the selection and focus calls the shell makes; only the focus does anything yet.</summary>
public sealed class Interaction : GameView
{
    public string? BuildDefId;
    public string? DecorDefId;

    public void ClearSelection() { }
    public void FocusHouse() => Game.Rig.FocusHouse();
    public void Rotate() { }
}
