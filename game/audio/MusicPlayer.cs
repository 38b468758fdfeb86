using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Background music. Placeholder: switches itself off in demo mode and plays nothing.</summary>
public sealed class MusicPlayer : Component
{
    public void Init(bool demo)
    {
        if (demo) Enabled = false;
    }
}
