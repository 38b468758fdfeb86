using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Cat voices. Placeholder: keeps the bootstrap and makes its four voice sources.</summary>
public sealed class CatAudio : Component
{
    public GameBootstrap? game;
    public readonly List<AudioSource> voices = [];

    public void Init(GameBootstrap bootstrap)
    {
        game = bootstrap;
        if (bootstrap.App is not { } app) return;
        for (int i = 0; i < 4; i++) voices.Add(app.Audio.CreateSource());
    }
}
