using System.Globalization;
using System.Numerics;
using Tobrisca.Core;
using Tobrisca.Engine;

namespace Tobrisca.Game;

// Between rebuilds: cookie piles follow their jars and robots wander.
public sealed partial class HouseView
{
    // Cookie piles follow their jars, station models step, and boosted stations without a model pulse.
    private void AnimateStations()
    {
        if (!Started || !Game.HasBackend) return;
        float t = Now;
        foreach (var m in S.modules)
            foreach (var it in m.items)
            {
                if (it.id is null) continue;
                if (cookiePiles.TryGetValue(it.id, out var pile))
                {
                    double cap = StationLevels.JarCapacity(R, S, it);
                    pile.Show(cap > 0 ? Math.Clamp(it.jar / cap, 0, 1) : 0);
                }
                if (stationAnims.TryGetValue(it.id, out var st)) { StepStation(it, st); continue; }
                bool boosted = it.hyperSeconds > 0;
                if ((boosted || pulsing.Contains(it.id)) && ItemTransform(it.id) is { } obj && layout.BuiltScales.TryGetValue(obj, out var rest))
                {
                    float k = boosted ? 1 + 0.06f * MathF.Sin(18 * t) : 1;
                    // relative to the scale it was built with, so a kit piece is never stretched to a box's size
                    obj.LocalScale = rest * k;
                    if (boosted) pulsing.Add(it.id); else pulsing.Remove(it.id);
                }
            }
    }

    /// <summary>Cleaning robots wander over their room's floor, 0.8 inside its edges, facing the way they go.</summary>
    private void AnimateRobots()
    {
        float t = (float)Time.Time;
        foreach (var (node, a, b, phase) in robots)
        {
            if (!Node.Alive(node)) continue;
            var at = RobotAt(a, b, phase, t);
            var move = at - node.Position;
            node.Position = at;
            if (move.X * move.X + move.Z * move.Z > 1e-6f)
                node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(move.X, move.Z));
        }
    }

    /// <summary>Where a robot is at a time: two sines of different speeds over its rectangle.</summary>
    public static Vector3 RobotAt(Vector3 a, Vector3 b, float phase, float t)
    {
        float u = phase + 0.08f * t;
        float x = a.X + (b.X - a.X) * Math.Clamp(0.5f + 0.5f * MathF.Sin(2.1f * u), 0, 1);
        float z = a.Z + (b.Z - a.Z) * Math.Clamp(0.5f + 0.5f * MathF.Sin(3.3f * u + 1.3f), 0, 1);
        return new Vector3(x, a.Y, z);
    }
}
