using System.Collections;

namespace Tobrisca.Game;

public sealed partial class DemoDirector
{
    /// <summary>The friends and mafia part of the social scene, played after the market.</summary>
    private IEnumerator SocialFriends()
    {
        yield break;
    }
}
