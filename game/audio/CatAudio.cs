using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Cat voices. Stand-in: makes its four voice sources.</summary>
public sealed class CatAudio : GameView
{
    public readonly List<AudioSource> voices = [];

    protected override void OnInit()
    {
        if (Game.App is not { } app) return;
        for (int i = 0; i < 4; i++) voices.Add(app.Audio.CreateSource());
    }
}
