using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>Coins that pop out of a point and fly off with a hop and a spin, and the order board's notes bulging once.</summary>
public sealed class CoinPops
{
    /// <summary>How long one coin flies, and how far apart the coins of one pop set off.</summary>
    public const float CoinFlight = 0.55f, CoinStagger = 0.05f;

    private readonly HouseView house;
    private readonly List<(Node coin, Vector3 from, Vector3 to, float start)> coins = [];
    private readonly List<(Node node, Vector3 rest, float start)> notes = [];

    public CoinPops(HouseView house)
    {
        this.house = house;
        Coins = new(coins);
        Notes = new(notes);
    }

    /// <summary>Coins in flight: the coin, where it starts and lands, and when it sets off.</summary>
    public ListView<(Node coin, Vector3 from, Vector3 to, float start)> Coins { get; }
    /// <summary>Notes bulging: the note, its scale at rest, and when the bulge began.</summary>
    public ListView<(Node node, Vector3 rest, float start)> Notes { get; }

    private float Now => (float)house.Time.Time;

    /// <summary>Pops coins out of a world point, 0.05 s apart; nothing without the kit's coin.</summary>
    public void Pop(Vector3 at, int count)
    {
        float now = Now;
        var rng = house.StationRandom;
        for (int i = 0; i < count; i++)
        {
            if (house.SpawnKitProp("Prop_Coin", null, at) is not { } coin) return;
            // a point in the unit disc, and a height
            float a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt((float)rng.NextDouble());
            float v = (float)rng.NextDouble();
            var to = at + new Vector3(MathF.Cos(a) * r * 0.5f, 0.9f + v * 0.4f, MathF.Sin(a) * r * 0.15f);
            coin.LocalScale = Vector3.Zero;
            coins.Add((coin, at, to, now + i * CoinStagger));
        }
    }

    /// <summary>Where a coin is and how big, a share s of the way through its flight (0 to 1).</summary>
    public static (Vector3 at, float scale) CoinAt(Vector3 from, Vector3 to, float s)
    {
        float e = Math.Clamp(1 - (1 - s) * (1 - s), 0, 1);
        var at = from + (to - from) * e + new Vector3(0, 0.25f * MathF.Sin(MathF.PI * s), 0);
        return (at, (1 - 0.6f * s) * 1.6f * MathF.Sin(MathF.Min(1, 1.3f * s) * MathF.PI / 2));
    }

    public void StepCoins()
    {
        float now = Now, spin = 720 * house.Time.DeltaTime * MathF.PI / 180;
        for (int i = coins.Count - 1; i >= 0; i--)
        {
            var (coin, from, to, start) = coins[i];
            float s = (now - start) / CoinFlight;
            if (s >= 1 || !Node.Alive(coin) || coin.DestroyPending)
            {
                if (Node.Alive(coin)) coin.Destroy();
                coins.RemoveAt(i);
                continue;
            }
            if (s < 0) { coin.LocalScale = Vector3.Zero; continue; }
            var (at, scale) = CoinAt(from, to, s);
            coin.Position = at;
            coin.LocalScale = new Vector3(scale);
            coin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin) * coin.Rotation;
        }
    }

    /// <summary>The order board's paper notes bulge once and three coins pop out of it.</summary>
    public void PopBoardNotes(Node? board)
    {
        if (board is null || !Node.Alive(board)) return;
        float now = Now;
        foreach (var r in board.GetComponentsBelow<MeshRenderer>(false))
        {
            if (r.Node == board || r.Material is not { } m || !m.Name.StartsWith("M_Env_Paper", StringComparison.Ordinal)) continue;
            // a note still bulging keeps the rest it had before its first bulge
            var rest = r.Node.LocalScale;
            for (int i = notes.Count - 1; i >= 0; i--)
                if (notes[i].node == r.Node) { rest = notes[i].rest; notes.RemoveAt(i); }
            notes.Add((r.Node, rest, now));
        }
        Pop(board.Position + new Vector3(0, 1.6f, -0.6f), 3);
    }

    /// <summary>Each bulge lasts half a second and grows to 1.3 times the note; then the note is as it was.</summary>
    public void StepNotes()
    {
        float now = Now;
        for (int i = notes.Count - 1; i >= 0; i--)
        {
            var (node, rest, start) = notes[i];
            float u = (now - start) * 2;
            bool alive = Node.Alive(node);
            if (u >= 1 || !alive)
            {
                if (alive) node.LocalScale = rest;
                notes.RemoveAt(i);
                continue;
            }
            node.LocalScale = rest * (1 + 0.3f * MathF.Sin(MathF.PI * u));
        }
    }
}
