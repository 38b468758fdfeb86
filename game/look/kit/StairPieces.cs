using System.Numerics;
using Tobrisca.Engine;

namespace Tobrisca.Game;

/// <summary>
/// The stairs of a two-storey stairs room: twelve steps rising from left to right between x 1.6 and 6.4 (z 1.4 to
/// 3.4), a landing at each end and a gallery along the back on the upper floor, a sloping handrail on the flight
/// and a railing along the gallery's edge. Wood above ground, concrete with steel rails below.
/// </summary>
internal static class StairPieces
{
    private static ColorF H(string hex) => Palette.Hex(hex);
    private const float LH = 4, W = 8, X0 = 1.6f, X1 = 6.4f, Z0 = 1.4f, Z1 = 3.4f, Gallery = 3.8f;

    public static void AddTo(KitArt kit, KitPaints p)
    {
        Add(kit, p, "Stairs_Wood", false);
        Add(kit, p, "Stairs_Concrete", true);
    }

    private static void Add(KitArt kit, KitPaints p, string name, bool concrete)
    {
        var tread = concrete ? H("#c9c6c0") : H("#b98458");
        var body = concrete ? H("#a9a59e") : H("#f1e5cf");
        var nose = concrete ? H("#d8a53a") : H("#9a6a44");   // the concrete steps get a yellow safety edge
        var floor = concrete ? H("#bdb9b1") : H("#c99d70");
        var edge = concrete ? H("#8f8b84") : H("#8e5f3d");
        var under = concrete ? H("#9c988f") : H("#efe6d8");

        var steps = new KitShape();
        for (int i = 0; i < 12; i++)
        {
            float x0 = X0 + 0.4f * i, x1 = x0 + 0.4f, top = LH * (i + 1) / 12;
            steps.Box(new(x0, 0, Z0 + 0.03f), new(x1, top - 0.05f, Z1 - 0.03f), body);
            steps.Box(new(x0 - 0.02f, top - 0.05f, Z0), new(x1, top, Z1), tread);
            steps.Box(new(x0 - 0.03f, top - 0.045f, Z0 - 0.005f), new(x0 + 0.03f, top + 0.005f, Z1 + 0.005f), nose);
        }
        // landings and the gallery of the upper floor, with their front edges
        void Deck(float x0, float x1, float z0, float z1)
        {
            steps.Box(new(x0, LH - 0.18f, z0), new(x1, LH, z1), floor);
            steps.Box(new(x0, LH - 0.2f, z0), new(x1, LH - 0.18f, z1), under, KitShape.Skip.Top);
            steps.Box(new(x0, LH - 0.22f, z0 - 0.08f), new(x1, LH + 0.02f, z0), edge);
        }
        Deck(0.1f, X0, 0.06f, Gallery);
        Deck(X1, W - 0.1f, 0.06f, Gallery);
        Deck(0.1f, W - 0.1f, Gallery + 0.08f, 6.0f);
        var stepMesh = steps.Mesh(name + " steps");

        var rail = concrete ? H("#4a5057") : H("#7d5033");
        var spindle = concrete ? H("#6b737b") : H("#f7f0e3");
        var rails = new KitShape();
        // the flight's handrail on its open front, one spindle per step
        float run = X1 - X0, rise = LH, len = MathF.Sqrt(run * run + rise * rise), ang = MathF.Atan2(rise, run) * 180 / MathF.PI;
        rails.Tilted(new((X0 + X1) / 2, rise / 2 + 0.9f, Z0 + 0.05f), new(len, 0.07f, 0.08f), KitBook.Roll(ang), rail);
        for (int i = 0; i < 12; i++)
        {
            float x = X0 + 0.4f * i + 0.2f, top = LH * (i + 1) / 12;
            rails.Post(new(x, top, Z0 + 0.05f), 0.018f, (x - X0) * rise / run + 0.9f - top, spindle, 6);
        }
        rails.Post(new(X0 + 0.05f, -0.01f, Z0 + 0.05f), 0.05f, 1.06f, rail, 8);   // footed in the floor, clear of the first step's underside
        rails.Ball(new(X0 + 0.05f, 1.1f, Z0 + 0.05f), 0.07f, rail);
        // the gallery's railing over the flight
        rails.Box(new(X0, LH + 0.86f, Gallery - 0.03f), new(X1, LH + 0.93f, Gallery + 0.06f), rail);
        rails.Box(new(X0, LH + 0.1f, Gallery - 0.02f), new(X1, LH + 0.14f, Gallery + 0.05f), rail);
        for (float x = X0 + 0.1f; x < X1; x += 0.2f)
            rails.Post(new(x, LH + 0.14f, Gallery + 0.015f), 0.016f, 0.72f, spindle, 6);
        foreach (float x in new[] { X0, X1 })
            rails.Post(new(x, LH, Gallery + 0.015f), 0.045f, 1.0f, rail, 8);
        // the left landing's edge over the foot of the flight
        rails.Box(new(X0 - 0.04f, LH + 0.86f, 0.3f), new(X0 + 0.03f, LH + 0.93f, Gallery), rail);
        for (float z = 0.4f; z < Gallery; z += 0.2f)
            rails.Post(new(X0 - 0.005f, LH, z), 0.016f, 0.86f, spindle, 6);
        rails.Post(new(X0 - 0.005f, LH, 0.3f), 0.045f, 1.0f, rail, 8);
        var railMesh = rails.Mesh(name + " rails");

        var stepMat = concrete ? p.Concrete3 : p.Wood;
        var railMat = concrete ? p.Metal : p.Painted;
        KitBook.Add(kit, name, parent =>
        {
            var m = parent.CreateChild(name + " model");
            KitShape.Part(m, "Steps", stepMesh, stepMat);
            KitShape.Part(m, "Rails", railMesh, railMat);
            return m;
        });
    }
}
