namespace Tobrisca.Game;

/// <summary>Background music. Stand-in: switches itself off in demo mode and plays nothing.</summary>
public sealed class MusicPlayer : GameView
{
    protected override void OnInit()
    {
        if (Game.Demo) Enabled = false;
    }
}
