using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>The online account client. Placeholder: no network; never busy.</summary>
public sealed class OnlineAccount : Component
{
    public GameBootstrap? game;
    public bool Busy => false;

    public void Init(GameBootstrap bootstrap, string[] args) => game = bootstrap;

    /// <summary>A forced upload of the house; nothing to upload to yet.</summary>
    public void SaveNow(Action<bool>? done = null) => done?.Invoke(false);
}
