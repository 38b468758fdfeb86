using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game.Tests;

/// <summary>
/// A crowd on a scene of its own with the shipped rules and the code-built art, where a test places cats by hand
/// (the crowd's own sync and steps are not needed to dress them).
/// </summary>
internal sealed class CatStage
{
    public GameContext Game { get; }
    public CatCrowd Crowd { get; }
    public RulesData Rules { get; }
    public GameState State => Game.State;
    public CatArt? Art { get; }

    public CatStage(Scene scene, bool withArt = true, CatArt? art = null)
    {
        Game = new GameContext(scene);
        Rules = SampleHouses.ShippedRules();
        var state = SampleHouses.Showcase(Rules);
        state.cats.Clear();
        Game.UseBackend(new LocalBackend(Rules, state, new SystemRandom(5)));
        Art = withArt ? art ?? CatArt.BuiltIn(Rules.cats.Select(c => c.number)) : null;
        if (Art is not null) Game.Assets.Register("Cats/CatArt", Art);
        else Game.Assets.Register("Cats/CatArt", () => null);
        Crowd = Game.Attach<CatCrowd>(scene.Create("Cats"));
        // the cats are placed and posed by hand: the crowd's own life would sync them away (they have no room)
        Crowd.Enabled = false;
    }

    public CatDef Card(int number) => Rules.cats.First(c => c.number == number);

    /// <summary>A cat of that card in the state, and its agent standing at a point, turned by yaw degrees, dressed.</summary>
    public CatCrowd.Agent Place(string id, string def, Vector3 at, float yaw = 180, Sex sex = Sex.Male, bool growing = false)
    {
        var cat = new CatInstance { id = id, def = def, sex = sex, growingUntil = growing ? State.gameHours + 10 : 0 };
        State.cats.Add(cat);
        var go = Game.Scene.Create("Cat " + id);
        go.LocalScale = new Vector3(growing ? 0.3f : 0.5f);
        go.Position = at + new Vector3(0, 0.5f, 0);
        go.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180);
        var agent = new CatCrowd.Agent { id = id, data = cat, go = go };
        Crowd.agents[id] = agent;
        Crowd.Dress(agent);
        return agent;
    }
}
